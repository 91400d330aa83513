using Compline.Engine;
using Compline.Testing;

namespace Compline.Game.Tests.Autoplay;

/// <summary>The autoplay bot plays the real level scene through player inputs only.</summary>
public class WalkthroughTests : IDisposable
{
    readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    AutoplayBot Start(int activity, string? walk = null)
    {
        RepoContent.LoadLevel(_host, activity);
        var bot = walk is null ? AutoplayBot.ForStoredActivity(RepoContent.Root)! : new AutoplayBot(Walkthrough.Load(walk));
        _host.Runtime.InputFeed = bot;
        return bot;
    }

    /// <summary>Every built level (its file says built: true) with each seed its walkthrough must win on.</summary>
    public static TheoryData<int, int> BuiltLevelsAndSeeds()
    {
        var data = new TheoryData<int, int>();
        foreach (var activity in RepoContent.BuiltLevels())
            for (int seed = 1; seed <= 5; seed++) data.Add(activity, seed);
        return data;
    }

    // A level's walkthrough (content/walkthroughs/activityN.walk) wins it through player inputs
    // on every seed.
    [Theory]
    [MemberData(nameof(BuiltLevelsAndSeeds))]
    public void The_walkthrough_wins_the_level_through_player_inputs(int activity, int seed)
    {
        _host.Runtime.Random.Reseed(seed);
        var bot = Start(activity);
        var win = GameManager.instance!.winPanel;
        _host.Until(() => win.activeSelf || bot.Finished, 240, "the win panel");
        AssertWon(activity, bot);
    }

    // Its twin (activityN.shortcut.walk) tries the shortcuts with empty hands (the escape zone
    // straight away, the other outer doors, the gate, the windows) and must never win.
    [Theory]
    [MemberData(nameof(RepoContent.BuiltLevelCases), MemberType = typeof(RepoContent))]
    public void The_shortcut_twin_cannot_win_the_level(int activity)
    {
        var path = Path.Combine(RepoContent.Root, "walkthroughs", $"activity{activity}.shortcut.walk");
        Assert.True(File.Exists(path), $"a built level needs its shortcut twin: {path}");
        var bot = Start(activity, path);
        var win = GameManager.instance!.winPanel;
        _host.Until(() => win.activeSelf || bot.Finished, 240, "the twin to finish");
        Assert.Null(bot.Failure);
        // A win that the last step set off shows within a moment.
        _host.Seconds(1);
        Assert.False(win.activeSelf, $"the shortcut twin won level {activity + 1}:\n{string.Join("\n", Log.Sink.RecentLines().TakeLast(25).Select(l => l.Text))}");
        _host.AssertNoExceptions();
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
        int index = activity % RunningLevel.LevelsPerMode;
        // Winning a mode's last level unlocks nothing further: the index stops at 9.
        Assert.Equal(Math.Min(index + 1, RunningLevel.LevelsPerMode - 1), PlayerPrefs.GetInt(activity < RunningLevel.LevelsPerMode ? "UnlockedLevel01" : "UnlockedLevel02"));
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
        Assert.Equal(GameManager.FrozenTimeScale, Time.timeScale);
        Assert.False(GameManager.instance.winPanel.activeSelf);
        _host.AssertNoExceptions();
    }
}
