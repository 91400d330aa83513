// The one list of every key the game keeps in the progress store, letter for letter
// (case-sensitive, the lower-case "banner" and "adspurchased" included). Every reader and
// writer names its key through here, so a typo cannot split one value into two.
namespace Compline.Game;

public static class ProgressKeys
{
    /// <summary>int: current game mode, 0 or 1.</summary>
    public const string Mode = "Mode";

    /// <summary>int: highest unlocked level index of mode 0 (never above 9).</summary>
    public const string UnlockedLevel01 = "UnlockedLevel01";

    /// <summary>int: highest unlocked level index of mode 1.</summary>
    public const string UnlockedLevel02 = "UnlockedLevel02";

    /// <summary>int: level index being played in mode 0.</summary>
    public const string CurrentLevel01 = "CurrentLevel01";

    /// <summary>int: level index being played in mode 1.</summary>
    public const string CurrentLevel02 = "CurrentLevel02";

    /// <summary>int: activity number of the level the game-play scene runs (level index, + 10 in mode 1).</summary>
    public const string Activity = "Activity";

    /// <summary>int: a cash balance; nothing awards or spends it.</summary>
    public const string Cash = "Cash";

    /// <summary>int: one-shot request, 1 = show the level's hint trail at the next game-play start.</summary>
    public const string Trails = "Trails";

    /// <summary>float: look sensitivity from the settings panel.</summary>
    public const string Sensitivity = "Sensitivity";

    /// <summary>int as bool: the ad facade's status flag.</summary>
    public const string AdsStatus = "AdsStatus";

    /// <summary>int: banner kind, 1 standard, 2 smart, anything else none.</summary>
    public const string Banner = "banner";

    /// <summary>int as bool: ads removed; while true no interstitial is requested.</summary>
    public const string AdsPurchased = "adspurchased";
}
