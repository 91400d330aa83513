// The desktop's side of the player's controls, one per runtime (created by the player's
// components): the cursor lock, Escape and window focus. In the input phase, after the UI
// has routed the pointer:
//   - Escape or the Pause binding (or the gamepad's east or start button) frees the cursor, then presses the
//     cutscene skip button while one is shown, else closes the pause panel while it is
//     open, else opens it; while the settings panel is open they are the panel's;
//   - losing the window's focus frees the cursor and opens the pause panel;
//   - a scene going live frees the cursor.
// After the frame's updates, a locked cursor is freed while it may not stay locked (a
// panel hid the controls, the pause panel is up), even when no look step ran to see it
// (a stopped clock skips the look); the look locks it again once it may.
// A freed cursor is counted (ReleaseCount), so a look that was switched off meanwhile
// learns of it on its next step instead of locking again. Nothing here acts while a modal
// service dialog (an ad, the consent form) has the pointer: Escape is that dialog's then.
namespace Compline.Game;

public sealed partial class DesktopControls : IEngineSystem
{
    readonly Runtime _rt;
    bool _focusLost;
    // Whether the mouse's last press went down in the play area: a press on a button that
    // closes its panel ends over the play area, and is still no click in it.
    bool _pressInPlayArea;
    int _lockedFrames;

    // The window locks the cursor the frame after the game asks and warps it to the centre as
    // it does, so the first movement it reports after that is the warp, not the player's hand.
    const int FramesToSettle = 3;

    /// <summary>After the UI system, so the pointer's target for this frame is known.</summary>
    public int Order => SystemOrder.PlayerControls;

    /// <summary>How many times the cursor was freed by Escape, a lost focus or a scene change.</summary>
    public int ReleaseCount { get; private set; }

    DesktopControls(Runtime rt)
    {
        _rt = rt;
        rt.App.FocusChanged += OnFocusChanged;
    }

    /// <summary>The runtime's desktop controls, created on first use.</summary>
    public static DesktopControls For(Runtime rt) => rt.GetOrAddSystem(static r => new DesktopControls(r));

    /// <summary>The current runtime's desktop controls, if any player component created them.</summary>
    public static DesktopControls? Current => Runtime.CurrentOrNull?.GetSystem<DesktopControls>();

    void OnFocusChanged(bool focused)
    {
        if (!focused) _focusLost = true;
    }

    /// <summary>The cursor has been locked long enough that its reported movement is the player's.</summary>
    public bool LockSettled => _lockedFrames >= FramesToSettle;

    readonly List<MyScript> _bindings = new();

    internal void AddBinding(MyScript m)
    {
        if (!_bindings.Contains(m)) _bindings.Add(m);
    }

    internal void RemoveBinding(MyScript m) => _bindings.Remove(m);

    public void OnInput()
    {
        HandleMenuKeys();
        // After Escape and a lost focus had their say, so a pause that hid the controls stops the player this frame.
        for (int i = 0; i < _bindings.Count; i++) _bindings[i].Bind();
    }

    void HandleMenuKeys()
    {
        var input = _rt.Input;
        _lockedFrames = input.CursorLock == CursorLockMode.Locked ? Math.Min(_lockedFrames + 1, FramesToSettle) : 0;
        if (_focusLost)
        {
            _focusLost = false;
            Release(input);
            OpenPausePanel();
        }
        if (input.PointerConsumed) return;
        if (input.GetMouseButtonDown(0)) _pressInPlayArea = UnderPointerIsPlayArea();
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(KeyBindings.Get(BindableAction.Pause))
            || input.GetGamepadButtonDown(GamepadButton.East) || input.GetGamepadButtonDown(GamepadButton.Start))
        {
            Release(input);
            // The settings panel over the pause panel takes its own keys: Escape closes it, and a
            // key pressed while it waits for a binding is only that.
            if (SettingsPanel.Open == null) MenuAction();
        }
    }

    public void OnUpdated()
    {
        var input = _rt.Input;
        if (input.PointerConsumed || input.CursorLock != CursorLockMode.Locked) return;
        if (!MayLockCursor()) FreeCursor(input);
    }

    public void OnSceneActivated(Scene scene) => Release(_rt.Input);

    public void OnShutdown() => _rt.App.FocusChanged -= OnFocusChanged;

    void Release(InputState input)
    {
        ReleaseCount++;
        FreeCursor(input);
    }

    /// <summary>Frees and shows the cursor.</summary>
    public static void FreeCursor(InputState input)
    {
        input.CursorLock = CursorLockMode.None;
        input.CursorVisible = true;
    }

    /// <summary>Whether this frame's primary release ends a click in the play area (pressed and released on the look field or on no UI at all, never on a button or a panel).</summary>
    public static bool IsPlayAreaClick(InputState input)
    {
        if (input.CursorLock == CursorLockMode.Locked || !MayLockCursor()) return false;
        if (Current is { } d && !d._pressInPlayArea) return false;
        return UnderPointerIsPlayArea();
    }

    static bool UnderPointerIsPlayArea()
    {
        var under = UISystem.ObjectUnderPointer(-1);
        return under is null || under.GetComponentInParent<FixedTouchField>() is not null;
    }

    /// <summary>The cursor may stay locked: the window has focus, the on-screen controls are up and the pause panel is not.</summary>
    public static bool MayLockCursor() => Runtime.Current.App.IsFocused && ControlsActive && !PausePanelOpen;
}
