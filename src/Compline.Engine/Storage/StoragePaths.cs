// Where the desktop build keeps its files, after the XDG base directory rules: progress
// under $XDG_DATA_HOME (else ~/.local/share), settings under $XDG_CONFIG_HOME (else
// ~/.config), each in a "compline" folder; the log sits beside the progress store.
namespace Compline.Engine;

public static class StoragePaths
{
    public const string AppFolder = "compline";
    public const string ProgressFileName = "progress.json";
    public const string SettingsFileName = "settings.json";
    public const string LogFileName = "compline.log";

    public static string DefaultProgressPath() =>
        Path.Combine(BaseDirectory("XDG_DATA_HOME", Path.Combine(".local", "share")), AppFolder, ProgressFileName);

    public static string DefaultSettingsPath() =>
        Path.Combine(BaseDirectory("XDG_CONFIG_HOME", ".config"), AppFolder, SettingsFileName);

    /// <summary>"compline.log" in the folder of the progress store at <paramref name="progressPath"/>.</summary>
    public static string LogFileFor(string progressPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(progressPath);
        return Path.Combine(Path.GetDirectoryName(Path.GetFullPath(progressPath))!, LogFileName);
    }

    static string BaseDirectory(string variable, string underHome) =>
        BaseDirectory(Environment.GetEnvironmentVariable(variable), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), underHome);

    /// <summary>The variable's value when it is an absolute path (the XDG rules ignore empty and relative ones), else the folder under home.</summary>
    internal static string BaseDirectory(string? value, string? home, string underHome)
    {
        if (!string.IsNullOrEmpty(value) && Path.IsPathFullyQualified(value)) return value;
        // Without a home folder (a bare service account) the working folder is the one place left.
        if (string.IsNullOrEmpty(home)) home = Directory.GetCurrentDirectory();
        return Path.Combine(home, underHome);
    }
}
