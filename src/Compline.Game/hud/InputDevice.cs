// Which hands are on the controls: keys and mouse, a pad, or a touch screen. The last input
// decides, before the UI routes this frame's pointers, so a touch that arrives brings the
// touch controls back in the very frame it lands. A desktop starts with keys and mouse.
namespace Compline.Game;

public sealed class InputDevice : IEngineSystem
{
    readonly Runtime _rt;

    InputDevice(Runtime rt) => _rt = rt;

    /// <summary>Before the UI routes the pointers.</summary>
    public int Order => SystemOrder.InputDevices;

    public InputKind Kind { get; private set; } = InputKind.KeysAndMouse;

    /// <summary>Raised when the kind changes, in the input phase.</summary>
    public event Action<InputKind>? Changed;

    public static InputDevice For(Runtime rt) => rt.GetOrAddSystem(static r => new InputDevice(r));

    /// <summary>The current runtime's kind; keys and mouse where nothing tracks it.</summary>
    public static InputKind Current => Runtime.CurrentOrNull?.GetSystem<InputDevice>()?.Kind ?? InputKind.KeysAndMouse;

    public void OnInput()
    {
        var kind = Seen(_rt.Input);
        if (kind is not { } k || k == Kind) return;
        Kind = k;
        Changed?.Invoke(k);
    }

    static InputKind? Seen(InputState input)
    {
        if (input.Touches.Count > 0) return InputKind.Touch;
        if (input.AnyKeyDown || input.LockedMouseDelta != Vector2.Zero || input.MouseDelta != Vector2.Zero
            || input.GetMouseButtonDown(0) || input.GetMouseButtonDown(1)) return InputKind.KeysAndMouse;
        if (!input.GamepadConnected) return null;
        for (var b = GamepadButton.South; b <= GamepadButton.DpadRight; b++)
            if (input.GetGamepadButtonDown(b)) return InputKind.Gamepad;
        for (var a = GamepadAxis.LeftX; a <= GamepadAxis.RightY; a++)
            if (MathF.Abs(input.GetGamepadAxis(a)) > 0.5f) return InputKind.Gamepad;
        return null;
    }
}
