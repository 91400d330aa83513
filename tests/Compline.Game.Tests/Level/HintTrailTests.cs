/*
 * Checks when the hint trail is lit at level start-up, and how a request for it survives one scene
 * reload. In mode 0 the trail comes on with each load tested here, while in mode 1 the player asks
 * for it through the hint button and the warning panel. That request is stored under the Trails
 * key, the scene reloads, and the new manager lights the trail and sets the key back to 0.
 */
using Compline.Engine;
using Compline.Testing;

namespace Compline.Game.Tests.Level;

// The hint trail's start-up in both modes, and the one-shot request carried across a reload.
public class HintTrailTests
{
    [Fact]
    public void In_mode_0_the_trail_is_on_in_every_load()
    {
        using var host = new TestHost();
        PlayerPrefs.SetInt("Activity", 4);
        var g = GamePlayScene.Start(host);
        AssertTrailOn(g, 4);
        Assert.False(g.Manager.trailBtn.activeSelf);

        // Restart loads the scene again, so the check after it must use GamePlayScene.Last, as g
        // still holds the old objects.
        g.Manager.Restart();
        host.Until(() => GameManager.instance != g.Manager, 2);
        host.Frame();
        AssertTrailOn(GamePlayScene.Last, 4);
        // Mode 0 carries no trail flag across the reload: it is on by the mode, not by the key.
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressKeys.Trails));
    }

    [Fact]
    public void In_mode_1_the_trail_is_offered_and_comes_on_for_one_reload()
    {
        using var host = new TestHost();
        PlayerPrefs.SetInt("Mode", 1);
        PlayerPrefs.SetInt("Activity", 12);
        // With ads removed the activation needs no ad facade.
        PlayerPrefs.SetInt("adspurchased", 1);
        var g = GamePlayScene.Start(host);
        Assert.True(g.Manager.trailBtn.activeSelf);
        Assert.False(g.Trails[12].activeSelf);
        Assert.False(g.Manager.TaskCompleted);

        g.Press("trailBtn");
        Assert.True(g.Manager.warningPanel.activeSelf);
        Assert.Equal(GameManager.FrozenTimeScale, Time.timeScale);
        // Stores the request and starts the reload. The key reads 1 only until the next manager
        // starts up.
        g.Press("TrailActivation");
        Assert.Equal(1, PlayerPrefs.GetInt("Trails"));
        Assert.False(g.Manager.warningPanel.activeSelf);
        Assert.Equal(1f, Time.timeScale);

        host.Until(() => GameManager.instance != g.Manager, 2);
        host.Frame();
        var lit = GamePlayScene.Last;
        AssertTrailOn(lit, 12);
        Assert.False(lit.Manager.trailBtn.activeSelf);

        // A restart does not bring the trail back in mode 1.
        lit.Manager.Restart();
        host.Until(() => GameManager.instance != lit.Manager, 2);
        host.Frame();
        var plain = GamePlayScene.Last;
        // The key went back to 0 when the trail was lit, so this load finds no request and makes
        // the offer again.
        Assert.False(plain.Trails[12].activeSelf);
        Assert.False(plain.Manager.TaskCompleted);
        Assert.True(plain.Manager.trailBtn.activeSelf);
        Assert.True(plain.Manager.rewardedVid.activeSelf);
        host.AssertNoExceptions();
    }

    [Fact]
    public void Without_an_ad_facade_the_activation_shows_the_notice_and_the_level_goes_on()
    {
        // Neither an ad facade nor the ads-removed key is present here, which leads the activation
        // to the notice instead of a reload.
        using var host = new TestHost();
        PlayerPrefs.SetInt("Mode", 1);
        PlayerPrefs.SetInt("Activity", 10);
        var g = GamePlayScene.Start(host);
        g.Press("trailBtn");
        g.Press("TrailActivation");
        Assert.True(g.Manager.AddsAvl.activeSelf);
        Assert.False(g.Manager.warningPanel.activeSelf);
        Assert.Equal(0, PlayerPrefs.GetInt("Trails"));
        Assert.Equal(1f, Time.timeScale);
        // Gives a wrongly started reload time to show as a new manager instance.
        host.Frame(10);
        Assert.Same(g.Manager, GameManager.instance);
        Assert.False(g.Manager.IsLoadingScene);
    }

    [Fact]
    public void A_missing_trail_entry_is_reported_and_the_start_up_completes()
    {
        using var host = new TestHost();
        PlayerPrefs.SetInt("Activity", 3);
        // Keeps only entries 0 and 1, so activity 3 has no trail. The callback runs while the
        // scene is built, before the manager's first frame.
        var g = GamePlayScene.Start(host, g => g.Manager.Trails = g.Trails.Take(2).ToArray());
        Assert.Contains(Log.Sink.DistinctLines(), l => l.Level == LogLevel.Error && l.Text.Contains("no hint trail for activity 3"));
        Assert.True(g.Activities[3].gameObject.activeSelf);
        Assert.Equal(0, PlayerPrefs.GetInt("Trails"));
        host.AssertNoExceptions();
    }

    /// <summary>
    /// The count together with the index proves that no other trail is lit. The key must be 0 here
    /// even after a request, because start-up uses it up.
    /// </summary>
    static void AssertTrailOn(GamePlayScene g, int activity)
    {
        Assert.True(g.Trails[activity].activeSelf);
        Assert.Equal(1, g.Trails.Count(t => t.activeSelf));
        Assert.True(g.Manager.TaskCompleted);
        Assert.False(g.Manager.rewardedVid.activeSelf);
        Assert.Equal(0, PlayerPrefs.GetInt("Trails"));
    }
}
