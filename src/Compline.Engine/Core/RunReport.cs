// The JSON report written at exit (--report): scene, frame and time figures, the progress
// store, active objects, the player and the enemy, the log, exceptions and perf figures.
// Subsystems add their own fields through Register; a field without an owner is null.
using System.Text.Json;

namespace Compline.Engine;

/// <summary>
/// ToJson writes the fixed sections straight to a Utf8JsonWriter and serializes the registered
/// fields into the same writer; Write saves the resulting text. Scene, clock, physics and perf
/// figures come from the runtime passed in, but prefs and log come through the static PlayerPrefs
/// and Log, so that runtime should be the current one. Registered providers are static and serve
/// all runtimes in the process.
/// </summary>
public static class RunReport
{
    /// <summary>
    /// Both names are present from the start, so the report has them as null until a provider
    /// replaces them.
    /// </summary>
    static readonly Dictionary<string, Func<Runtime, object?>> s_fields = new()
    {
        ["player"] = static _ => null,
        ["enemy"] = static _ => null,
    };

    /// <summary>Adds or replaces a report field; the value is written as JSON (records, dictionaries, numbers, strings).</summary>
    public static void Register(string field, Func<Runtime, object?> provider) => s_fields[field] = provider;

    /// <summary>A position as report fields write it: [x, y, z] to 4 decimals.</summary>
    public static double[] Position(System.Numerics.Vector3 p) => new[] { Round(p.X), Round(p.Y), Round(p.Z) };

    /// <summary>A number as report fields write it: 4 decimals.</summary>
    public static double Round(float v) => Math.Round(v, 4);

    /// <summary>
    /// Used for registered fields only. IncludeFields lets types that keep their data in public
    /// fields be written, and the number handling writes NaN or infinity as a string where the
    /// serializer would otherwise throw.
    /// </summary>
    static readonly JsonSerializerOptions s_json = new() { WriteIndented = true, IncludeFields = true, NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals };

    public static void Write(Runtime rt, string path)
    {
        // Made absolute first: a bare file name has an empty directory part, which CreateDirectory
        // rejects.
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, ToJson(rt));
    }

    public static string ToJson(Runtime rt)
    {
        using var ms = new MemoryStream();
        // This inner block disposes the writer, which flushes its buffer into the stream, before
        // ms.ToArray reads it.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("scene", rt.Scenes.ActiveScene.name);
            w.WriteNumber("frames", rt.Clock.FrameCount);
            w.WriteNumber("time", Math.Round(rt.Clock.Time, 6));
            w.WriteNumber("unscaledTime", Math.Round(rt.Clock.UnscaledTime, 6));
            w.WriteNumber("timeScale", rt.Clock.TimeScale);

            // The key is written either way, with null when the runtime has no physics system.
            if (rt.GetSystem<PhysicsWorld>() is { } world)
            {
                w.WriteStartObject("physics");
                w.WriteNumber("steps", world.StepCount);
                w.WriteNumber("bodies", world.BodyCount);
                // Written as a string padded to 16 hex digits, so 255 reads 00000000000000ff and a
                // reader that parses numbers as doubles cannot round it.
                w.WriteString("state", world.StateHash().ToString("x16", System.Globalization.CultureInfo.InvariantCulture));
                w.WriteEndObject();
            }
            else w.WriteNull("physics");

            w.WriteStartObject("prefs");
            // Ordinal order does not depend on the culture or on insertion order, so two reports
            // can be compared line by line.
            foreach (var (k, v) in PlayerPrefs.Store.Entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                switch (v)
                {
                    case int i: w.WriteNumber(k, i); break;
                    case float f: w.WriteNumber(k, f); break;
                    // Any type other than int and float is written as its text, and a null value
                    // as JSON null.
                    default: w.WriteString(k, v?.ToString()); break;
                }
            }
            w.WriteEndObject();

            w.WriteStartArray("activeObjects");
            // Goes through all loaded scenes, not just the active one, and leaves out objects
            // switched off by a parent.
            foreach (var s in rt.Scenes.LoadedScenes())
                foreach (var go in s.AllObjects())
                    if (go.activeInHierarchy) w.WriteStringValue(go.transform.Path);
            w.WriteEndArray();

            foreach (var (name, provider) in s_fields.OrderBy(f => f.Key, StringComparer.Ordinal))
            {
                w.WritePropertyName(name);
                object? value;
                // The property name is already written, so a value must follow even when the
                // provider throws; null fills the place. The log section is written after this
                // loop, so it can still include the warning.
                try { value = provider(rt); }
                catch (Exception e) { value = null; Log.Warning($"report field {name}: {e.Message}"); }
                // Null has no run-time type, so object is passed for it and JSON null comes out.
                JsonSerializer.Serialize(w, value, value?.GetType() ?? typeof(object), s_json);
            }

            w.WriteStartObject("log");
            w.WriteStartArray("distinct");
            foreach (var (level, text, count) in Log.Sink.DistinctLines())
            {
                w.WriteStartObject();
                w.WriteString("level", LogSink.LevelName(level));
                w.WriteString("text", text);
                w.WriteNumber("count", count);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("recent");
            foreach (var l in Log.Sink.RecentLines())
            {
                w.WriteStartObject();
                w.WriteString("level", LogSink.LevelName(l.Level));
                w.WriteString("text", l.Text);
                w.WriteNumber("count", l.Count);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();

            w.WriteStartArray("exceptions");
            foreach (var e in Log.Sink.Exceptions) w.WriteStringValue(e);
            w.WriteEndArray();

            w.WriteStartObject("perf");
            WritePair(w, "frameMs", rt.Stats.Frame);
            WritePair(w, "updateMs", rt.Stats.Update);
            WritePair(w, "physicsMs", rt.Stats.Physics);
            WritePair(w, "drawCalls", rt.Stats.Draws);
            w.WriteNumber("allocatedBytesPerFrame", Math.Round(rt.Stats.AllocatedBytesPerFrame, 1));
            w.WriteNumber("sceneLoadMs", Math.Round(rt.Stats.SceneLoadMs, 3));
            // The count is capped at 65536 before the warm-up frames are taken off, and never goes
            // below zero. With 60 warm-up frames, 100000 frames give 65476 and 20 frames give 0.
            w.WriteNumber("measuredFrames", Math.Max(0, Math.Min(rt.Stats.Count, 1 << 16) - rt.Stats.WarmupFrames));
            w.WriteEndObject();

            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    static void WritePair(Utf8JsonWriter w, string name, (double Median, double P99) v)
    {
        w.WriteStartObject(name);
        w.WriteNumber("median", Math.Round(v.Median, 4));
        w.WriteNumber("p99", Math.Round(v.P99, 4));
        w.WriteEndObject();
    }
}
