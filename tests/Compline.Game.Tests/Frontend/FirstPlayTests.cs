using Compline.Engine;
using Compline.Services;
using Compline.Game.Tests.Autoplay;

namespace Compline.Game.Tests.Frontend;

/// <summary>A first play from the splash, through the menus, winning levels 1 and 2, then a fresh start of the game on the same progress file.</summary>
public sealed class FirstPlayTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("compline-firstplay-").FullName;
    string PrefsPath => Path.Combine(_dir, "progress.json");

    public void Dispose()
    {
        PlayerPrefs.Store = ProgressStore.InMemory();
        Directory.Delete(_dir, true);
    }

    // The bot plays the stored level through player inputs; the test's own input comes back after the win.
    static void WinWithTheBot(FrontWorld w)
    {
        w.Host.Until(() => GameManager.instance is { } gm && gm.gameObject.activeInHierarchy, 10, "the level's game manager");
        var held = w.Runtime.InputFeed;
        var bot = AutoplayBot.ForStoredActivity(RepoContent.Root)!;
        w.Runtime.InputFeed = bot;
        var win = GameManager.instance!.winPanel;
        w.Host.Until(() => win.activeSelf || bot.Finished && bot.Failure is not null, 150, "the win panel");
        Assert.True(win.activeSelf, bot.Failure);
        w.Runtime.InputFeed = held;
        w.Host.Frame(3);
    }



    [Fact]
    public void Splash_to_level_1_and_2_won_then_a_restart_shows_level_3_unlocked()
    {
        // The level's animation clips, controllers and timelines, as the game loads them at start.
        void Start()
        {
            PlayerPrefs.Store = ProgressStore.Open(PrefsPath);
            _ = RepoContent.Library();
        }
        using (var w = new FrontWorld("Splash", beforeStart: Start))
        {
            w.UntilScene("MainMenu").AnswerRateLater();
            w.Go("play", "GameModes");
            w.Go("Play0", "LevelSelection");
            w.Go("PlayLvl0", GameManager.GamePlayScene);
            Assert.Equal(0, PlayerPrefs.GetInt("Activity"));
            WinWithTheBot(w);
            Assert.Equal(1, PlayerPrefs.GetInt("UnlockedLevel01"));

            var first = GameManager.instance;
            w.Click("Next");
            w.Host.Until(() => { w.CloseAnyAd(); return GameManager.instance is { } gm && gm != first; }, 20, "level 2 loaded");
            Assert.Equal(1, PlayerPrefs.GetInt("Activity"));
            WinWithTheBot(w);
            Assert.Equal(2, PlayerPrefs.GetInt("UnlockedLevel01"));
            w.Host.AssertNoExceptions();
        }

        // A new start of the game reads the same file: level 3 is open, and built, so it can be played.
        using (var w = new FrontWorld("LevelSelection", beforeStart: () => PlayerPrefs.Store = ProgressStore.Open(PrefsPath)))
        {
            w.Host.Frame(2);
            Assert.Equal(2, PlayerPrefs.GetInt("UnlockedLevel01"));
            var cards = w.Any("Mode1").GetComponentsInChildren<Button>(true);
            Assert.Equal(new[] { false, false, false, true }, cards.Take(4).Select(b => b.transform.Find("Lock")!.gameObject.activeSelf));
            Assert.NotEqual("COMING SOON", cards[2].transform.Find("Caption")!.GetComponent<Text>()!.text);
            Assert.True(cards[1].interactable);
            Assert.True(cards[2].interactable);
            w.Host.AssertNoExceptions();
        }
    }
}
