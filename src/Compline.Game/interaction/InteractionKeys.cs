// The desktop's keys for the on-screen interaction buttons, one per runtime (the player's
// interaction ray creates it). In the input phase, after the UI has routed the pointer (keys
// as bound, see KeyBindings; pad buttons fixed):
//   Act (E, pad X)                 the action button (Interactionbtn)
//   Use (F, pad RB), or a left     the use button (UseBtn)
//     click while the cursor is locked
//   Throw (G, pad Y)               the throw button (Throwbtn): drop the held item
//   Cut (C, pad LB)                the cut button (CutBtn): one cutting step a press,
//                                  8 steps a second while held
//   Hint (H)                       the hint trail button (trailBtn)
//   right mouse button ("Fire2")   held with a digit: door and drawer labels 10 to 19
// A key presses its button only while the button is shown (active in the hierarchy, so not
// while its control layer is hidden) and interactable, and not while the pause panel is up
// or a modal service dialog has the pointer.
namespace Compline.Game;

public sealed class InteractionKeys : IEngineSystem
{
    public const float CutRepeatRate = 8f;

    readonly Runtime _rt;
    float _cutRepeatIn;
    bool _cutHeld;

    /// <summary>After the UI and the player's desktop controls.</summary>
    public int Order => SystemOrder.ActionKeys;

    InteractionKeys(Runtime rt) => _rt = rt;

    /// <summary>The runtime's interaction keys, created on first use.</summary>
    public static InteractionKeys For(Runtime rt) => rt.GetOrAddSystem(static r => new InteractionKeys(r));

    public void OnInput()
    {
        var input = _rt.Input;
        var gm = GameManager.instance;
        if (gm == null || input.PointerConsumed || (gm.pausePanel != null && gm.pausePanel.activeInHierarchy))
        {
            _cutHeld = false;
            return;
        }
        if (KeyBindings.Pressed(input, BindableAction.Act)) Press(gm.Interactionbtn);
        bool lockedClick = input.CursorLock == CursorLockMode.Locked && input.GetMouseButtonDown(0);
        if (KeyBindings.Pressed(input, BindableAction.Use) || lockedClick) Press(gm.UseBtn);
        if (KeyBindings.Pressed(input, BindableAction.Throw)) Press(gm.Throwbtn);
        if (KeyBindings.Pressed(input, BindableAction.Hint) && gm.trailBtn != null) Press(gm.trailBtn.GetComponent<Button>());
        Cut(input, gm.CutBtn);
    }

    void Cut(InputState input, Button? cut)
    {
        bool held = KeyBindings.Held(input, BindableAction.Cut) || KeyBindings.Of(BindableAction.Cut).Pad is { } pad && input.GetGamepadButton(pad);
        if (!held || !Pressable(cut))
        {
            _cutHeld = false;
            return;
        }
        if (!_cutHeld)
        {
            _cutHeld = true;
            _cutRepeatIn = 1f / CutRepeatRate;
            cut!.onClick.Invoke();
            return;
        }
        _cutRepeatIn -= _rt.Clock.UnscaledDeltaTime;
        // A long frame owes several steps; the button may go away after any of them.
        while (_cutRepeatIn <= 0f && Pressable(cut))
        {
            _cutRepeatIn += 1f / CutRepeatRate;
            cut!.onClick.Invoke();
        }
    }

    static bool Pressable(Button? b) => b != null && b.isActiveAndEnabled && b.IsInteractable();

    static void Press(Button? b)
    {
        if (Pressable(b)) b!.onClick.Invoke();
    }
}
