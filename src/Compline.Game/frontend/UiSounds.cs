// The menus' own sounds: a soft tick when the pointer comes over a button, a thunk when one
// is clicked (both heard through the pause), and the menu music, which plays on through the
// front-end scenes (splash, main menu, modes, level selection) and stops in a level. The
// host installs it once a run.
namespace Compline.Game;

public static class UiSounds
{
    public const float HoverVolume = 0.5f;
    public const float ClickVolume = 0.7f;
    public const float MusicVolume = 0.45f;

    static readonly HashSet<string> s_frontEnd = new() { "Splash", "MainMenu", "GameModes", "LevelSelection" };
    // The menu music playing in this run, and whether this run's scene loads are heard.
    static readonly PerRun<AudioSource?> s_music = new();
    static readonly PerRun<bool> s_installed = new();

    public static void Install(Runtime rt)
    {
        if (s_installed.Value) return;
        s_installed.Value = true;
        s_music.Value = null;
        Selectable.PointerEnteredAny = s => { if (s is Button) Sfx.PlayFlat("ui_hover", HoverVolume, AudioGroup.Interface, ignorePause: true); };
        Button.ClickedAny = _ => Sfx.PlayFlat("ui_click", ClickVolume, AudioGroup.Interface, ignorePause: true);
        rt.Scenes.SceneLoaded += SceneLoaded;
        SceneLoaded(rt.Scenes.ActiveScene);
    }

    /// <summary>The menu music source while it plays (null in a level).</summary>
    public static AudioSource? Music => s_music.Value;

    static void SceneLoaded(Scene scene)
    {
        bool menu = s_frontEnd.Contains(scene.name);
        if (menu)
        {
            if (s_music.Value != null && !s_music.Value.IsDestroyed && s_music.Value.isPlaying) return;
            var host = new GameObject("Menu music");
            EngineObject.DontDestroyOnLoad(host);
            s_music.Value = Sfx.Loop(host, "menu_music", MusicVolume, spatial: false, AudioGroup.Music);
            if (s_music.Value != null) { s_music.Value.ignoreListenerPause = true; s_music.Value.Play(); }
        }
        else if (s_music.Value != null)
        {
            if (!s_music.Value.IsDestroyed) EngineObject.Destroy(s_music.Value.transform.root.gameObject);
            s_music.Value = null;
        }
    }
}
