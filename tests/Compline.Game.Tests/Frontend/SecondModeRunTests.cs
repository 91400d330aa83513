using Compline.Engine;
using Compline.Services;
using Compline.Game.Tests.Autoplay;

namespace Compline.Game.Tests.Frontend;

/// <summary>
/// The whole second mode from the splash: the bot plays each built level's walkthrough and the win panel's Next leads to
/// the next built level of the mode, in order, until the mode's last built level. (While some of the mode's levels are
/// still "Coming soon", Next passes over them, so the run is the built levels in order.)
/// </summary>
public sealed class SecondModeRunTests
{
    [Fact]
    public void The_second_mode_is_won_level_after_level_through_Next()
    {
        var built = RepoContent.BuiltLevels().Where(a => a >= RunningLevel.LevelsPerMode).ToList();
        Assert.NotEmpty(built);
        // A fresh player opens the mode's first level; it must be built for the run to start there.
        Assert.Equal(RunningLevel.LevelsPerMode, built[0]);
        using var run = new ModeRun("secondmode");
        var played = run.PlayThroughNext(1, built, won: _ =>
        {
            Assert.Equal(1, PlayerPrefs.GetInt("Mode"));
            // The trail was offered, not given.
            Assert.False(RunningLevel.Current.Trail!.activeSelf);
        });
        Assert.Equal(built, played);
    }
}
