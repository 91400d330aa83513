// Static front of the progress store, as game code reads and writes keys. An absent key
// reads 0 (or "" for strings), as does a key stored with another type; every write is
// persisted at once.
namespace Compline.Engine;

public static class PlayerPrefs
{
    /// <summary>The current run's store; hosts set it at start.</summary>
    public static ProgressStore Store { get => RunContext.Current.Prefs; set => RunContext.Current.Prefs = value; }

    public static int GetInt(string key) => Store.GetInt(key);
    public static int GetInt(string key, int defaultValue) => Store.TryGetInt(key, out int v) ? v : defaultValue;
    public static float GetFloat(string key) => Store.GetFloat(key);
    public static float GetFloat(string key, float defaultValue) => Store.TryGetFloat(key, out float v) ? v : defaultValue;
    public static string GetString(string key) => Store.GetString(key);
    public static string GetString(string key, string defaultValue) => Store.TryGetString(key, out var v) ? v : defaultValue;
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>Every write already goes to disk; this retries one the disk refused. False while values are still unsaved.</summary>
    public static bool Save() => Store.Save();
}
