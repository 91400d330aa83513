// Static front of the progress store, as game code reads and writes keys. An absent key
// reads 0 (or "" for strings); every write is persisted at once.
namespace Compline.Engine;

public static class PlayerPrefs
{
    /// <summary>The store the game uses; hosts set it at start.</summary>
    public static ProgressStore Store { get; set; } = ProgressStore.InMemory();

    public static int GetInt(string key) => Store.GetInt(key);
    public static int GetInt(string key, int defaultValue) => Store.HasKey(key) ? Store.GetInt(key) : defaultValue;
    public static float GetFloat(string key) => Store.GetFloat(key);
    public static float GetFloat(string key, float defaultValue) => Store.HasKey(key) ? Store.GetFloat(key) : defaultValue;
    public static string GetString(string key) => Store.GetString(key);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>Writes go to disk at once; kept for callers that ask.</summary>
    public static void Save() { }
}
