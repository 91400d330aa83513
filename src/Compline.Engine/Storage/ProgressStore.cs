// The progress store: string keys (case-sensitive) with int, float or string values.
//
// Reads are typed as written: an absent key reads 0 (or "" for strings), and so does a key
// holding another type (a float key read as an int reads 0; no silent conversion). A write
// of a key replaces its value and its type.
//
// Opened on a file, every write is persisted at once through an atomic replace (see
// StoreFile); writing the value a key already holds touches no file. If the disk refuses
// a write, the value stays in memory, a warning is logged, and the next write (or Save)
// writes the whole store again.
namespace Compline.Engine;

public sealed class ProgressStore
{
    readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    readonly StoreFile? _file;

    ProgressStore(StoreFile? file) => _file = file;

    /// <summary>The full path of the store's file; null for an in-memory store.</summary>
    public string? FilePath => _file?.Path;

    /// <summary>True after a write the disk refused, until a later write succeeds.</summary>
    public bool HasUnsavedChanges { get; private set; }

    public static ProgressStore InMemory() => new(null);

    /// <summary>Opens the store at <paramref name="path"/>, creating its folder; a bad file is moved aside and its backup or defaults loaded (see StoreFile).</summary>
    public static ProgressStore Open(string path) => Open(path, DiskFileSystem.Instance, static () => DateTime.UtcNow);

    internal static ProgressStore Open(string path, IStoreFileSystem fs, Func<DateTime> utcNow)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var store = new ProgressStore(new StoreFile(path, "progress store", fs, utcNow));
        var loaded = store._file!.Load(static (bytes, _) => ProgressFile.Parse(bytes));
        if (loaded is not null)
            foreach (var (k, v) in loaded) store._values[k] = v;
        return store;
    }

    /// <summary>Throws <see cref="StoreRefusedException"/> when <paramref name="path"/> is held by something that is not a regular file or a link to one.</summary>
    public static void Check(string path) => StoreFile.Check(Path.GetFullPath(path), "progress store", DiskFileSystem.Instance);

    /// <summary><c>$XDG_DATA_HOME/compline/progress.json</c>, else <c>~/.local/share/compline/progress.json</c>.</summary>
    public static string DefaultPath() => StoragePaths.DefaultProgressPath();

    /// <summary>Every key with its boxed int, float or string value, for the report.</summary>
    public IEnumerable<KeyValuePair<string, object>> Entries => _values;

    public int Count => _values.Count;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key) => TryGetInt(key, out int v) ? v : 0;

    public float GetFloat(string key) => TryGetFloat(key, out float v) ? v : 0f;

    public string GetString(string key) => TryGetString(key, out var v) ? v : "";

    public bool TryGetInt(string key, out int value)
    {
        bool found = _values.TryGetValue(key, out var v) && v is int;
        value = found ? (int)v! : 0;
        return found;
    }

    public bool TryGetFloat(string key, out float value)
    {
        bool found = _values.TryGetValue(key, out var v) && v is float;
        value = found ? (float)v! : 0f;
        return found;
    }

    public bool TryGetString(string key, out string value)
    {
        bool found = _values.TryGetValue(key, out var v) && v is string;
        value = found ? (string)v! : "";
        return found;
    }

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key ?? throw new ArgumentNullException(nameof(key)), out var old) && old is int i && i == value && !HasUnsavedChanges) return;
        Set(key, value);
    }

    public void SetFloat(string key, float value)
    {
        // Compared by bits, so a change between 0 and -0 or to another NaN is still written.
        if (_values.TryGetValue(key ?? throw new ArgumentNullException(nameof(key)), out var old) && old is float f
            && BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits(value) && !HasUnsavedChanges) return;
        Set(key, value);
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if (_values.TryGetValue(key ?? throw new ArgumentNullException(nameof(key)), out var old) && old is string s && s == value && !HasUnsavedChanges) return;
        Set(key, value);
    }

    void Set(string key, object value)
    {
        _values[key] = value;
        Persist();
    }

    /// <summary>Writes the whole store now if a previous write failed; true when the file holds every value (always, for an in-memory store).</summary>
    public bool Save()
    {
        if (HasUnsavedChanges) Persist();
        return !HasUnsavedChanges;
    }

    void Persist()
    {
        if (_file is null) return;
        HasUnsavedChanges = !_file.TryWrite(ProgressFile.Serialize(_values));
    }
}
