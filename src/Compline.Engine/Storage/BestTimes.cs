// Each level's best winning time and the replay of that run, in "records.json" beside the
// settings file (never among the progress store's keys):
//   {"format":"compline-records","version":1,"levels":{"0":{"best":42.125,"replay":"/…/best-level01.replay"}}}
// Kept safe like the settings (temporary file and rename, a backup, a bad file moved aside).
using System.Globalization;
using System.Text.Json;

namespace Compline.Engine;

public sealed class BestTimes
{
    public const string FileName = "records.json";
    const string FileFormat = "compline-records";

    public readonly record struct Entry(float Best, string? Replay);

    readonly SortedDictionary<int, Entry> _levels = new();
    StoreFile? _file;

    /// <summary>The run's records (in memory until the host loads the file).</summary>
    public static BestTimes Current { get => RunContext.Current.BestTimes; set => RunContext.Current.BestTimes = value; }

    /// <summary>The level whose best time was set by this run's last win and whose replay is still to be kept.</summary>
    public int? PendingReplay { get; private set; }

    public static string DefaultPath() => Path.Combine(Path.GetDirectoryName(StoragePaths.DefaultSettingsPath())!, FileName);

    /// <summary>The records file beside the settings file at <paramref name="settingsPath"/>.</summary>
    public static string PathBeside(string settingsPath) => Path.Combine(Path.GetDirectoryName(Path.GetFullPath(settingsPath))!, FileName);

    public static BestTimes Load(string path) => Load(path, DiskFileSystem.Instance, static () => DateTime.UtcNow);

    internal static BestTimes Load(string path, IStoreFileSystem fs, Func<DateTime> utcNow)
    {
        var file = new StoreFile(path, "records", fs, utcNow);
        var loaded = file.Load(Parse) ?? new BestTimes();
        loaded._file = file;
        return loaded;
    }

    /// <summary>The records file, or null for records kept in memory (tests, replays).</summary>
    public string? FilePath => _file?.FilePath;

    public bool TryGet(int level, out Entry entry) => _levels.TryGetValue(level, out entry);

    /// <summary>Takes a winning time; returns the best before it (null for a first win) and whether it is the new best, which is then saved.</summary>
    public (float? Previous, bool IsBest) Submit(int level, float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0) return (null, false);
        float? previous = _levels.TryGetValue(level, out var e) ? e.Best : null;
        bool best = previous is null || seconds < previous.Value;
        if (best)
        {
            _levels[level] = new Entry(seconds, null);
            PendingReplay = level;
            Save();
        }
        return (previous, best);
    }

    /// <summary>Names the kept replay of the level's best run.</summary>
    public void SetReplay(int level, string path)
    {
        if (!_levels.TryGetValue(level, out var e)) return;
        _levels[level] = e with { Replay = path };
        if (PendingReplay == level) PendingReplay = null;
        Save();
    }

    public bool Save() => _file is null || _file.TryWrite(Serialize());

    /// <summary>"1:23.4" (minutes, seconds, tenths).</summary>
    public static string Format(float seconds)
    {
        int tenths = (int)MathF.Round(seconds * 10f, MidpointRounding.AwayFromZero);
        return $"{tenths / 600}:{tenths / 10 % 60:00}.{tenths % 10}";
    }

    byte[] Serialize()
    {
        var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, StoreJson.WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("format", FileFormat);
            w.WriteNumber("version", 1);
            w.WriteStartObject("levels");
            foreach (var (level, e) in _levels)
            {
                w.WriteStartObject(level.ToString(CultureInfo.InvariantCulture));
                w.WriteNumber("best", e.Best);
                if (e.Replay is not null) w.WriteString("replay", e.Replay);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    static BestTimes Parse(byte[] bytes, string path)
    {
        var content = StoreJson.WithoutBom(bytes);
        if (StoreJson.IsBlank(content)) throw new StoreFormatException(0, 0, "the file is empty");
        try
        {
            using var doc = JsonDocument.Parse(content.ToArray());
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var f) || f.ValueKind != JsonValueKind.String || f.GetString() != FileFormat)
                throw new StoreFormatException(1, 1, $"not a records file (expected \"format\": \"{FileFormat}\")");
            var r = new BestTimes();
            if (root.TryGetProperty("levels", out var levels) && levels.ValueKind == JsonValueKind.Object)
                foreach (var p in levels.EnumerateObject())
                {
                    // One bad entry costs only that entry: a record is not worth losing the others for.
                    if (!int.TryParse(p.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) || level < 0) { Log.Warning($"records: {path}: '{p.Name}' is not a level number; entry ignored"); continue; }
                    if (p.Value.ValueKind != JsonValueKind.Object || !p.Value.TryGetProperty("best", out var b) || !b.TryGetSingle(out float best) || !float.IsFinite(best) || best < 0)
                    { Log.Warning($"records: {path}: level {p.Name} has no usable best time; entry ignored"); continue; }
                    string? replay = p.Value.TryGetProperty("replay", out var rp) && rp.ValueKind == JsonValueKind.String ? rp.GetString() : null;
                    r._levels[level] = new Entry(best, replay);
                }
            return r;
        }
        catch (JsonException e)
        {
            throw StoreJson.From(e);
        }
    }
}
