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
    static AudioSource? s_music;
    static Runtime? s_installed;

    public static void Install(Runtime rt)
    {
        if (ReferenceEquals(s_installed, rt)) return;
        s_installed = rt;
        s_music = null;
        Selectable.PointerEnteredAny = s => { if (s is Button) Sfx.PlayFlat("ui_hover", HoverVolume, AudioGroup.Interface, ignorePause: true); };
        Button.ClickedAny = _ => Sfx.PlayFlat("ui_click", ClickVolume, AudioGroup.Interface, ignorePause: true);
        rt.Scenes.SceneLoaded += SceneLoaded;
        SceneLoaded(rt.Scenes.ActiveScene);
    }

    /// <summary>The menu music source while it plays (null in a level).</summary>
    public static AudioSource? Music => s_music;

    static void SceneLoaded(Scene scene)
    {
        bool menu = s_frontEnd.Contains(scene.name);
        if (menu)
        {
            if (s_music != null && !s_music.IsDestroyed && s_music.isPlaying) return;
            var host = new GameObject("Menu music");
            EngineObject.DontDestroyOnLoad(host);
            s_music = Sfx.Loop(host, "menu_music", MusicVolume, spatial: false, AudioGroup.Music);
            if (s_music != null) { s_music.ignoreListenerPause = true; s_music.Play(); }
        }
        else if (s_music != null)
        {
            if (!s_music.IsDestroyed) EngineObject.Destroy(s_music.transform.root.gameObject);
            s_music = null;
        }
    }
}
