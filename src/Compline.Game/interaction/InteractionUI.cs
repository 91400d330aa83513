// What the interaction components do to the game manager's shared widgets. A widget the
// scene left unset is named in the log instead of throwing, so the rest of the operation
// (the pick, the drop, the door) still happens.
namespace Compline.Game;

internal static class InteractionUI
{
    public static GameManager? Manager => GameManager.instance;

    /// <summary>The game manager, or null with one error naming the caller.</summary>
    public static GameManager? Require(Component caller)
    {
        var gm = GameManager.instance;
        if (gm == null) Log.Error($"{caller.DebugPath}: no GameManager in the scene");
        return gm;
    }

    public static void Show(Component? widget, bool on, string field)
    {
        if (widget == null) { Missing(field); return; }
        widget.gameObject.SetActive(on);
    }

    public static void Show(GameObject? widget, bool on, string field)
    {
        if (widget == null) { Missing(field); return; }
        widget.SetActive(on);
    }

    /// <summary>Shown: the widget's object is active in the hierarchy (its panel is up too).</summary>
    public static bool IsShown(Component? widget) => widget != null && widget.gameObject.activeInHierarchy;

    public static void SetText(Text? text, string value, string field)
    {
        if (text == null) { Missing(field); return; }
        text.text = value;
    }

    /// <summary>Makes <paramref name="action"/> the one run-time callback of the button's click list.</summary>
    public static void Bind(Button? button, Action action, string field)
    {
        if (button == null) { Missing(field); return; }
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(action);
    }

    /// <summary>Puts an icon on the button's image (its target graphic, else the image on its object).</summary>
    public static void SetIcon(Button? button, Sprite? icon, string field)
    {
        if (button == null) { Missing(field); return; }
        var image = button.image ?? button.GetComponent<Image>();
        if (image == null) { Log.Error($"{button.transform.Path}: the {field} has no image for its icon"); return; }
        image.sprite = icon;
    }

    static void Missing(string field) => Log.Error($"GameManager: {field} is not set");
}
