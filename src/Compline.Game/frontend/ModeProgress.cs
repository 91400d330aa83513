// A line about a mode's progress ("3 of 10 levels open"), read from the store when the
// screen starts. A mode of -1 means the stored mode; a mode that is neither 0 nor 1
// shows nothing.
namespace Compline.Game;

public class ModeProgress : Component
{
    public const int LevelsPerMode = 10;

    [Required] public Text label = null!;
    public int mode;
    public string format = "{0} of {1} levels open";

    protected override void Start()
    {
        int m = mode == -1 ? PlayerPrefs.GetInt(ProgressKeys.Mode) : mode;
        if (m != 0 && m != 1) { label.text = ""; return; }
        int unlocked = PlayerPrefs.GetInt(m == 0 ? ProgressKeys.UnlockedLevel01 : ProgressKeys.UnlockedLevel02);
        int open = Math.Clamp(unlocked + 1, 1, LevelsPerMode);
        label.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, open, LevelsPerMode, m + 1);
    }
}
