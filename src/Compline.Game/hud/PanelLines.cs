// A full-screen panel owns the screen's text while it is up: the HUD's two hint lines sit where
// the panel's title is drawn, so they are put away until it closes. On the lose panel the
// cause of death (the line the death left on the HUD) is carried onto the panel's own line, and
// a trap's death gets its own title (she did not find you; the trap did).
namespace Compline.Game;

public class PanelLines : Component
{
    /// <summary>The panel's line for what ended the level; empty on panels that have none.</summary>
    public Text? Cause;

    /// <summary>The panel's title, retitled for a trap's death.</summary>
    public Text? Title;

    /// <summary>The title when a claw trap killed the player; empty keeps the panel's own.</summary>
    public string TrapTitle = "";

    string? _title;
    bool _hidInfo, _hidWarning;

    protected override void OnEnable()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        string cause = gm.warningText != null ? gm.warningText.text : "";
        if (Cause != null) Cause.text = cause;
        if (Title != null)
        {
            _title ??= Title.text;
            Title.text = TrapTitle.Length > 0 && cause == TrapTrigger.KilledText ? TrapTitle : _title;
        }
        _hidInfo = Hide(gm.infoText);
        _hidWarning = Hide(gm.warningText);
    }

    protected override void OnDisable()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        // Only what this panel put away comes back: another panel still up keeps its own hidden.
        if (_hidInfo && gm.infoText != null) gm.infoText.gameObject.SetActive(true);
        if (_hidWarning && gm.warningText != null) gm.warningText.gameObject.SetActive(true);
        _hidInfo = _hidWarning = false;
    }

    static bool Hide(Text? line)
    {
        if (line == null || !line.gameObject.activeSelf) return false;
        line.gameObject.SetActive(false);
        return true;
    }
}
