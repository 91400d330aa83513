// The settings panel on the game's own content: every page shows what the settings file holds,
// each change is applied at once (the window through the backend's display control) and saved,
// keys are rebound by the next key pressed with clashes shown, and over the pause panel Escape
// closes only the settings.
using System.Numerics;
using Compline.Engine;
using Compline.Game;

namespace Compline.Game.Tests.Frontend;

/// <summary>
/// Each test writes a settings file, starts a world that loads it, works the panel and then calls
/// DesktopSettings.Load again. Reading the file back, instead of DesktopSettings.Current, is what
/// proves a change was saved.
/// </summary>
public sealed class SettingsPanelTests : IDisposable
{
    /// <summary>
    /// Child names such as Label, Key and Text repeat from row to row, so those are looked up by
    /// their full path from here.
    /// </summary>
    const string Pages = "Canvas/settingsPanel/Window/Pages/";
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees the settings file
    /// of another.
    /// </summary>
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("compline-settings-");
    string SettingsPath => Path.Combine(_dir.FullName, "settings.json");

    public void Dispose() => _dir.Delete(true);

    /// <summary>A window that records the display changes asked of it.</summary>
    sealed class RecordingWindow : IPlatformBackend, IDisplayControl
    {
        /// <summary>
        /// The world's own backend, which still answers for screen size, input and text measuring,
        /// so clicks and layout work as before while display calls are recorded.
        /// </summary>
        readonly IPlatformBackend _inner;
        /// <summary>
        /// One entry per ApplyDisplay call, in call order, so the last entry is the latest state
        /// asked for.
        /// </summary>
        public readonly List<(DisplayMode Mode, int Width, int Height, bool VSync, int Cap)> Applied = new();
        public RecordingWindow(IPlatformBackend inner) => _inner = inner;
        public string Name => "recording";
        public bool IsHeadless => true;
        public bool QuitRequested => false;
        public Vector2 ScreenSize => _inner.ScreenSize;
        public void PollInput(InputState input) => _inner.PollInput(input);
        public void Render(Runtime rt) { }
        public bool SaveScreenshot(string path) => false;
        public ITextMeasurer TextMeasurer => _inner.TextMeasurer;
        public IAudioOutput? Audio => null;
        public void Dispose() { }
        public DisplayMode DisplayMode { get; private set; }
        /// <summary>
        /// The resolution list and the borderless note are checked against this size: 3840 x 2160
        /// is larger and must not be offered.
        /// </summary>
        public (int Width, int Height) MonitorSize => (2560, 1440);
        public void ApplyDisplay(DisplayMode mode, int width, int height, bool vsync, int frameCap)
        {
            DisplayMode = mode;
            Applied.Add((mode, width, height, vsync, frameCap));
        }
    }

    /// <summary>
    /// Opens the menu on a settings file prepared by the stored callback; with no callback the file
    /// holds the defaults. The settings are saved and then loaded afresh before the scene starts,
    /// so the panel shows what went through the file. The caller disposes the world.
    /// </summary>
    FrontWorld Menu(Action<DesktopSettings>? stored = null)
    {
        var s = DesktopSettings.Load(SettingsPath);
        stored?.Invoke(s);
        s.Save();
        var w = new FrontWorld("MainMenu", beforeStart: () => DesktopSettings.Current = DesktopSettings.Load(SettingsPath));
        w.Host.Frame();
        return w;
    }

    [Fact]
    public void Every_page_shows_the_stored_settings_and_each_change_is_applied_at_once_and_saved()
    {
        using var w = Menu(s =>
        {
            s.Captions = false; s.ShowRunTimer = true;
            s.DisplayMode = DisplayMode.Fullscreen; s.WindowWidth = 1600; s.WindowHeight = 900; s.VSync = false; s.FrameCap = 144; s.FieldOfView = 90;
            s.GamepadSensitivity = 2f; s.MusicVolume = 0.3f; s.EffectsVolume = 0.6f;
        });
        var window = new RecordingWindow(w.Runtime.Backend);
        // Attached before the panel opens, so the pages meet a window with display control, and
        // after the world is built, so only calls from here on are recorded.
        w.Runtime.AttachBackend(window);
        w.Click("OpenSettings");
        var panel = w.Find<SettingsPanel>("settingsPanel");
        Assert.Equal("Game", panel.Page);
        Assert.False(w.Find<Toggle>("Captions").isOn);
        Assert.True(w.Find<Toggle>("RunTimer").isOn);

        w.Click("DisplayTab");
        Assert.Equal("Fullscreen", w.Find<Text>(Pages + "Display/DisplayModeList/Label").text);
        var resolutions = w.Find<Dropdown>("ResolutionList");
        Assert.Equal("1600 x 900", w.Find<Text>(Pages + "Display/ResolutionList/Label").text);
        Assert.DoesNotContain(resolutions.options, o => o.text == "3840 x 2160");
        Assert.False(w.Find<Toggle>("VSync").isOn);
        Assert.Equal("144 fps", w.Find<Text>(Pages + "Display/FrameCapList/Label").text);
        Assert.Equal(90f, w.Find<Slider>("FieldOfView").value);
        Assert.Equal("90°", w.Host.Frame().Runtime.Scenes.ActiveScene.AllObjects().Single(o => o.Name == "FieldOfViewValue").GetComponent<Text>()!.text);

        w.Click("ControlsTab");
        Assert.Equal(2f, w.Find<Slider>("GamepadSensitivity").value);
        w.Click("SoundTab");
        Assert.Equal((1f, 0.3f, 0.6f), (w.Find<Slider>("MasterVolume").value, w.Find<Slider>("MusicVolume").value, w.Find<Slider>("EffectsVolume").value));
        // Filling the widgets from the stored values must not count as changing them: every page
        // has been shown except Keys, and the window has been asked for nothing.
        Assert.Empty(window.Applied);

        // Display choices reach the window as they are made.
        w.Click("DisplayTab");
        // The dropdown's value is an index, so the cast relies on the options standing in the
        // order of the DisplayMode members.
        w.Find<Dropdown>("DisplayModeList").value = (int)DisplayMode.Windowed;
        resolutions.value = resolutions.options.FindIndex(o => o.text == "1920 x 1080");
        w.Click("VSync");
        var caps = w.Find<Dropdown>("FrameCapList");
        caps.value = caps.options.FindIndex(o => o.text == "60 fps");
        // Each call carries the whole display state. Mode, resolution, VSync and cap make four
        // calls, and the last holds all four choices.
        Assert.Equal((DisplayMode.Windowed, 1920, 1080, true, 60), window.Applied[^1]);
        Assert.Equal(4, window.Applied.Count);
        // The panel is still open here, so the file is written with each choice and not on
        // closing.
        Assert.Equal((DisplayMode.Windowed, 1920, 1080), (DesktopSettings.Load(SettingsPath).DisplayMode, DesktopSettings.Load(SettingsPath).WindowWidth, DesktopSettings.Load(SettingsPath).WindowHeight));
        // Borderless takes the monitor as it is: there is no resolution to choose.
        w.Find<Dropdown>("DisplayModeList").value = (int)DisplayMode.Borderless;
        Assert.False(resolutions.interactable);
        Assert.Contains("2560 x 1440", w.Find<Text>("DisplayNote").text);

        w.Find<Slider>("FieldOfView").value = 75.4f;
        // The clicks flip the stored values: Captions goes from false to true, RunTimer from true
        // to false.
        w.Click("GameTab").Click("Captions").Click("RunTimer");
        w.Click("ControlsTab");
        w.Find<Slider>("GamepadSensitivity").value = 0.5f;
        w.Click("SoundTab");
        w.Find<Slider>("MusicVolume").value = 0.8f;
        w.Find<Slider>("EffectsVolume").value = 0.1f;
        // The volumes are in use before the panel is closed.
        Assert.Equal((0.8f, 0.1f), (DesktopSettings.Current.MusicVolume, DesktopSettings.Current.EffectsVolume));
        w.Click("CloseSettings");

        var back = DesktopSettings.Load(SettingsPath);
        // The field of view is kept in whole degrees: the 75.4 set on the slider comes back as 75.
        Assert.Equal((75f, true, false, 0.5f), (back.FieldOfView, back.Captions, back.ShowRunTimer, back.GamepadSensitivity));
        Assert.Equal((0.8f, 0.1f, DisplayMode.Borderless), (back.MusicVolume, back.EffectsVolume, back.DisplayMode));
        // Nothing of it went to the progress store.
        Assert.False(PlayerPrefs.HasKey("FieldOfView") || PlayerPrefs.HasKey("MusicVolume"));
        w.Host.AssertNoExceptions();
    }

    // A hand-edited file's bad values are named on the settings screen, with their line, until a save writes the file good.
    [Fact]
    public void Bad_values_in_the_file_are_shown_on_the_settings_screen_until_a_save_mends_the_file()
    {
        File.WriteAllText(SettingsPath, "{\n  \"FieldOfView\": 150,\n  \"DisplayMode\": \"Huge\",\n  \"MasterVolume\": \"loud\",\n  \"InvertY\": true\n}\n");
        using var w = new FrontWorld("MainMenu", beforeStart: () => DesktopSettings.Current = DesktopSettings.Load(SettingsPath));
        w.Host.Frame();
        w.Click("OpenSettings");
        var note = w.Find<Text>(Pages + "Game/FileProblems").text;
        Assert.Contains($"{SettingsPath}:2: FieldOfView 150 is outside 60..100; using 100", note);
        Assert.Contains($"{SettingsPath}:3: DisplayMode must be one of", note);
        // Three values are bad; the note spells out two and only counts the third, so it stays
        // short.
        Assert.Contains("(and 1 more in the log)", note);
        // The good values and the mended ones are what the game uses.
        Assert.Equal((100f, DisplayMode.Windowed, 1f, true), (DesktopSettings.Current.FieldOfView, DesktopSettings.Current.DisplayMode, DesktopSettings.Current.MasterVolume, DesktopSettings.Current.InvertY));

        // A change to an unrelated setting is enough: the save writes the whole file, mended
        // values included, so the next load finds nothing to report.
        w.Click("ReduceFlashing");
        Assert.Equal("", w.Find<Text>(Pages + "Game/FileProblems").text);
        Assert.Empty(DesktopSettings.Load(SettingsPath).LoadProblems);
        w.Host.AssertNoExceptions();
    }

    [Fact]
    public void Headless_the_display_choices_are_kept_for_the_next_launch()
    {
        // No RecordingWindow is attached here, so the choice is checked in the file and the note
        // has to tell the player when it takes effect.
        using var w = Menu();
        w.Click("OpenSettings").Click("DisplayTab");
        Assert.Contains("next launch", w.Find<Text>("DisplayNote").text);
        w.Find<Dropdown>("DisplayModeList").value = (int)DisplayMode.Fullscreen;
        Assert.Equal(DisplayMode.Fullscreen, DesktopSettings.Load(SettingsPath).DisplayMode);
        w.Host.AssertNoExceptions();
    }

    /// <summary>
    /// The Keys page has one row per action, named by KeyBindings.NameOf; these three helpers reach
    /// the row's button, its key text and its clash text, which is empty when no other action
    /// shares the key.
    /// </summary>
    static Button KeyButton(FrontWorld w, BindableAction a) => w.Find<Button>($"{Pages}Keys/{KeyBindings.NameOf(a)}/Key");
    static string KeyText(FrontWorld w, BindableAction a) => w.Find<Text>($"{Pages}Keys/{KeyBindings.NameOf(a)}/Key/Text").text;
    static string Clash(FrontWorld w, BindableAction a) => w.Find<Text>($"{Pages}Keys/{KeyBindings.NameOf(a)}/Clash").text;

    [Fact]
    public void A_key_is_rebound_by_the_next_key_pressed_clashes_are_shown_and_reset_puts_every_key_back()
    {
        using var w = Menu();
        w.Click("OpenSettings").Click("KeysTab");
        var panel = w.Find<SettingsPanel>("settingsPanel");
        foreach (var b in KeyBindings.All)
        {
            Assert.Equal(b.Label, w.Find<Text>($"{Pages}Keys/{KeyBindings.NameOf(b.Action)}/Label").text);
            Assert.Equal(KeyBindings.KeyLabel(b.Default), KeyText(w, b.Action));
            Assert.Equal("", Clash(w, b.Action));
        }

        // Jump onto the act key: both rows say so, and the note names the key.
        KeyButton(w, BindableAction.Jump).onClick.Invoke();
        Assert.Equal(BindableAction.Jump, panel.Capturing);
        Assert.Equal("press a key", KeyText(w, BindableAction.Jump));
        w.Host.Press(Key.E);
        Assert.Null(panel.Capturing);
        Assert.Equal(Key.E, KeyBindings.Get(BindableAction.Jump));
        Assert.Equal("E", KeyText(w, BindableAction.Jump));
        // A clash does not refuse the new key. Both actions keep E, and each row names the other
        // one.
        Assert.Equal("also Act on what you aim at", Clash(w, BindableAction.Jump));
        Assert.Equal("also Jump", Clash(w, BindableAction.Act));
        Assert.Contains("E: Jump, Act on what you aim at", w.Find<Text>("ConflictNote").text);
        Assert.Equal("E", DesktopSettings.Load(SettingsPath).Bindings["Jump"]);

        // Escape while waiting keeps the old key and leaves the panel open; the next Escape closes it.
        KeyButton(w, BindableAction.Pause).onClick.Invoke();
        w.Host.Press(Key.Escape);
        Assert.Null(panel.Capturing);
        // Escape only cancels the wait and is not taken as the new key, so Pause stays on P.
        Assert.Equal(Key.P, KeyBindings.Get(BindableAction.Pause));
        Assert.True(w.Any("settingsPanel").activeSelf);

        // A second click on the same key stops waiting; moving to another page does too.
        KeyButton(w, BindableAction.Cut).onClick.Invoke();
        KeyButton(w, BindableAction.Cut).onClick.Invoke();
        Assert.Null(panel.Capturing);
        KeyButton(w, BindableAction.Cut).onClick.Invoke();
        w.Click("SoundTab");
        Assert.Null(panel.Capturing);
        // If a wait were still running, this press would bind Cut to X; finding C below shows that
        // the page change ended it.
        w.Host.Press(Key.X);
        Assert.Equal(Key.C, KeyBindings.Get(BindableAction.Cut));

        w.Click("KeysTab").Click("ResetBindings");
        Assert.Equal(Key.Space, KeyBindings.Get(BindableAction.Jump));
        Assert.Equal("", w.Find<Text>("ConflictNote").text);
        Assert.Equal("", Clash(w, BindableAction.Act));
        // An action on its default key needs no entry, so after a reset the saved table is empty.
        Assert.Empty(DesktopSettings.Load(SettingsPath).Bindings);

        w.Host.Press(Key.Escape);
        Assert.False(w.Any("settingsPanel").activeSelf);
        w.Host.AssertNoExceptions();
    }

    [Fact]
    public void Over_the_pause_panel_the_settings_take_the_keys_and_the_field_of_view_follows_at_once()
    {
        // The file is prepared by hand because Menu opens the main menu, and this test starts in
        // the gameplay scene.
        var s = DesktopSettings.Load(SettingsPath);
        s.Save();
        using var w = new FrontWorld(GameManager.GamePlayScene, beforeStart: () => DesktopSettings.Current = DesktopSettings.Load(SettingsPath));
        // The player comes in when the opening ends.
        w.Host.Until(() => GameObject.Find("Player/Camera") != null, 30, "the player");
        // The same camera object is read again after the slider moves, so the new angle has to
        // reach the running level without a reload.
        var camera = w.Find<Camera>("Player/Camera");
        Assert.Equal(60f, camera.fieldOfView);

        var gm = GameManager.instance!;
        gm.PauseGame();
        w.Host.Frame();
        w.Click("OpenSettings");
        Assert.True(w.Any("settingsPanel").activeInHierarchy);
        w.Click("DisplayTab");
        w.Find<Slider>("FieldOfView").value = 95f;
        // The angle is read only after a frame has run, which gives the level its chance to take
        // the new value.
        w.Host.Frame();
        Assert.Equal(95f, camera.fieldOfView);

        // The pause key pressed while a binding waits is the new key, not a resume.
        w.Click("KeysTab");
        KeyButton(w, BindableAction.Pause).onClick.Invoke();
        w.Host.Press(Key.O);
        Assert.Equal(Key.O, KeyBindings.Get(BindableAction.Pause));
        // The level is still paused: the press of O was used up by the binding and did not also
        // act as the pause key.
        Assert.True(gm.pausePanel.activeSelf);

        // Escape closes the settings only; the next one resumes the level.
        w.Host.Press(Key.Escape);
        Assert.False(w.Any("settingsPanel").activeSelf);
        Assert.True(gm.pausePanel.activeSelf);
        // Pause is bound to O by now, yet Escape still resumes, so rebinding does not take that
        // way out from the player.
        w.Host.Press(Key.Escape);
        Assert.False(gm.pausePanel.activeSelf);
        Assert.Equal(95f, DesktopSettings.Load(SettingsPath).FieldOfView);
        w.Host.AssertNoExceptions();
    }
}
