// The pause panel's list of controls, written from the key bindings: a rebound key reads as
// the key it is on now. Written when the panel opens and again whenever a binding changes
// while it is open (the settings can rebind from the pause panel). Pad buttons are fixed.
namespace Compline.Game;

public class ControlsHelp : Component
{
    readonly Key[] _shown = new Key[KeyBindings.All.Length];
    bool _written;

    protected override void OnEnable() => Write();

    protected override void LateUpdate()
    {
        for (int i = 0; i < _shown.Length; i++)
            if (KeyBindings.Get(KeyBindings.All[i].Action) != _shown[i]) { Write(); return; }
    }

    void Write()
    {
        for (int i = 0; i < _shown.Length; i++) _shown[i] = KeyBindings.Get(KeyBindings.All[i].Action);
        var text = GetComponent<Text>();
        if (text == null)
        {
            if (!_written) Log.Warning($"ControlsHelp on {transform.Path}: no Text to write the controls into");
            _written = true;
            return;
        }
        text.text = Compose();
        _written = true;
    }

    /// <summary>The controls as the pause panel lists them, with the keys as bound now.</summary>
    public static string Compose()
    {
        static string K(BindableAction a) => KeyBindings.KeyLabel(KeyBindings.Get(a));
        static string P(BindableAction a) => KeyBindings.Of(a).Pad is { } p ? KeyBindings.PadLabel(p) : "";
        return $"Move: {K(BindableAction.Forward)} {K(BindableAction.Left)} {K(BindableAction.Back)} {K(BindableAction.Right)} or arrows   Look: mouse (click to lock)   Jump: {K(BindableAction.Jump)}\n"
            + $"Act: {K(BindableAction.Act)}   Use: {K(BindableAction.Use)} or left click   Drop / throw: {K(BindableAction.Throw)}   Cut: {K(BindableAction.Cut)}   Hint trail: {K(BindableAction.Hint)}\n"
            + $"Doors and drawers nearby: 1 - 9, hold right mouse for 10 - 19   Pause, resume, skip a cutscene: {K(BindableAction.Pause)} or Esc\n"
            + $"Fullscreen: {K(BindableAction.Fullscreen)}   Gamepad: sticks, {P(BindableAction.Jump)} jump, {P(BindableAction.Act)} act, {P(BindableAction.Use)} use, "
            + $"{P(BindableAction.Throw)} throw, {P(BindableAction.Cut)} cut, {P(BindableAction.Pause)} or B pause";
    }
}
