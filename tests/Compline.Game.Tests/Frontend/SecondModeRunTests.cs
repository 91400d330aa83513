using Compline.Engine;
using Compline.Services;
using Compline.Game.Tests.Autoplay;

namespace Compline.Game.Tests.Frontend;

/// <summary>
/// The whole second mode from the splash: the bot plays each built level's walkthrough and the win panel's Next leads to
/// the next built level of the mode, in order, until the mode's last built level. (While some of the mode's levels are
/// still "Coming soon", Next passes over them, so the run is the built levels in order.)
/// </summary>
public sealed class SecondModeRunTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("compline-secondmode-").FullName;
    string PrefsPath => Path.Combine(_dir, "progress.json");

    public void Dispose()
    {
        PlayerPrefs.Store = ProgressStore.InMemory();
        Directory.Delete(_dir, true);
    }



    [Fact]
    public void The_second_mode_is_won_level_after_level_through_Next()
    {
        var built = RepoContent.BuiltLevels().Where(a => a >= RunningLevel.LevelsPerMode).ToList();
        Assert.NotEmpty(built);
        // A fresh player opens the mode's first level; it must be built for the run to start there.
        Assert.Equal(RunningLevel.LevelsPerMode, built[0]);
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
            w.Go("Play1", "LevelSelection");
            w.Go("PlayLvl10", GameManager.GamePlayScene);
            foreach (int activity in built)
            {
                Assert.Equal(activity, PlayerPrefs.GetInt("Activity"));
                Assert.Equal(1, PlayerPrefs.GetInt("Mode"));
                played.Add(activity);
                w.Host.Until(() => GameManager.instance is { } gm && gm.gameObject.activeInHierarchy, 10, "the level's game manager");
                var held = w.Runtime.InputFeed;
                var bot = AutoplayBot.ForStoredActivity(RepoContent.Root)!;
                w.Runtime.InputFeed = bot;
                var win = GameManager.instance!.winPanel;
                w.Host.Until(() => win.activeSelf || bot.Finished && bot.Failure is not null, 240, "the win panel");
                Assert.True(win.activeSelf, $"level {activity - RunningLevel.LevelsPerMode + 11}: {bot.Failure}");
                Assert.False(GameManager.instance.losePanel.activeSelf);
                // The trail was offered, not given.
                Assert.False(RunningLevel.Current.Trail!.activeSelf);
                w.Runtime.InputFeed = held;
                w.Host.Frame(3);
                if (activity == built[^1]) break;
                var before = GameManager.instance;
                w.Click("Next");
                w.Host.Until(() => { w.CloseAnyAd(); return GameManager.instance is { } gm && gm != before; }, 20, $"the level after activity {activity}");
            }
            w.Host.AssertNoExceptions();
        }
        Assert.Equal(built, played);
    }
}
