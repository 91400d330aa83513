using Compline.Engine;
using Compline.Testing;

namespace Compline.Game.Tests.Autoplay;

/// <summary>The autoplay bot plays the real level scene through player inputs only.</summary>
public class WalkthroughTests : IDisposable
{
    readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    AutoplayBot Start(int activity)
    {
        RepoContent.LoadLevel(_host, activity);
        var bot = AutoplayBot.ForStoredActivity(RepoContent.Root)!;
        _host.Runtime.InputFeed = bot;
        return bot;
    }

    [Theory]
    [InlineData(0, 90)]
    [InlineData(1, 120)]
    public void The_bot_wins_the_level_through_player_inputs(int activity, double limit)
    {
        var bot = Start(activity);
        var win = GameManager.instance!.winPanel;
        _host.Until(() => win.activeSelf || bot.Finished && bot.Failure is not null, limit, "the win panel");
        AssertWon(activity, bot);
    }

    // A window's frames are neither short nor even: the look must settle and the throw land at
    // any pace, the pace of a loaded machine's software renderer included.
    [Theory]
    [InlineData(0, 15, 15, 1)]
    [InlineData(1, 15, 15, 1)]
    [InlineData(0, 15, 45, 2)]
    [InlineData(1, 15, 45, 3)]
    [InlineData(1, 8, 30, 4)]
    public void The_bot_wins_at_low_and_uneven_frame_rates(int activity, int minFps, int maxFps, int seed)
    {
        var bot = Start(activity);
        var win = GameManager.instance!.winPanel;
        var pace = new System.Random(seed);
        double end = _host.Runtime.Clock.UnscaledTime + 150;
        while (!win.activeSelf && !(bot.Finished && bot.Failure is not null) && _host.Runtime.Clock.UnscaledTime < end)
        {
            double fps = minFps + (maxFps - minFps) * pace.NextDouble();
            _host.Runtime.Frame((float)(1 / fps));
        }
        AssertWon(activity, bot);
    }

    void AssertWon(int activity, AutoplayBot bot)
    {
        var win = GameManager.instance!.winPanel;
        Assert.True(win.activeSelf, $"{bot.Failure}\n{string.Join("\n", Log.Sink.RecentLines().TakeLast(25).Select(l => l.Text))}");
        Assert.Equal(activity + 1, PlayerPrefs.GetInt("UnlockedLevel01"));
        // The way out was earned: the front door opened with its key (and the crate broke for level 2).
        Assert.True(Log.Sink.Contains("Door Animator"), "the front door never opened");
        if (activity == 1) Assert.True(Log.Sink.Contains("CrateBrake"), "the crate never broke");
        _host.AssertNoExceptions();
    }

    [Fact]
    public void Standing_still_in_level_2_gets_the_player_caught()
    {
        // Only the dialogs are answered; the player never moves.
        var bot = new AutoplayBot(Walkthrough.Parse("stand 170", "still.walk"));
        Start(1);
        _host.Runtime.InputFeed = bot;
        var lose = GameManager.instance!.losePanel;
        _host.Until(() => lose.activeSelf, 180, "the lose panel");
        Assert.True(Log.Sink.Contains("gameOver"));
        Assert.False(GameManager.instance.winPanel.activeSelf);
        _host.AssertNoExceptions();
    }
}
