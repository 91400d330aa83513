// A line about a mode's progress, read from the level files and the store when the screen
// starts: how many of the mode's levels are built and how many of them are won
// ("2 of 10 levels built · 1 won"), or "Coming soon" when none is built yet. A mode of -1
// means the stored mode; a mode that is neither 0 nor 1 shows nothing.
namespace Compline.Game;

public class ModeProgress : Component
{
    public const int LevelsPerMode = 10;

    [Required] public Text label = null!;
    public int mode;
    /// <summary>{0} built levels of the mode, {1} levels a mode has, {2} the mode's number, {3} of the built ones won.</summary>
    public string format = "{0} of {1} levels built  ·  {3} won";

    public const string ComingSoon = "Coming soon";

    protected override void Start()
    {
        int m = mode == -1 ? PlayerPrefs.GetInt(ProgressKeys.Mode) : mode;
        if (m != 0 && m != 1) { label.text = ""; return; }
        label.text = Line(m, PlayerPrefs.GetInt(m == 0 ? ProgressKeys.UnlockedLevel01 : ProgressKeys.UnlockedLevel02), format);
    }

    /// <summary>The progress line of mode <paramref name="m"/> with <paramref name="unlocked"/> levels won in order.</summary>
    public static string Line(int m, int unlocked, string format)
    {
        int built = 0, won = 0;
        for (int i = 0; i < LevelsPerMode; i++)
        {
            if (!LevelCatalog.IsBuilt(m * LevelsPerMode + i)) continue;
            built++;
            if (i < unlocked) won++;
        }
        if (built == 0) return ComingSoon;
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, built, LevelsPerMode, m + 1, won);
    }
}
