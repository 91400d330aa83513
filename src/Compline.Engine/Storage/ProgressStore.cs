// The progress store: string keys with int, float or string values; an absent key reads 0.
namespace Compline.Engine;

public sealed class ProgressStore
{
    readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public string? FilePath { get; private set; }

    public static ProgressStore InMemory() => new();

    public static ProgressStore Open(string path) => new() { FilePath = path };

    public IEnumerable<KeyValuePair<string, object>> Entries => _values;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key) => _values.TryGetValue(key, out var v) && v is int i ? i : 0;

    public float GetFloat(string key) => _values.TryGetValue(key, out var v) && v is float f ? f : 0f;

    public string GetString(string key) => _values.TryGetValue(key, out var v) && v is string s ? s : "";

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");

    void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
    }
}
