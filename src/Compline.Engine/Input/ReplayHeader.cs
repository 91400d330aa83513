// What a replay starts from: the game's version, the first scene, the random source's seed
// and how far it had been drawn, the progress and the settings at the start, and any
// values the host adds (the level, the ad layer's consent). Written as "NAME VALUE" lines
// before the frames, closed by "start".
using System.Globalization;
using System.Text;

namespace Compline.Engine;

public sealed class ReplayHeader
{
    public const string Magic = "compline-replay 1";

    public string Version { get; init; } = AppVersion.Number;
    public string Scene { get; init; } = "";
    public int Seed { get; init; }
    public long Draws { get; init; }
    /// <summary>The physics engine's next shape number when the scene woke (see <see cref="PhysicsIds"/>).</summary>
    public ulong PhysicsId { get; init; }
    /// <summary>The HashCode seed the recording process hashed with (see <see cref="StableHashing"/>); null when it was not pinned.</summary>
    public uint? HashSeed { get; init; }
    /// <summary>The progress store's keys at the start (int, float or string values).</summary>
    public IReadOnlyList<KeyValuePair<string, object>> Prefs { get; init; } = Array.Empty<KeyValuePair<string, object>>();
    /// <summary>The desktop settings at the start, as <see cref="DesktopSettings.ToSnapshot"/> wrote them.</summary>
    public string Settings { get; init; } = "";
    /// <summary>Further values of the host's, one word a name.</summary>
    public Dictionary<string, string> Extra { get; init; } = new(StringComparer.Ordinal);

    /// <summary>The header of a run that starts now on <paramref name="rt"/> in <paramref name="scene"/>.</summary>
    public static ReplayHeader Capture(Runtime rt, string scene) => new()
    {
        Scene = scene,
        Seed = rt.Random.Seed,
        Draws = rt.Random.Draws,
        PhysicsId = PhysicsIds.Take(),
        HashSeed = StableHashing.IsPinned ? StableHashing.Seed : null,
        Prefs = PlayerPrefs.Store.Entries.OrderBy(e => e.Key, StringComparer.Ordinal).ToList(),
        Settings = DesktopSettings.Current.ToSnapshot(),
    };

    public string ToText()
    {
        var sb = new StringBuilder();
        sb.Append(Magic).Append('\n');
        sb.Append("# The run's start, then one \"TIME frame DT\" line a frame followed by that frame's input.\n");
        sb.Append("version ").Append(Version).Append('\n');
        sb.Append("scene ").Append(Scene).Append('\n');
        sb.Append("seed ").Append(Seed.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(Draws.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("physics ").Append(PhysicsId.ToString(CultureInfo.InvariantCulture)).Append('\n');
        if (HashSeed is { } hs) sb.Append("hashing ").Append(hs.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var (k, v) in Prefs)
        {
            string kind = v switch { int => "int", float => "float", _ => "string" };
            string text = v switch { int i => i.ToString(CultureInfo.InvariantCulture), float f => f.ToString("R", CultureInfo.InvariantCulture), _ => System.Text.Json.JsonSerializer.Serialize(v.ToString()) };
            sb.Append("pref ").Append(kind).Append(' ').Append(k).Append(' ').Append(text).Append('\n');
        }
        sb.Append("settings ").Append(Settings).Append('\n');
        foreach (var (k, v) in Extra.OrderBy(e => e.Key, StringComparer.Ordinal)) sb.Append("extra ").Append(k).Append(' ').Append(v).Append('\n');
        sb.Append("start\n");
        return sb.ToString();
    }
}
