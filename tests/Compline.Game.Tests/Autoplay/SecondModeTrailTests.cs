using Compline.Engine;
using Compline.Services;
using Compline.Testing;

namespace Compline.Game.Tests.Autoplay;

/// <summary>
/// In the second mode the hint trail is offered, not free: each built level is won without it (the
/// walkthrough tests), and bought through the offer (the trail button, its rewarded ad, the offer
/// panel's confirm and the reload it asks for) it shows and the same walkthrough wins again.
/// </summary>
public class SecondModeTrailTests : IDisposable
{
    readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    public static TheoryData<int> BuiltSecondModeLevels() => new(RepoContent.BuiltLevels().Where(a => a >= RunningLevel.LevelsPerMode));

    [Theory]
    [MemberData(nameof(BuiltSecondModeLevels))]
    public void The_trail_bought_through_the_offer_shows_and_the_walkthrough_wins(int activity)
    {
        var walk = File.ReadAllText(Path.Combine(RepoContent.Root, "walkthroughs", $"activity{activity}.walk"));
        // Past the opening, the offer: the trail button (its rewarded ad is answered like every
        // dialog), then the panel's confirm, which reloads the level with the trail on; then the
        // level's own walkthrough from its start.
        var bot = new AutoplayBot(Walkthrough.Parse("press SkipBtn timeout 6\nwait 2\npress trailBtn\npress TrailActivation\nwait 2\n" + walk, $"activity{activity}.trail.walk"));
        RepoContent.LoadLevel(_host, activity);
        _host.Runtime.InputFeed = bot;
        _host.Frame();
        var first = GameManager.instance;
        Assert.False(first!.TaskCompleted);
        Assert.False(RunningLevel.Current.Trail!.activeSelf);

        bool rewarded = false;
        _host.Until(() =>
        {
            rewarded |= AdSimulation.Current.Showing is RewardedAd or RewardedInterstitialAd;
            return GameManager.instance != first && GameManager.instance!.TaskCompleted;
        }, 30, "the level reloaded with its trail");
        var gm = GameManager.instance!;
        Assert.True(rewarded, "the trail button showed no rewarded ad");
        Assert.True(RunningLevel.Current.Trail!.activeSelf, "the bought trail is not shown");
        Assert.False(gm.trailBtn.activeSelf, "the trail button is still offered once the trail is on");

        _host.Until(() => gm.winPanel.activeSelf || bot.Finished, 240, "the win panel");
        Assert.True(gm.winPanel.activeSelf, $"{bot.Failure}\n{string.Join("\n", Log.Sink.RecentLines().TakeLast(25).Select(l => l.Text))}");
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressKeys.Trails));
        _host.AssertNoExceptions();
    }
}
