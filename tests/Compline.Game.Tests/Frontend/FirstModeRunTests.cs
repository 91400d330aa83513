using Compline.Engine;
using Compline.Services;
using Compline.Game.Tests.Autoplay;

namespace Compline.Game.Tests.Frontend;

/// <summary>
/// The whole first mode from the splash: the bot plays each level's walkthrough and the win panel's Next leads to the
/// next level, in order, until the mode's last; a new start then shows the mode's levels open.
/// </summary>
public sealed class FirstModeRunTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("compline-firstmode-").FullName;
    string PrefsPath => Path.Combine(_dir, "progress.json");

    public void Dispose()
    {
        PlayerPrefs.Store = ProgressStore.InMemory();
        Directory.Delete(_dir, true);
    }



    // The bot plays the level now stored through player inputs; the test's own input comes back after the win.
    static double WinWithTheBot(FrontWorld w)
    {
        w.Host.Until(() => GameManager.instance is { } gm && gm.gameObject.activeInHierarchy, 10, "the level's game manager");
        var held = w.Runtime.InputFeed;
        var bot = AutoplayBot.ForStoredActivity(RepoContent.Root)!;
        w.Runtime.InputFeed = bot;
        double start = w.Runtime.Clock.Time;
        var win = GameManager.instance!.winPanel;
        w.Host.Until(() => win.activeSelf || bot.Finished && bot.Failure is not null, 240, "the win panel");
        Assert.True(win.activeSelf, $"level {PlayerPrefs.GetInt("Activity") + 1}: {bot.Failure}");
        Assert.False(GameManager.instance.losePanel.activeSelf);
        w.Runtime.InputFeed = held;
        w.Host.Frame(3);
        return w.Runtime.Clock.Time - start;
    }

    [Fact]
    public void The_first_mode_is_won_level_after_level_through_Next_and_its_levels_are_then_open()
    {
        var built = RepoContent.BuiltLevels().Where(a => a < RunningLevel.LevelsPerMode).ToList();
        Assert.Contains(0, built);
        void Start()
        {
            PlayerPrefs.Store = ProgressStore.Open(PrefsPath);
            _ = RepoContent.Library();
        }
        var played = new List<int>();
        using (var w = new FrontWorld("Splash", beforeStart: Start))
        {
            w.UntilScene("MainMenu").AnswerRateLater();
            w.Go("play", "GameModes");
            w.Go("Play0", "LevelSelection");
            w.Go("PlayLvl0", GameManager.GamePlayScene);
            foreach (int activity in built)
            {
                Assert.Equal(activity, PlayerPrefs.GetInt("Activity"));
                played.Add(activity);
                WinWithTheBot(w);
                if (activity == built[^1]) break;
                var before = GameManager.instance;
                w.Click("Next");
                w.Host.Until(() => { w.CloseAnyAd(); return GameManager.instance is { } gm && gm != before; }, 20, $"the level after {activity + 1}");
            }
            w.Host.AssertNoExceptions();
        }
        Assert.Equal(built, played);

        // Each win unlocks the next level only when the levels run without a gap; with all ten built the last win leaves
        // every level of the mode open.
        using (var w = new FrontWorld("LevelSelection", beforeStart: () => PlayerPrefs.Store = ProgressStore.Open(PrefsPath)))
        {
            w.Host.Frame(2);
            var cards = w.Any("Mode1").GetComponentsInChildren<Button>(true).Take(RunningLevel.LevelsPerMode).ToArray();
            int open = Enumerable.Range(0, RunningLevel.LevelsPerMode).TakeWhile(i => built.Contains(i)).Count();
            if (built.Count == RunningLevel.LevelsPerMode)
            {
                Assert.Equal(RunningLevel.LevelsPerMode - 1, PlayerPrefs.GetInt("UnlockedLevel01"));
                Assert.All(cards, c => Assert.True(c.interactable, $"{c.gameObject.Name} is shut"));
                Assert.All(cards, c => Assert.False(c.transform.Find("Lock")!.gameObject.activeSelf, $"{c.gameObject.Name} shows its lock"));
            }
            else
            {
                // Until the mode is complete: the levels before the first gap are open, and the gap's level is
                // unlocked (it reads "Coming soon").
                Assert.Equal(open, PlayerPrefs.GetInt("UnlockedLevel01"));
                Assert.All(cards.Take(open), c => Assert.True(c.interactable, $"{c.gameObject.Name} is shut"));
            }
            w.Host.AssertNoExceptions();
        }
    }
}
