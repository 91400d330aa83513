// Reading helpers for the animation and timeline content files: typed values out of data
// nodes, each failure recorded as file:line:col: message, and unknown keys reported (a typo
// in a hand-written file should not pass silently).
using System.Globalization;

namespace Compline.Engine;

internal sealed class AssetFileReader
{
    public readonly string File;
    readonly ContentErrors _errors;

    public AssetFileReader(string file, ContentErrors errors) { File = file; _errors = errors; }

    public int ErrorCount => _errors.Count;

    public void Error(DataNode? at, string message) => _errors.Add(File, at, message);

    public void CheckKeys(DataMap m, string what, params string[] allowed)
    {
        foreach (var (k, _) in m.Entries)
            if (Array.IndexOf(allowed, k.Value) < 0)
                Error(k, $"unknown key '{k.Value}' in {what} (expected {string.Join(", ", allowed)})");
    }

    public DataMap? Map(DataNode? n, string what)
    {
        if (n is DataMap m) return m;
        if (n is not null) Error(n, $"{what} must be a mapping, not {n.Describe()}");
        return null;
    }

    public DataList? List(DataNode? n, string what)
    {
        if (n is DataList l) return l;
        if (n is not null) Error(n, $"{what} must be a list, not {n.Describe()}");
        return null;
    }

    public string? Text(DataNode? n, string what)
    {
        if (n is DataScalar s && !s.IsNull) return s.Value;
        if (n is not null) Error(n, $"{what} must be text, not {n.Describe()}");
        return null;
    }

    public DataNode? Required(DataMap m, string key, string what)
    {
        var n = m.Get(key);
        if (n is null) Error(m, $"{what} needs '{key}'");
        return n;
    }

    public bool Number(DataNode? n, string what, out double value)
    {
        value = 0;
        if (n is DataScalar { Plain: true } s && double.TryParse(s.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value)) return true;
        if (n is not null) Error(n, $"{what} must be a number, not {n.Describe()}");
        return false;
    }

    public bool Float(DataNode? n, string what, out float value)
    {
        bool ok = Number(n, what, out var d);
        // Finite as a double is not enough: past float's range the value would become infinite.
        if (ok && Math.Abs(d) > float.MaxValue)
        {
            Error(n!, $"{what} {((DataScalar)n!).Value} is outside the range of a float");
            ok = false;
            d = 0;
        }
        value = (float)d;
        return ok;
    }

    public static bool? ReadBool(DataNode? n) => n is DataScalar { Plain: true } s
        ? s.Value switch { "true" or "True" or "TRUE" => true, "false" or "False" or "FALSE" => false, _ => null }
        : null;

    public bool Bool(DataNode? n, string what, out bool value)
    {
        var b = ReadBool(n);
        value = b ?? false;
        if (b is null && n is not null) Error(n, $"{what} must be true or false, not {n.Describe()}");
        return b is not null;
    }

    /// <summary>A number (one value) or a list of exactly <paramref name="count"/> numbers.</summary>
    public bool Numbers(DataNode n, int count, string what, Span<float> dst)
    {
        if (count == 1 && n is DataScalar) return Float(n, what, out dst[0]);
        if (n is DataList l && l.Items.Count == count)
        {
            bool ok = true;
            for (int i = 0; i < count; i++) ok &= Float(l.Items[i], what, out dst[i]);
            return ok;
        }
        Error(n, count == 1 ? $"{what} must be a number, not {n.Describe()}" : $"{what} must be a list of {count} numbers, not {n.Describe()}");
        return false;
    }

    /// <summary>An enum value by its name in the given spellings.</summary>
    public bool Choice<T>(DataNode? n, string what, out T value, params (string name, T value)[] choices)
    {
        value = default!;
        if (n is DataScalar s)
            foreach (var (name, v) in choices)
                if (string.Equals(name, s.Value, StringComparison.OrdinalIgnoreCase)) { value = v; return true; }
        if (n is not null) Error(n, $"{what} must be one of {string.Join(", ", choices.Select(c => c.name))}, not {n.Describe()}");
        return false;
    }

    /// <summary>The argument of an event call, typed by how it is written (as in scene files).</summary>
    public void Argument(DataNode? n, out EventArgKind kind, out bool b, out int i, out float f, out string s)
    {
        kind = EventArgKind.None; b = false; i = 0; f = 0; s = "";
        if (n is null || n is DataScalar { IsNull: true }) return;
        if (n is not DataScalar sc) { Error(n, $"an event argument must be a single value, not {n.Describe()}"); return; }
        if (ReadBool(sc) is { } bv) { kind = EventArgKind.Bool; b = bv; return; }
        if (sc.Plain && int.TryParse(sc.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out i)) { kind = EventArgKind.Int; return; }
        if (sc.Plain && float.TryParse(sc.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f)) { kind = EventArgKind.Float; return; }
        kind = EventArgKind.String; s = sc.Value;
    }

    /// <summary>The files of a content folder ending in <paramref name="suffix"/>, each with its asset name (the file name without the suffix).</summary>
    public static IEnumerable<(string path, string name)> Files(string dir, string suffix)
    {
        if (!Directory.Exists(dir)) yield break;
        foreach (var f in Directory.EnumerateFiles(dir, "*" + suffix, SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            var file = Path.GetFileName(f);
            yield return (f, file[..^suffix.Length]);
        }
    }
}
