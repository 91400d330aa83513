// Shows a level button's padlock while the button is not playable and its number while it
// is. The level selection only ever turns buttons on, so this follows the button; a level
// not built yet is shut whatever the progress, so its badge follows the progress instead
// (an unlocked one shows its number beside "Coming soon", not a padlock). A locked card
// still names its level ("LEVEL 7" over the padlock, or under it beside "Coming soon"), a
// won one carries a mark, and a click on a shut card says why it is shut.
namespace Compline.Game;

public class LockBadge : Component, IPointerClickHandler
{
    public const string WonMark = "WON";

    public Selectable button = null!;
    public GameObject Lock = null!;
    public GameObject Number = null!;

    /// <summary>The card's heading ("LEVEL", or "COMING SOON" for a level not built).</summary>
    public Text? Caption;

    /// <summary>The small line under the picture: the won mark, or a shut card's level.</summary>
    public Text? Note;

    /// <summary>Set by the level selection for a level that is not built: the padlock then shows <see cref="Unlocked"/>, not the button.</summary>
    [NonSerializedState] public bool ComingSoon;
    [NonSerializedState] public bool Unlocked;

    /// <summary>Set by the level selection for a level the player has won.</summary>
    [NonSerializedState] public bool Won;

    string? _heading;
    int _shown = -1;

    /// <summary>The level's number as the card shows it (1 to 10).</summary>
    public string LevelNumber => Number != null && Number.GetComponent<Text>() is { } t ? t.text : "";

    protected override void LateUpdate()
    {
        if (button == null) return;
        bool locked = ComingSoon ? !Unlocked : !button.IsInteractable();
        if (Lock != null && Lock.activeSelf != locked) Lock.SetActive(locked);
        if (Number != null && Number.activeSelf == locked) Number.SetActive(!locked);
        int state = (locked ? 1 : 0) | (ComingSoon ? 2 : 0) | (Won ? 4 : 0);
        if (state != _shown) Label(locked);
        _shown = state;
    }

    void Label(bool locked)
    {
        if (Caption != null)
        {
            _heading ??= Caption.text;
            if (!ComingSoon) Caption.text = locked ? $"{_heading} {LevelNumber}" : _heading;
        }
        if (Note != null)
        {
            Note.text = locked && ComingSoon ? $"LEVEL {LevelNumber}" : !locked && Won && !ComingSoon ? WonMark : "";
            Note.color = Note.text == WonMark ? new Color(0.85f, 0.64f, 0.25f, 1f) : new Color(0.56f, 0.52f, 0.49f, 1f);
        }
    }

    /// <summary>What a click on the shut card says ("" while it is playable).</summary>
    public string ShutReason()
    {
        if (button != null && button.IsInteractable()) return "";
        string n = LevelNumber;
        if (ComingSoon) return $"Level {n} is coming soon: it is not built yet.";
        return int.TryParse(n, out int k) && k > 1 ? $"Level {n} is locked: win level {k - 1} to open it." : $"Level {n} is locked.";
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        string why = ShutReason();
        if (why.Length > 0) FindObjectOfType<LevelSelection>()?.ShowNotice(why);
    }
}
