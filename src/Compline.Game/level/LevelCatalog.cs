// Which levels exist to be played: a level is built when its file (content/levels/activityNN.yaml)
// says built: true on its Activity. The level selection opens only built levels, and Next and
// the random level after a mode's last level choose only among them, so a player is never sent
// into a level that has no task and no way out.
namespace Compline.Game;

public static class LevelCatalog
{
    public const int ActivityCount = 2 * RunningLevel.LevelsPerMode;

    /// <summary>The level file's prefab name for an activity number: activity00 … activity19.</summary>
    public static string FileName(int activity) => $"activity{activity:00}";

    /// <summary>Built activity numbers in order; null when the content has no level files (every level then counts as built).</summary>
    public static IReadOnlyList<int>? Built()
    {
        var lib = ContentLibrary.Current;
        if (lib is null || !lib.Prefabs.ContainsKey(FileName(0))) return null;
        var built = new List<int>();
        for (int i = 0; i < ActivityCount; i++)
            if (lib.RootFieldText(FileName(i), nameof(Activity), nameof(Activity.built)) == "true") built.Add(i);
        return built;
    }

    public static bool IsBuilt(int activity) => Built() is not { } built || built.Contains(activity);

    /// <summary>
    /// The level index Next goes to from <paramref name="current"/> in <paramref name="mode"/>: the next built level of the
    /// mode; after the last one, a random built level of the mode (<paramref name="random"/>(n) picks one of n).
    /// Null when the mode has no built level.
    /// </summary>
    public static int? NextLevel(int mode, int current, Func<int, int> random)
    {
        int first = mode == 1 ? RunningLevel.LevelsPerMode : 0;
        var built = Built();
        var indices = Enumerable.Range(0, RunningLevel.LevelsPerMode).Where(i => built is null || built.Contains(first + i)).ToArray();
        if (indices.Length == 0) return null;
        foreach (var i in indices) if (i > current) return i;
        return indices[random(indices.Length)];
    }
}
