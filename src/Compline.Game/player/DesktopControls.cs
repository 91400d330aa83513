// The desktop's side of the player's controls, one per runtime (created by the player's
// components): the cursor lock, Escape and window focus. In the input phase, after the UI
// has routed the pointer:
//   - Escape (or the gamepad's east or start button) frees the cursor, then presses the
//     cutscene skip button while one is shown, else closes the pause panel while it is
//     open, else opens it;
//   - losing the window's focus frees the cursor and opens the pause panel;
//   - a scene going live frees the cursor.
// A freed cursor is counted (ReleaseCount), so a look that was switched off meanwhile
// learns of it on its next step instead of locking again. Nothing here acts while a modal
// service dialog (an ad, the consent form) has the pointer: Escape is that dialog's then.
namespace Compline.Game;

public sealed partial class DesktopControls : IEngineSystem
{
    readonly Runtime _rt;
    bool _focusLost;

    /// <summary>After the UI system, so the pointer's target for this frame is known.</summary>
    public int Order => 10;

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

    public void OnInput()
    {
        var input = _rt.Input;
        if (_focusLost)
        {
            _focusLost = false;
            Release(input);
            OpenPausePanel();
        }
        if (input.PointerConsumed) return;
        if (input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.East) || input.GetGamepadButtonDown(GamepadButton.Start))
        {
            Release(input);
            MenuAction();
        }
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

    /// <summary>Whether this frame's primary release is a click in the play area: the look field or no UI at all, never a button or a panel.</summary>
    public static bool IsPlayAreaClick(InputState input)
    {
        if (input.CursorLock == CursorLockMode.Locked || !MayLockCursor(input)) return false;
        var under = UISystem.ObjectUnderPointer(-1);
        return under is null || under.GetComponentInParent<FixedTouchField>() is not null;
    }

    /// <summary>The cursor may stay locked: the window has focus, the on-screen controls are up and the pause panel is not.</summary>
    public static bool MayLockCursor(InputState input) => Runtime.Current.App.IsFocused && ControlsActive && !PausePanelOpen;
}
