using Compline.Engine;
using Compline.Services;
using Compline.Game.Tests.Autoplay;

namespace Compline.Game.Tests.Frontend;

/// <summary>
/// A mode played whole from the splash, as a player would: into the mode's first level, then each built level won by
/// the bot through player inputs and left through the win panel's Next. Progress goes to a store file of its own, so a
/// second launch can read what the run earned.
/// </summary>
public sealed class ModeRun : IDisposable
{
    readonly string _dir;

    public ModeRun(string name) => _dir = Directory.CreateTempSubdirectory($"compline-{name}-").FullName;

    public string PrefsPath => Path.Combine(_dir, "progress.json");

    /// <summary>Opens the run's progress file as the store, as a launch does.</summary>
    public void OpenStore() => PlayerPrefs.Store = ProgressStore.Open(PrefsPath);

    public void Dispose()
    {
        PlayerPrefs.Store = ProgressStore.InMemory();
        Directory.Delete(_dir, true);
    }

    /// <summary>Plays the mode's built levels in order; <paramref name="won"/> looks at each level's win before the run moves on. Returns the levels played.</summary>
    public List<int> PlayThroughNext(int mode, IReadOnlyList<int> built, Action<int>? won = null)
    {
        var played = new List<int>();
        using var w = new FrontWorld("Splash", beforeStart: () => { OpenStore(); _ = RepoContent.Library(); });
        w.UntilScene("MainMenu").AnswerRateLater();
        w.Go("play", "GameModes");
        w.Go($"Play{mode}", "LevelSelection");
        w.Go($"PlayLvl{mode * RunningLevel.LevelsPerMode}", GameManager.GamePlayScene);
        foreach (int activity in built)
        {
            Assert.Equal(activity, PlayerPrefs.GetInt("Activity"));
            played.Add(activity);
            WinWithTheBot(w, activity, won);
            if (activity == built[^1]) break;
            var before = GameManager.instance;
            w.Click("Next");
            w.Host.Until(() => { w.CloseAnyAd(); return GameManager.instance is { } gm && gm != before; }, 20, $"the level after {activity + 1}");
        }
        w.Host.AssertNoExceptions();
        return played;
    }

    // The bot plays the level now stored; the test's own input comes back after the win.
    static void WinWithTheBot(FrontWorld w, int activity, Action<int>? won)
    {
        w.Host.Until(() => GameManager.instance is { } gm && gm.gameObject.activeInHierarchy, 10, "the level's game manager");
        var held = w.Runtime.InputFeed;
        var bot = AutoplayBot.ForStoredActivity(RepoContent.Root)!;
        w.Runtime.InputFeed = bot;
        var win = GameManager.instance!.winPanel;
        w.Host.Until(() => win.activeSelf || bot.Finished && bot.Failure is not null, 240, "the win panel");
        Assert.True(win.activeSelf, $"level {activity + 1}: {bot.Failure}");
        Assert.False(GameManager.instance.losePanel.activeSelf);
        won?.Invoke(activity);
        w.Runtime.InputFeed = held;
        w.Host.Frame(3);
    }
}
