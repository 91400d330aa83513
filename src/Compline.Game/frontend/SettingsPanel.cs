// The settings panel of the main menu and of the level's pause panel: five pages behind tabs.
//   Game: captions, reduce flashing, the run timer, "Remove ads" (through the ad facade).
//   Display: display mode, resolution, vsync, frame cap (applied to the window at once) and
//     the field of view.
//   Controls: mouse and gamepad sensitivity, invert Y.
//   Sound: master, music and effects volumes.
//   Keys: every rebindable action with its key; a click on a key waits for the next key
//     pressed (Escape keeps the old one), actions sharing a key are marked, and one button
//     puts them all back.
// Everything is kept in the desktop settings file, never in the progress store (the mouse
// slider also writes the "Sensitivity" key the touch look reads). The widgets show the current
// values each time the panel opens; a change takes effect at once, and the file is written
// when a switch flips or the panel closes (not on every step of a slider drag). Escape (or the
// pad's east button) closes the panel; the pause panel under it stays up.
namespace Compline.Game;

public class SettingsPanel : Component
{
    public Toggle InvertY = null!;
    public Toggle ReduceFlashing = null!;
    public Toggle Captions = null!;
    public Toggle RunTimer = null!;
    public Slider MasterVolume = null!;
    public Slider MusicVolume = null!;
    public Slider EffectsVolume = null!;
    public Slider MouseSensitivity = null!;
    public Slider GamepadSensitivity = null!;
    public Dropdown DisplayModeList = null!;
    public Dropdown ResolutionList = null!;
    public Toggle VSync = null!;
    public Dropdown FrameCapList = null!;
    public Slider FieldOfView = null!;
    public Text DisplayNote = null!;
    public Text ConflictNote = null!;
    public Text FileProblems = null!;
    public Button RemoveAds = null!;
    public Text RemoveAdsLabel = null!;
    /// <summary>One child a page (Game, Display, Controls, Sound, Keys), each with its tab (GameTab, DisplayTab...) under <see cref="Tabs"/>.</summary>
    public Transform Pages = null!;
    public Transform Tabs = null!;
    public string removeAdsText = "Remove ads";
    public string adsRemovedText = "Ads removed";
    public string waitingForKeyText = "press a key";

    /// <summary>The frame caps offered; 0 is none.</summary>
    public static readonly int[] FrameCaps = { 0, 30, 60, 120, 144, 165, 240 };

    static readonly string[] s_modeNames = { "Windowed", "Borderless fullscreen", "Fullscreen" };
    static readonly Key[] s_keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    static readonly Color s_tabOn = new(0.55f, 0.11f, 0.08f, 1f), s_tabOff = new(0.23f, 0.17f, 0.15f, 1f);
    static readonly Color s_keyText = new(0.9f, 0.87f, 0.83f, 1f), s_clashText = new(0.88f, 0.35f, 0.29f, 1f), s_dimText = new(0.45f, 0.43f, 0.41f, 1f);

    bool _unsaved;
    List<(int Width, int Height)> _resolutions = new();
    string _page = "Game";
    DisplayMode _shownMode;

    /// <summary>The action waiting for its new key, if any.</summary>
    public BindableAction? Capturing { get; private set; }

    /// <summary>The page shown (Game, Display, Controls, Sound, Keys).</summary>
    public string Page => _page;

    /// <summary>The open settings panel of the running scene, if any.</summary>
    public static SettingsPanel? Open => Runtime.CurrentOrNull == null ? null : FindObjectOfType<SettingsPanel>();

    protected override void OnEnable()
    {
        Capturing = null;
        ShowValues();
        showPage(_page);
    }

    protected override void OnDisable()
    {
        Capturing = null;
        if (_unsaved) Save();
    }

    protected override void Update()
    {
        // F11 switches the display mode behind the open panel.
        if (DesktopSettings.Current.DisplayMode != _shownMode) ShowDisplay();
        var input = Runtime.Current.Input;
        if (Capturing is { } action)
        {
            if (input.GetKeyDown(Key.Escape)) { Capturing = null; ShowBindings(); return; }
            foreach (var k in s_keys)
                if (input.GetKeyDown(k)) { Bind(action, k); return; }
            return;
        }
        // The dialogs of the ad layer own Escape while they are up.
        if ((input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.East)) && !input.PointerConsumed) gameObject.SetActive(false);
    }

    /// <summary>Puts every widget at the settings' current value, without raising its change.</summary>
    public void ShowValues()
    {
        var s = DesktopSettings.Current;
        InvertY?.SetIsOnWithoutNotify(s.InvertY);
        ReduceFlashing?.SetIsOnWithoutNotify(s.ReduceFlashing);
        Captions?.SetIsOnWithoutNotify(s.Captions);
        RunTimer?.SetIsOnWithoutNotify(s.ShowRunTimer);
        MasterVolume?.SetValueWithoutNotify(s.MasterVolume);
        MusicVolume?.SetValueWithoutNotify(s.MusicVolume);
        EffectsVolume?.SetValueWithoutNotify(s.EffectsVolume);
        MouseSensitivity?.SetValueWithoutNotify(s.MouseSensitivity);
        GamepadSensitivity?.SetValueWithoutNotify(s.GamepadSensitivity);
        FieldOfView?.SetValueWithoutNotify(s.FieldOfView);
        VSync?.SetIsOnWithoutNotify(s.VSync);
        ShowDisplay();
        ShowBindings();
        ShowAdsState();
        ShowFileProblems(s);
    }

    // A hand-edited file's bad values were replaced by defaults on load: say so where the player
    // looks for the setting, not only in the log (a save writes the file good again and clears them).
    void ShowFileProblems(DesktopSettings s)
    {
        if (FileProblems == null) return;
        var problems = s.LoadProblems;
        if (problems.Count == 0) { FileProblems.text = ""; return; }
        var shown = problems.Take(2).Select(p => p.StartsWith("settings: ", StringComparison.Ordinal) ? p["settings: ".Length..] : p);
        FileProblems.text = "The settings file had values this game could not use; it uses its defaults for them:\n"
            + string.Join("\n", shown) + (problems.Count > 2 ? $"\n(and {problems.Count - 2} more in the log)" : "");
    }

    public void showPage(string name)
    {
        if (Pages == null) return;
        if (Pages.Find(name) == null) { Log.Error($"{DebugPath}: the settings have no page '{name}'"); return; }
        _page = name;
        Capturing = null;
        for (int i = 0; i < Pages.childCount; i++)
        {
            var page = Pages.GetChild(i).gameObject;
            page.SetActive(page.Name == name);
            if (Tabs?.Find(page.Name + "Tab")?.GetComponent<Image>() is { } tab) tab.color = page.Name == name ? s_tabOn : s_tabOff;
        }
    }

    // ---- Game

    public void setCaptions(bool on) { DesktopSettings.Current.Captions = on; Save(); }

    public void setReduceFlashing(bool on) { DesktopSettings.Current.ReduceFlashing = on; Save(); }

    public void setRunTimer(bool on) { DesktopSettings.Current.ShowRunTimer = on; Save(); }

    public void removeAds()
    {
        if (Ads.Calling == null) { Log.Error($"{DebugPath}: no ad facade is registered; ads were not removed"); return; }
        Ads.Calling.RemoveAds();
        ShowAdsState();
    }

    void ShowAdsState()
    {
        bool removed = Ads.Calling != null && Ads.Calling.AdsPurchased;
        if (RemoveAds != null) RemoveAds.interactable = !removed;
        if (RemoveAdsLabel != null) RemoveAdsLabel.text = removed ? adsRemovedText : removeAdsText;
    }

    // ---- Display

    public void setDisplayMode(int index)
    {
        var s = DesktopSettings.Current;
        s.DisplayMode = (DisplayMode)Math.Clamp(index, 0, s_modeNames.Length - 1);
        ApplyDisplay();
    }

    public void setResolution(int index)
    {
        if (index < 0 || index >= _resolutions.Count) return;
        var s = DesktopSettings.Current;
        (s.WindowWidth, s.WindowHeight) = _resolutions[index];
        ApplyDisplay();
    }

    public void setVSync(bool on) { DesktopSettings.Current.VSync = on; ApplyDisplay(); }

    public void setFrameCap(int index)
    {
        DesktopSettings.Current.FrameCap = FrameCaps[Math.Clamp(index, 0, FrameCaps.Length - 1)];
        ApplyDisplay();
    }

    public void setFieldOfView(float degrees)
    {
        DesktopSettings.Current.FieldOfView = MathF.Round(degrees);
        _unsaved = true;
    }

    void ApplyDisplay()
    {
        var s = DesktopSettings.Current;
        Display.Apply(s);
        Save();
        ShowDisplay();
    }

    void ShowDisplay()
    {
        var s = DesktopSettings.Current;
        var control = Display.Control;
        _shownMode = s.DisplayMode;
        _resolutions = Display.Resolutions(control?.MonitorSize, (s.WindowWidth, s.WindowHeight));
        if (DisplayModeList != null)
        {
            if (DisplayModeList.options.Count != s_modeNames.Length) { DisplayModeList.ClearOptions(); DisplayModeList.AddOptions(s_modeNames); }
            DisplayModeList.SetValueWithoutNotify((int)s.DisplayMode);
            DisplayModeList.RefreshShownValue();
        }
        if (ResolutionList != null)
        {
            ResolutionList.ClearOptions();
            ResolutionList.AddOptions(_resolutions.Select(r => $"{r.Width} x {r.Height}"));
            ResolutionList.SetValueWithoutNotify(_resolutions.IndexOf((s.WindowWidth, s.WindowHeight)));
            ResolutionList.RefreshShownValue();
            // Borderless covers the monitor at its own resolution: there is nothing to choose.
            ResolutionList.interactable = s.DisplayMode != DisplayMode.Borderless;
            if (ResolutionList.captionText != null) ResolutionList.captionText.color = ResolutionList.interactable ? s_keyText : s_dimText;
        }
        if (FrameCapList != null)
        {
            if (FrameCapList.options.Count != FrameCaps.Length) { FrameCapList.ClearOptions(); FrameCapList.AddOptions(FrameCaps.Select(c => c == 0 ? "Off" : $"{c} fps")); }
            int at = Array.IndexOf(FrameCaps, s.FrameCap);
            if (at < 0)
            {
                // A cap typed into the file by hand stays a choice.
                FrameCapList.AddOptions(new[] { $"{s.FrameCap} fps" });
                at = FrameCapList.options.Count - 1;
            }
            FrameCapList.SetValueWithoutNotify(at);
            FrameCapList.RefreshShownValue();
        }
        if (DisplayNote != null)
        {
            DisplayNote.text = control == null ? "There is no window in this run: the display choices apply at the next launch."
                : s.DisplayMode == DisplayMode.Borderless ? $"Borderless covers the monitor at its own {control.MonitorSize.Width} x {control.MonitorSize.Height}. F11 switches windowed and borderless."
                : s.DisplayMode == DisplayMode.Fullscreen ? "Fullscreen switches the monitor to the resolution chosen. F11 goes back to a window."
                : "The window opens at this size next time too. F11 switches windowed and borderless.";
        }
    }

    // ---- Controls

    public void setMouseSensitivity(float factor)
    {
        DesktopSettings.Current.MouseSensitivity = factor;
        // The touch look's factor follows the same slider.
        PlayerPrefs.SetFloat(ProgressKeys.Sensitivity, DesktopSettings.Current.MouseSensitivity);
        _unsaved = true;
    }

    public void setGamepadSensitivity(float factor)
    {
        DesktopSettings.Current.GamepadSensitivity = factor;
        _unsaved = true;
    }

    public void setInvertY(bool on) { DesktopSettings.Current.InvertY = on; Save(); }

    // ---- Sound

    public void setMasterVolume(float volume) { DesktopSettings.Current.MasterVolume = volume; _unsaved = true; }

    public void setMusicVolume(float volume) { DesktopSettings.Current.MusicVolume = volume; _unsaved = true; }

    public void setEffectsVolume(float volume) { DesktopSettings.Current.EffectsVolume = volume; _unsaved = true; }

    // ---- Keys

    /// <summary>Waits for the next key pressed for the named action; a second click on the same key stops waiting.</summary>
    public void rebind(string actionName)
    {
        if (!Enum.TryParse<BindableAction>(actionName, out var action) || !Enum.IsDefined(action))
        {
            Log.Error($"{DebugPath}: no action named '{actionName}' to rebind");
            return;
        }
        Capturing = Capturing == action ? null : action;
        ShowBindings();
    }

    /// <summary>Puts the action on the key and saves it; a key other actions are on is allowed, and shown as a clash.</summary>
    public void Bind(BindableAction action, Key key)
    {
        Capturing = null;
        KeyBindings.Set(action, key);
        Save();
        ShowBindings();
    }

    public void resetBindings()
    {
        Capturing = null;
        KeyBindings.ResetToDefaults();
        Save();
        ShowBindings();
    }

    void ShowBindings()
    {
        var keys = Pages?.Find("Keys");
        if (keys == null) return;
        var clashes = new List<string>();
        foreach (var b in KeyBindings.All)
        {
            var row = keys.Find(KeyBindings.NameOf(b.Action));
            if (row == null) continue;
            var key = KeyBindings.Get(b.Action);
            var others = KeyBindings.ConflictsOf(b.Action).ToList();
            if (row.Find("Label")?.GetComponent<Text>() is { } label) label.text = b.Label;
            if (row.Find("Key/Text")?.GetComponent<Text>() is { } keyText)
            {
                keyText.text = Capturing == b.Action ? waitingForKeyText : KeyBindings.KeyLabel(key);
                keyText.color = others.Count > 0 && Capturing != b.Action ? s_clashText : s_keyText;
            }
            if (row.Find("Clash")?.GetComponent<Text>() is { } clash)
                clash.text = others.Count == 0 ? "" : "also " + string.Join(", ", others.Select(o => KeyBindings.Of(o).Label));
            if (others.Count > 0 && others.All(o => o > b.Action))
                clashes.Add($"{KeyBindings.KeyLabel(key)}: {b.Label}, {string.Join(", ", others.Select(o => KeyBindings.Of(o).Label))}");
        }
        if (ConflictNote != null)
            ConflictNote.text = clashes.Count == 0 ? "" : "One key, two actions (both happen): " + string.Join(";  ", clashes);
    }

    void Save()
    {
        _unsaved = false;
        DesktopSettings.Current.Save();
        ShowFileProblems(DesktopSettings.Current);
    }
}
