using Compline.Engine;
using Compline.Services;
using Compline.Game.Tests.Autoplay;

namespace Compline.Game.Tests.Frontend;

/// <summary>
/// The whole first mode from the splash: the bot plays each level's walkthrough and the win panel's Next leads to the
/// next level, in order, until the mode's last; a new start then shows the mode's levels open.
/// </summary>
public sealed class FirstModeRunTests
{
    [Fact]
    public void The_first_mode_is_won_level_after_level_through_Next_and_its_levels_are_then_open()
    {
        var built = RepoContent.BuiltLevels().Where(a => a < RunningLevel.LevelsPerMode).ToList();
        Assert.Contains(0, built);
        using var run = new ModeRun("firstmode");
        var played = run.PlayThroughNext(0, built);
        Assert.Equal(built, played);

        // Each win unlocks the next level only when the levels run without a gap; with all ten built the last win leaves
        // every level of the mode open.
        using (var w = new FrontWorld("LevelSelection", beforeStart: run.OpenStore))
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
