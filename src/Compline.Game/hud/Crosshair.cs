// The aim at the centre of the view: a small dot, and a ring around it while it rests on
// something usable (the action button is offered), so it reads by shape as well as by
// brightness. With keys, mouse or a pad, the prompts beneath it name the key (or pad button)
// of each on-screen action that is offered now: act, use, throw, cut. It lives in the level's
// control layer, so it goes wherever the controls go (cutscenes, panels).
namespace Compline.Game;

public class Crosshair : Component
{
    /// <summary>The dot's and the ring's colour.</summary>
    public Color Tint = new(0.93f, 0.9f, 0.84f, 0.85f);

    [NonSerializedState] public Image? Dot, Ring;
    [NonSerializedState] public Text? Prompt;

    /// <summary>The crosshair marks something usable now.</summary>
    public bool OnUsable => Ring != null && Ring.gameObject.activeSelf;

    readonly System.Text.StringBuilder _sb = new();
    // What the prompt line was made from (shown buttons, pad or keys, their keys); rebuilt only when it changes.
    long _promptOf = -1;

    protected override void Awake()
    {
        InputDevice.For(Runtime.Current);
        var t = transform;
        var shadow = UIBuilder.Image(t, "Shadow", UIRect.At(new Vector2(0.5f, 0.5f), 0, 0, 15, 15), new Color(0f, 0f, 0f, 0.55f), HudSprites.Get(HudSprites.Shape.Dot));
        shadow.raycastTarget = false;
        Dot = UIBuilder.Image(t, "Dot", UIRect.At(new Vector2(0.5f, 0.5f), 0, 0, 10, 10), Tint, HudSprites.Get(HudSprites.Shape.Dot));
        Dot.raycastTarget = false;
        Ring = UIBuilder.Image(t, "Ring", UIRect.At(new Vector2(0.5f, 0.5f), 0, 0, 46, 46), Tint, HudSprites.Get(HudSprites.Shape.Ring));
        Ring.raycastTarget = false;
        Ring.gameObject.SetActive(false);
        Prompt = UIBuilder.Text(t, "Prompt", UIRect.At(new Vector2(0.5f, 0.5f), 0, -62, 700, 70), "", 26);
        Prompt.raycastTarget = false;
        Prompt.color = new Color(0.93f, 0.9f, 0.84f, 0.9f);
    }

    protected override void LateUpdate()
    {
        var gm = GameManager.instance;
        if (gm == null || Ring == null || Prompt == null) return;
        bool usable = InteractionUI.IsShown(gm.Interactionbtn);
        if (Ring.gameObject.activeSelf != usable) Ring.gameObject.SetActive(usable);
        var kind = InputDevice.Current;
        long of = PromptKey(gm, kind);
        if (of == _promptOf) return;
        _promptOf = of;
        Prompt.text = kind == InputKind.Touch ? "" : Prompts(gm, kind == InputKind.Gamepad);
    }

    static long PromptKey(GameManager gm, InputKind kind)
    {
        long k = (long)kind;
        if (InteractionUI.IsShown(gm.Interactionbtn)) k |= 1L << 2;
        if (InteractionUI.IsShown(gm.UseBtn)) k |= 1L << 3;
        if (InteractionUI.IsShown(gm.MagicalSpell)) k |= 1L << 4;
        if (InteractionUI.IsShown(gm.Throwbtn)) k |= 1L << 5;
        if (InteractionUI.IsShown(gm.CutBtn)) k |= 1L << 6;
        k |= (long)KeyBindings.Get(BindableAction.Act) << 7 | (long)KeyBindings.Get(BindableAction.Use) << 14
            | (long)KeyBindings.Get(BindableAction.Throw) << 21 | (long)KeyBindings.Get(BindableAction.Cut) << 28;
        return k;
    }

    string Prompts(GameManager gm, bool pad)
    {
        _sb.Clear();
        Add(gm.Interactionbtn, BindableAction.Act, pad);
        Add(gm.UseBtn, BindableAction.Use, pad);
        Add(gm.MagicalSpell, BindableAction.Use, pad);
        Add(gm.Throwbtn, BindableAction.Throw, pad);
        Add(gm.CutBtn, BindableAction.Cut, pad);
        return _sb.ToString();
    }

    void Add(Component? button, BindableAction action, bool pad)
    {
        if (!InteractionUI.IsShown(button)) return;
        var b = KeyBindings.Of(action);
        string key = pad && b.Pad is { } p ? KeyBindings.PadLabel(p) : KeyBindings.KeyLabel(KeyBindings.Get(action));
        if (_sb.Length > 0) _sb.Append("     ");
        _sb.Append('[').Append(key).Append("] ").Append(Label(button!));
    }

    // The button's own word, as a sentence ("DROP" reads "Drop").
    static string Label(Component button)
    {
        var text = button.GetComponentInChildren<Text>();
        var word = text != null && text.text.Length > 0 ? text.text : button.Name;
        return word.Length > 1 ? char.ToUpperInvariant(word[0]) + word[1..].ToLowerInvariant() : word;
    }
}
