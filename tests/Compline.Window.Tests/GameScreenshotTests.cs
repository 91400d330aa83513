// The game itself in the real window at 1280x720, its real content and its own frame pace
// (each frame's delta is the real time the last one took, as the game's loop does): the
// main menu, the start of levels 1 and 2, the nun up close and the win panel. Each saves
// its screenshot under artifacts/screens/ for people to look at, and checks what the game
// state says about the picture and that the picture is not blank.
using System.Diagnostics;
using System.Numerics;
using Compline.Engine;
using Compline.Services;
using Compline.Game;

namespace Compline.Window.Tests;

[Collection("window")]
public sealed class GameScreenshotTests
{
    readonly WindowFixture _w;

    public GameScreenshotTests(WindowFixture w) => _w = w;

    Runtime Start(string scene, int activity = 0, bool consentAsked = false) => GameRun.Start(_w, scene, activity, consentAsked);

    static void PlayUntil(Runtime rt, Func<bool> done, double limitSeconds, string what) => GameRun.PlayUntil(rt, done, limitSeconds, what);

    static void PlayFor(Runtime rt, double seconds) => GameRun.PlayFor(rt, seconds);

    Frame Shot(string name) => GameRun.Shot(_w, name);

    static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [WindowFact]
    public void The_main_menu()
    {
        var rt = Start(GameManager.MainMenuScene);
        try
        {
            PlayFor(rt, 1.5);
            Assert.Equal(GameManager.MainMenuScene, rt.Scenes.ActiveScene.name);
            Assert.NotNull(UISystem.FindActiveByName("play"));
            Shot("main-menu");
        }
        finally { rt.Shutdown(); }
    }

    // Past the rate prompt (which a player, and the bot that only stands, closes): each level is
    // in its opening, with the skip button up.
    [WindowTheory]
    [InlineData(0, "level1-start", "SkipBtn")]
    [InlineData(1, "level2-start", "SkipBtn")]
    public void The_start_of_a_level(int activity, string name, string shown)
    {
        var rt = Start(GameManager.GamePlayScene, activity);
        try
        {
            rt.InputFeed = Standing();
            PlayFor(rt, 4.0);
            Assert.Equal(GameManager.GamePlayScene, rt.Scenes.ActiveScene.name);
            Assert.NotNull(GameObject.Find($"Activities/Activity{activity}"));
            Assert.NotNull(UISystem.FindActiveByName(shown));
            Assert.Null(rt.Input.ElementLocator?.Invoke("RateLater"));
            Shot(name);
            Assert.Empty(Log.Sink.Exceptions);
        }
        finally { rt.Shutdown(); }
    }

    // A bot that never moves the player and only answers the services' dialogs.
    static AutoplayBot Standing() => new(Walkthrough.Parse("stand 600", "still.walk"));

    [WindowFact]
    public void The_nun_up_close()
    {
        var rt = Start(GameManager.GamePlayScene, activity: 1);
        try
        {
            // The countdown is cut short and the player walks up to her once she is out, so the
            // meeting takes seconds instead of minutes; then he stands still.
            rt.InputFeed = new AutoplayBot(Walkthrough.Parse("press SkipBtn timeout 6\nwaitactive Nun\ngoto Nun within 2.5\nlook Nun\nstand 60", "meet.walk"));
            var gm = GameManager.instance!;
            MyTimer? timer = null;
            PlayUntil(rt, () => (timer = GameObject.Find("Activities/Activity1/Countdown")?.GetComponent<MyTimer>()) is { } t && t.isActiveAndEnabled && t.level == 1, 20, "the countdown to start");
            timer!.textCount = 0.5f;
            var nun = gm.Nun!.GetComponent<EnemySightNew>()!;
            var player = gm.Player.transform;
            // Close, and in view as the player walks up to her; the shot is taken before her
            // blow lands (the blood overlay), so it shows her and not the death.
            bool Facing()
            {
                var view = Camera.main!.transform;
                var to = nun.transform.position + Vector3.UnitY * 1.3f - view.position;
                return Vector3.Dot(Vector3.Normalize(to), view.forward) > MathF.Cos(25f * MathF.PI / 180f);
            }
            PlayUntil(rt, () => nun.gameObject.activeInHierarchy && FlatDistance(nun.transform.position, player.position) < 2.5f && Facing() || gm.blood_Image.gameObject.activeSelf || gm.losePanel.activeSelf, 60, "the nun near the player, in view");
            Assert.False(gm.blood_Image.gameObject.activeSelf || gm.losePanel.activeSelf, "the player was caught before she came into view");
            Assert.Null(AdSimulation.Current.Showing);
            Assert.True(FlatDistance(nun.transform.position, player.position) < 2.5f);
            Shot("nun-close");
            Assert.Empty(Log.Sink.Exceptions);
        }
        finally { rt.Shutdown(); }
    }

    [WindowFact]
    public void The_bot_wins_level_1_and_the_win_panel_shows()
    {
        // A first launch: the consent and rate dialogs come up and the bot answers them itself.
        var rt = Start(GameManager.GamePlayScene, activity: 0, consentAsked: true);
        try
        {
            var bot = AutoplayBot.ForStoredActivity(ContentBootstrap.FindContentRoot(null)!)!;
            rt.InputFeed = bot;
            var win = GameManager.instance!.winPanel;
            PlayUntil(rt, () => win.activeSelf || bot.Failure is not null, 90, "the win panel");
            Assert.Null(bot.Failure);
            PlayFor(rt, 1.0);
            Assert.True(win.activeInHierarchy);
            Assert.Equal(1, PlayerPrefs.GetInt("UnlockedLevel01"));
            Assert.Equal(true, ConsentSimulation.Current.Consented);
            Assert.True(Log.Sink.Contains("autoplay: answering the dialog with ConsentYes"));
            Shot("win-panel");
            Assert.Empty(Log.Sink.Exceptions);
        }
        finally { rt.Shutdown(); }
    }

    // The second mode's levels, each played by its walkthrough in the window: the picture is
    // taken the given seconds after the level's key moment, and the level must still be won.
    static readonly Dictionary<int, (string Name, Func<bool> Moment, double After)> KeyMoments = new()
    {
        // Level 11: the numbered cupboard swung open, the player aiming at the key inside.
        [10] = ("level11-cupboard", () => LevelObject(-1, "Environment/House/inner/FirstFloor/Cupboards/Bedroom1Cupboard/Door")?.GetComponent<c001_openAnim_S>()?.open == true
                                       && GameManager.instance!.CurrentKey == null && GameManager.instance.Interactionbtn.gameObject.activeInHierarchy, 0),
        // Level 12: the first stain fading under the mop just set down on it.
        [11] = ("level12-stain", () => LevelObject(11, "Stains/Stain1/Cleaner")?.activeSelf == true, 0.4),
        // Level 13: both walls down and the tunnel's bar cut through, the way out open.
        [12] = ("level13-bars", () => LevelObject(12, "BarredDoor/Bars/Bar")?.GetComponent<BoxCollider>()?.Enabled == false, 0.8),
        // Level 14: the music box opened with the crowbar, the chainsaw it gave beside it.
        [13] = ("level14-musicbox", () => LevelObject(13, "ChainSaw")?.activeSelf == true, 0.5),
        // Level 15: the gate's key risen out of the music box the crowbar opened, the crowbar set down.
        [14] = ("level15-music-box", () => LevelObject(14, "MusicBox/Key")?.activeSelf == true, 0.8),
        [15] = ("level16-gate", () => LevelObject(15, "Gate")?.GetComponent<Animator>()?.GetBool("mainDoor") == true, 0.8),
        // The policeman's scene: a moment in, he is sitting up in the opened coffin.
        [16] = ("level17-coffin", () => LevelObject(16, "Coffin/Policeman")?.GetComponent<Animator>()?.GetBool("getUp") == true, 2.5),
        // The cell gate has slammed on her: her scene, with her at the bars.
        [17] = ("level18-cage", () => LevelObject(17, "Caged")?.activeSelf == true, 2.5),
        // The wand's scene at its first pick (cutscene slot 11): the altar and what the spell does.
        [18] = ("level19-spell", () => LevelObject(18, "SpellScene")?.activeSelf == true, 3.5),
        // Her death brings the dawn: the closing scene over the garden and the open gate.
        [19] = ("level20-dawn", () => LevelObject(19, "Closing")?.activeSelf == true, 4.0),
    };

    // An object of a level (activity -1: a path from the scene's top).
    static GameObject? LevelObject(int activity, string path) =>
        activity < 0 ? GameObject.Find(path) : GameObject.Find($"Activities/Activity{activity}")?.transform.Find(path)?.gameObject;

    [WindowTheory]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(18)]
    [InlineData(19)]
    public void The_bot_wins_a_second_mode_level_and_its_key_moment_shows(int activity)
    {
        var (name, moment, after) = KeyMoments[activity];
        var rt = Start(GameManager.GamePlayScene, activity);
        try
        {
            var bot = AutoplayBot.ForStoredActivity(ContentBootstrap.FindContentRoot(null)!)!;
            rt.InputFeed = bot;
            var win = GameManager.instance!.winPanel;
            PlayUntil(rt, () => moment() || bot.Failure is not null || win.activeSelf, 150, $"the key moment of {name}");
            Assert.True(bot.Failure is null, $"{bot.Failure}\n{string.Join("\n", Log.Sink.RecentLines().TakeLast(15).Select(l => l.Text))}");
            if (after > 0) PlayFor(rt, after);
            Shot(name);
            PlayUntil(rt, () => win.activeSelf || bot.Failure is not null, 150, "the win panel");
            Assert.True(bot.Failure is null, $"{bot.Failure}\n{string.Join("\n", Log.Sink.RecentLines().TakeLast(15).Select(l => l.Text))}");
            Assert.Equal(Math.Min(activity % RunningLevel.LevelsPerMode + 1, RunningLevel.LevelsPerMode - 1), PlayerPrefs.GetInt("UnlockedLevel02"));
            Assert.Empty(Log.Sink.Exceptions);
        }
        finally { rt.Shutdown(); }
    }
}
