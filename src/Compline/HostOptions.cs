// What the command line asks of one run.
namespace Compline;

public sealed record HostOptions
{
    public bool Headless { get; init; }
    public float FrameDelta { get; init; } = 1f / 60f;
    public string? Scene { get; init; }
    public double? Seconds { get; init; }
    public string? PrefsPath { get; init; }
    public string? SettingsPath { get; init; }
    public IReadOnlyList<(string Key, object Value)> Sets { get; init; } = Array.Empty<(string, object)>();
    public string? ScriptPath { get; init; }
    public string? ReportPath { get; init; }
    public IReadOnlyList<(string Path, double At)> Screenshots { get; init; } = Array.Empty<(string, double)>();
    public bool Validate { get; init; }
    public bool Offline { get; init; }
    public bool Autoplay { get; init; }
    public int Seed { get; init; }
    /// <summary>
    /// Reaches the window only when SizeGiven is true; otherwise Program takes the size from the
    /// settings, so these defaults do not override them.
    /// </summary>
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>--size was given: it wins over the window size in the settings.</summary>
    public bool SizeGiven { get; init; }
    public string? ContentRoot { get; init; }
    /// <summary>
    /// Only turns a Windowed setting into Borderless; a settings file that already names another
    /// display mode keeps it.
    /// </summary>
    public bool Fullscreen { get; init; }
    /// <summary>
    /// Null means the command line did not say, and Program falls back to the settings; false is a
    /// choice of its own and wins over them.
    /// </summary>
    public bool? VSync { get; init; }
    public string? RecordPath { get; init; }
    public string? ReplayPath { get; init; }
    public string? AudioOut { get; init; }
}
