/*
 * Checks how the settings object loads, clamps, saves and recovers its JSON file. Tests write a
 * file into a temporary StoreFolder, call Load, then look at the properties and at the warnings
 * the folder collected. Tests that save load the path again, so what they compare has been through
 * the disk. All loads here use one fixed clock, which makes the names of files set aside
 * predictable. Most tests use the real disk; the one about a refused save puts FaultyFileSystem
 * between the settings and the disk.
 */
using System.Text.Json;
using Compline.Engine;

namespace Compline.Engine.Tests.Storage;

public class DesktopSettingsTests
{
    /// <summary>
    /// The time ends up in the name of a corrupt file that is moved aside, as
    /// .corrupt-20240102T030405Z, so it has to be fixed for the test to find that file.
    /// </summary>
    static readonly DateTime Now = new(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc);

    /// <summary>
    /// Goes to the real disk even in the test whose own settings object uses a faulty one, so it
    /// reads what the disk truly holds.
    /// </summary>
    static DesktopSettings Load(string path) => DesktopSettings.Load(path, DiskFileSystem.Instance, () => Now);

    /// <summary>
    /// Used on a load without a file and on a plain new object, which must agree. A changed default
    /// has to be changed here too.
    /// </summary>
    static void AssertDefaults(DesktopSettings s)
    {
        Assert.False(s.InvertY);
        Assert.False(s.ReduceFlashing);
        Assert.Equal(1f, s.MasterVolume);
        Assert.Equal(1f, s.MusicVolume);
        Assert.Equal(1f, s.EffectsVolume);
        Assert.False(s.Fullscreen);
        Assert.Equal(DisplayMode.Windowed, s.DisplayMode);
        Assert.Equal(60f, s.FieldOfView);
        Assert.True(s.Captions);
        Assert.True(s.VSync);
        Assert.Equal(0, s.FrameCap);
        Assert.Equal(1280, s.WindowWidth);
        Assert.Equal(720, s.WindowHeight);
    }

    [Fact]
    public void No_file_yet_gives_the_defaults_and_save_writes_them_back_changed()
    {
        using var folder = new StoreFolder();
        // The compline folder does not exist yet, so a successful Save below also shows that the
        // folder gets made on the way.
        var path = Path.Combine(folder.Dir, "compline", "settings.json");

        var s = Load(path);
        AssertDefaults(s);
        AssertDefaults(new DesktopSettings());
        Assert.Empty(folder.Warnings);
        // Loading alone must not create the file; only Save does.
        Assert.False(File.Exists(path));

        s.InvertY = true;
        s.ReduceFlashing = true;
        s.MasterVolume = 0.25f;
        s.MusicVolume = 0.3f;
        s.EffectsVolume = 0f;
        // Only DisplayMode is set, yet Fullscreen reads true after the reload, so the two
        // properties share one state.
        s.DisplayMode = DisplayMode.Fullscreen;
        s.FieldOfView = 85;
        s.Captions = false;
        s.MouseSensitivity = 0.5f;
        s.GamepadSensitivity = 2f;
        s.ShowRunTimer = true;
        s.VSync = false;
        s.FrameCap = 144;
        s.WindowWidth = 1920;
        s.WindowHeight = 1080;
        Assert.True(s.Save());

        var back = Load(path);
        Assert.True(back.InvertY);
        Assert.True(back.ReduceFlashing);
        Assert.Equal(0.25f, back.MasterVolume);
        Assert.Equal(0.3f, back.MusicVolume);
        Assert.Equal(0f, back.EffectsVolume);
        Assert.True(back.Fullscreen);
        Assert.Equal(DisplayMode.Fullscreen, back.DisplayMode);
        Assert.Equal(85f, back.FieldOfView);
        Assert.False(back.Captions);
        Assert.Equal((0.5f, 2f, true), (back.MouseSensitivity, back.GamepadSensitivity, back.ShowRunTimer));
        Assert.False(back.VSync);
        Assert.Equal(144, back.FrameCap);
        Assert.Equal(1920, back.WindowWidth);
        Assert.Equal(1080, back.WindowHeight);
        Assert.Empty(folder.Warnings);
        // The header marks the file as settings, and the space after the colon shows that the
        // output is indented for reading.
        Assert.Contains("\"format\": \"compline-settings\"", File.ReadAllText(path));
    }

    [Fact]
    public void Setters_keep_values_in_range()
    {
        // The setters clamp instead of throwing. Too large or too small goes to the nearest limit,
        // so 2 becomes 1 and -1 becomes 0. NaN has no nearest limit and gives the default, which
        // is why EffectsVolume ends at 1 and not at 0.
        var s = new DesktopSettings { MasterVolume = 2f, MusicVolume = -1f, EffectsVolume = float.NaN, FrameCap = -30, WindowWidth = 10, WindowHeight = 100_000, FieldOfView = 10 };
        Assert.Equal(60f, s.FieldOfView);
        s.FieldOfView = float.NaN;
        Assert.Equal(60f, s.FieldOfView);
        s.FieldOfView = 1000;
        Assert.Equal(100f, s.FieldOfView);
        Assert.Equal(1f, s.MasterVolume);
        Assert.Equal(0f, s.MusicVolume);
        Assert.Equal(1f, s.EffectsVolume);
        Assert.Equal(0, s.FrameCap);
        // The width of 10 and the height of 100000 go to opposite ends, so one line checks the
        // lower limit and the next the upper one.
        Assert.Equal(DesktopSettings.MinWindowWidth, s.WindowWidth);
        Assert.Equal(DesktopSettings.MaxWindowSize, s.WindowHeight);
    }

    /// <summary>
    /// Each row holds a key, its JSON text, the resulting property as invariant text and a part of
    /// the warning. A number out of range is clamped, so 1.5 gives 1, while a value of the wrong
    /// kind gives the default. 1e12 does not fit an int but must still clamp to 16384. The string
    /// "2" is refused as a display mode although enum parsing in .NET would accept digits.
    /// </summary>
    [Theory]
    [InlineData("MasterVolume", "1.5", "1", "MasterVolume 1.5 is outside 0..1; using 1")]
    [InlineData("MusicVolume", "-0.25", "0", "MusicVolume -0.25 is outside 0..1; using 0")]
    [InlineData("FrameCap", "-5", "0", "FrameCap -5 is outside 0..1000; using 0")]
    [InlineData("FrameCap", "59.5", "0", "FrameCap must be a whole number; using 0")]
    [InlineData("WindowWidth", "100", "320", "WindowWidth 100 is outside 320..16384")]
    [InlineData("WindowHeight", "1e12", "16384", "WindowHeight 1000000000000 is outside 240..16384")]
    [InlineData("EffectsVolume", "\"loud\"", "1", "EffectsVolume must be a number in 0..1; using 1")]
    [InlineData("InvertY", "\"yes\"", "False", "InvertY must be true or false; using false")]
    [InlineData("VSync", "0", "True", "VSync must be true or false; using true")]
    [InlineData("Fullscreen", "{\"on\": true}", "False", "Fullscreen must be true or false")]
    [InlineData("DisplayMode", "\"Huge\"", "Windowed", "DisplayMode must be one of \"Windowed\", \"Borderless\", \"Fullscreen\"")]
    [InlineData("DisplayMode", "\"2\"", "Windowed", "DisplayMode must be one of")]
    [InlineData("DisplayMode", "true", "Windowed", "DisplayMode must be one of")]
    [InlineData("FieldOfView", "150", "100", "FieldOfView 150 is outside 60..100; using 100")]
    [InlineData("FieldOfView", "\"wide\"", "60", "FieldOfView must be a number in 60..100; using 60")]
    [InlineData("Captions", "1", "True", "Captions must be true or false; using true")]
    public void A_bad_value_costs_only_that_value_with_a_warning_naming_file_and_line(string key, string json, string expected, string warning)
    {
        using var folder = new StoreFolder();
        var path = folder.PathOf("settings.json");
        File.WriteAllText(path, $"{{\n  \"ReduceFlashing\": true,\n  \"{key}\": {json},\n  \"Gamma\": 1.2\n}}\n");

        var s = Load(path);

        // The JSON key and the property share their name, so reflection lets one test body serve
        // properties of different types.
        var value = typeof(DesktopSettings).GetProperty(key)!.GetValue(s)!;
        Assert.Equal(expected, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
        // The values around the bad one still load.
        Assert.True(s.ReduceFlashing);
        Assert.Single(s.UnknownEntries);
        // Exactly one warning, so the unknown Gamma entry is kept without any complaint.
        var w = Assert.Single(folder.Warnings);
        Assert.StartsWith($"settings: {path}:3: ", w);
        Assert.Contains(warning, w);
        Assert.True(File.Exists(path));
    }

    [Theory]
    [InlineData("\"Banana\"", "\"Banana\" is not a key that can be bound")]
    [InlineData("\"Escape\"", "\"Escape\" is not a key that can be bound")]
    [InlineData("\"\"", "\"\" is not a key that can be bound")]
    [InlineData("7", "Bindings.Jump must be a key name")]
    public void A_binding_that_is_not_a_key_costs_only_that_binding(string json, string warning)
    {
        using var folder = new StoreFolder();
        var path = folder.PathOf("settings.json");
        // Jump sits between two good bindings, so the result shows that the entries before and
        // after the refused one both load.
        File.WriteAllText(path, "{\n  \"Bindings\": {\"Use\": \"Q\",\n    \"Jump\": " + json + ", \"Lean\": \"Z\"}\n}\n");
        var s = Load(path);
        // The refused Jump is absent from the dictionary; it is not stored with an empty or
        // default key.
        Assert.Equal(new Dictionary<string, string> { ["Use"] = "Q", ["Lean"] = "Z" }, s.Bindings);
        var w = Assert.Single(folder.Warnings);
        Assert.StartsWith($"settings: {path}:", w);
        Assert.Contains(warning, w);
    }

    // An older file says only "Fullscreen"; "DisplayMode" says which kind, wherever it stands.
    [Theory]
    [InlineData("\"Fullscreen\": true", DisplayMode.Borderless)]
    [InlineData("\"Fullscreen\": false", DisplayMode.Windowed)]
    [InlineData("\"DisplayMode\": \"Fullscreen\", \"Fullscreen\": false", DisplayMode.Fullscreen)]
    [InlineData("\"Fullscreen\": true, \"DisplayMode\": \"windowed\"", DisplayMode.Windowed)]
    [InlineData("\"Fullscreen\": true, \"DisplayMode\": \"Huge\"", DisplayMode.Borderless)]
    public void The_display_mode_comes_from_DisplayMode_else_from_the_older_Fullscreen_switch(string entries, DisplayMode expected)
    {
        using var folder = new StoreFolder();
        var path = folder.PathOf("settings.json");
        // In the last row the unreadable "Huge" counts as absent, so the older switch decides and
        // gives Borderless, not the default Windowed. The row before it shows that mode names are
        // matched without regard to case.
        File.WriteAllText(path, "{" + entries + "}");
        Assert.Equal(expected, Load(path).DisplayMode);
    }

    [Fact]
    public void Keys_this_build_does_not_know_survive_a_load_and_save()
    {
        using var folder = new StoreFolder();
        var path = folder.PathOf("settings.json");
        // The unknown entries are a string, an object with a nested array, and a number, so
        // keeping them means keeping any shape of JSON and not just plain values.
        File.WriteAllText(path, """
            {
              "format": "compline-settings",
              "version": 1,
              "Subtitles": "large",
              "InvertY": true,
              // a newer build's key bindings
              "Keys": { "Use": "E", "Throw": ["G", "Mouse2"] },
              "Gamma": 1.2
            }
            """);

        var s = Load(path);
        Assert.True(s.InvertY);
        s.MasterVolume = 0.5f;
        Assert.True(s.Save());

        // JsonDocument.Parse refuses comments by default, so this also proves that the saved file
        // is strict JSON although the loaded one had a comment in it.
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        Assert.Equal("large", root.GetProperty("Subtitles").GetString());
        Assert.Equal("G", root.GetProperty("Keys").GetProperty("Throw")[0].GetString());
        Assert.Equal(1.2, root.GetProperty("Gamma").GetDouble());
        Assert.Equal(0.5, root.GetProperty("MasterVolume").GetDouble());
        Assert.True(root.GetProperty("InvertY").GetBoolean());
        // The three are Subtitles, Keys and Gamma. The format and version headers are not counted
        // as unknown.
        Assert.Equal(3, Load(path).UnknownEntries.Count);
        Assert.Empty(folder.Warnings);
    }

    [Fact]
    public void A_corrupt_settings_file_is_moved_aside_and_its_backup_loaded()
    {
        using var folder = new StoreFolder();
        var path = folder.PathOf("settings.json");
        var s = Load(path);
        s.InvertY = true;
        // The first save has no earlier file to copy. The second one copies this version, with
        // InvertY true and FrameCap still 0, to the backup before it writes FrameCap 60.
        s.Save();
        s.FrameCap = 60;
        s.Save();
        File.WriteAllText(path, "{\"InvertY\": tru");

        var back = Load(path);

        // The backup is the version before the last save.
        Assert.True(back.InvertY);
        Assert.Equal(0, back.FrameCap);
        Assert.True(File.Exists(path + ".corrupt-20240102T030405Z"));
        Assert.Contains(folder.Warnings, w => w.Contains(path + " is corrupt (line 1"));
        Assert.Contains(folder.Warnings, w => w.Contains("loaded the backup"));
    }

    [Fact]
    public void A_save_the_disk_refuses_leaves_the_old_file_and_is_retried_by_the_next_save()
    {
        using var folder = new StoreFolder();
        var path = folder.PathOf("settings.json");
        // With PowerCut off only the chosen step fails and later file calls work, as on a full
        // disk.
        var fs = new FaultyFileSystem { PowerCut = false };
        var s = DesktopSettings.Load(path, fs, () => Now);
        s.MasterVolume = 0.5f;
        Assert.True(s.Save());

        // FailAt clears itself when it strikes, so the second Save further down succeeds without
        // any reset here.
        fs.FailAt = WriteStep.Rename;
        s.MasterVolume = 0.2f;
        Assert.False(s.Save());
        Assert.True(s.HasUnsavedChanges);
        Assert.Equal(0.5f, Load(path).MasterVolume);
        Assert.Contains(folder.Warnings, w => w.StartsWith("settings: could not write " + path, StringComparison.Ordinal));

        // No property changed since the refused save. The reload below gives 0.2 only if the
        // settings still knew that they had something to write.
        Assert.True(s.Save());
        Assert.Equal(0.2f, Load(path).MasterVolume);
    }
}
