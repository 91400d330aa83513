// The desktop build's own settings, kept apart from the game's progress store in
// $XDG_CONFIG_HOME/compline/settings.json (else ~/.config/compline/settings.json), with the
// same atomic writes, backup and recovery as the store. Every value is kept in range by
// its setter; a file value out of range is clamped on load with a warning naming the line.
// Keys this build does not know are kept and written back, so an older build never strips
// a newer build's settings.
using System.Text.Json;

namespace Compline.Engine;

public sealed partial class DesktopSettings
{
    public const int DefaultWindowWidth = 1280;
    public const int DefaultWindowHeight = 720;
    public const int MinWindowWidth = 320;
    public const int MinWindowHeight = 240;
    public const int MaxWindowSize = 16384;
    public const int MaxFrameCap = 1000;
    /// <summary>Range of the look sensitivity factors (1 is the calibrated default).</summary>
    public const float MinSensitivity = 0.25f, MaxSensitivity = 3f;
    /// <summary>Range of the player's vertical field of view, in degrees (the default is the narrowest).</summary>
    public const float MinFieldOfView = 60f, MaxFieldOfView = 100f, DefaultFieldOfView = 60f;

    /// <summary>The current run's settings, which the game and the backend read; hosts set them at start.</summary>
    public static DesktopSettings Current { get => RunContext.Current.Settings; set => RunContext.Current.Settings = value; }

    float _masterVolume = 1f, _musicVolume = 1f, _effectsVolume = 1f;
    float _mouseSensitivity = 1f, _gamepadSensitivity = 1f;
    int _rateLaterLaunches;
    float _fieldOfView = DefaultFieldOfView;
    int _frameCap;
    int _windowWidth = DefaultWindowWidth, _windowHeight = DefaultWindowHeight;
    StoreFile? _file;

    // Keys of the file this build does not know, in the order they appeared.
    readonly List<KeyValuePair<string, JsonElement>> _unknown = new();

    /// <summary>Mouse and stick look: moving up looks down.</summary>
    public bool InvertY { get; set; }

    /// <summary>Factor on the mouse's calibrated degrees a count.</summary>
    public float MouseSensitivity { get => _mouseSensitivity; set => _mouseSensitivity = ClampSensitivity(value); }

    /// <summary>Factor on the pad's calibrated turning speed.</summary>
    public float GamepadSensitivity { get => _gamepadSensitivity; set => _gamepadSensitivity = ClampSensitivity(value); }

    /// <summary>Key bindings chosen by the player: action name to key name (as input scripts name keys). Actions not listed keep the game's defaults.</summary>
    public Dictionary<string, string> Bindings { get; } = new(StringComparer.Ordinal);

    /// <summary>The store's rate prompt was answered for good (rated or declined).</summary>
    public bool RatePromptDone { get; set; }

    /// <summary>Launches still to pass before the rate prompt, asked "Later", may come back.</summary>
    public int RateLaterLaunches { get => _rateLaterLaunches; set => _rateLaterLaunches = Math.Clamp(value, 0, 1000); }

    /// <summary>Before this UTC time the rate prompt, asked "Later", does not come back (ISO 8601; empty for no wait).</summary>
    public string RateLaterUntil { get; set; } = "";

    /// <summary>Text captions for the sounds that warn of danger.</summary>
    public bool Captions { get; set; } = true;

    /// <summary>Damps the flicker and flash effects for players sensitive to them.</summary>
    public bool ReduceFlashing { get; set; }

    /// <summary>Shows the level's running time on screen, for players who race their best times (off by default).</summary>
    public bool ShowRunTimer { get; set; }

    /// <summary>0..1.</summary>
    public float MasterVolume { get => _masterVolume; set => _masterVolume = ClampVolume(value); }

    /// <summary>0..1.</summary>
    public float MusicVolume { get => _musicVolume; set => _musicVolume = ClampVolume(value); }

    /// <summary>0..1.</summary>
    public float EffectsVolume { get => _effectsVolume; set => _effectsVolume = ClampVolume(value); }

    /// <summary>Windowed, borderless over the whole monitor, or the monitor switched to the chosen resolution.</summary>
    public DisplayMode DisplayMode { get; set; }

    /// <summary>Any full-screen mode. Setting it on keeps a full-screen mode already chosen, else picks borderless (what F11 does).</summary>
    public bool Fullscreen
    {
        get => DisplayMode != DisplayMode.Windowed;
        set => DisplayMode = !value ? DisplayMode.Windowed : DisplayMode == DisplayMode.Windowed ? DisplayMode.Borderless : DisplayMode;
    }

    /// <summary>The player's vertical field of view in degrees, <see cref="MinFieldOfView"/> to <see cref="MaxFieldOfView"/>.</summary>
    public float FieldOfView { get => _fieldOfView; set => _fieldOfView = float.IsNaN(value) ? DefaultFieldOfView : Math.Clamp(value, MinFieldOfView, MaxFieldOfView); }

    public bool VSync { get; set; } = true;

    /// <summary>Frames a second at most; 0 for no cap.</summary>
    public int FrameCap { get => _frameCap; set => _frameCap = Math.Clamp(value, 0, MaxFrameCap); }

    public int WindowWidth { get => _windowWidth; set => _windowWidth = Math.Clamp(value, MinWindowWidth, MaxWindowSize); }

    public int WindowHeight { get => _windowHeight; set => _windowHeight = Math.Clamp(value, MinWindowHeight, MaxWindowSize); }

    /// <summary>The full path of the settings file; null for settings kept in memory only.</summary>
    public string? FilePath => _file?.Path;

    /// <summary>What was wrong with the file's values when it was read (each with its file and line), for the settings screen to show; empty for a clean file.</summary>
    public IReadOnlyList<string> LoadProblems { get; private set; } = Array.Empty<string>();

    /// <summary>True after a save the disk refused, until a later save succeeds.</summary>
    public bool HasUnsavedChanges { get; private set; }

    /// <summary><c>$XDG_CONFIG_HOME/compline/settings.json</c>, else <c>~/.config/compline/settings.json</c>.</summary>
    public static string DefaultPath() => StoragePaths.DefaultSettingsPath();

    /// <summary>Reads the settings at <paramref name="path"/>: defaults when there is no file yet; a bad file is moved aside and its backup or defaults loaded.</summary>
    public static DesktopSettings Load(string path) => Load(path, DiskFileSystem.Instance, static () => DateTime.UtcNow);

    internal static DesktopSettings Load(string path, IStoreFileSystem fs, Func<DateTime> utcNow)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var file = new StoreFile(path, "settings", fs, utcNow);
        var loaded = file.Load(Parse);
        DesktopSettings settings;
        if (loaded is null) settings = new DesktopSettings();
        else
        {
            settings = loaded.Settings;
            foreach (var w in loaded.Warnings) Log.Warning(w);
            settings.LoadProblems = loaded.Warnings;
        }
        settings._file = file;
        return settings;
    }

    /// <summary>Writes the settings atomically; false (with a warning logged) when the disk refused. Settings kept in memory only have nothing to write.</summary>
    public bool Save()
    {
        if (_file is null) return true;
        HasUnsavedChanges = !_file.TryWrite(Serialize());
        // The file now holds the values in use, so it has no bad ones left.
        if (!HasUnsavedChanges) LoadProblems = Array.Empty<string>();
        return !HasUnsavedChanges;
    }

    internal IReadOnlyList<KeyValuePair<string, JsonElement>> UnknownEntries => _unknown;

    // NaN has no place on a slider; it falls back to full volume, the default.
    static float ClampVolume(float v) => float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);

    static float ClampSensitivity(float v) => float.IsNaN(v) ? 1f : Math.Clamp(v, MinSensitivity, MaxSensitivity);
}
