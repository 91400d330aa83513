/*
 * Checks that level actions reach the ad facade made by AdWorld, which must be started before the
 * level scene loads. The simulator's current ad then shows whether an interstitial was asked for,
 * and the adspurchased key turns those requests off.
 */
using Compline.Engine;
using Compline.Services;
using Compline.Game.Tests.Ads;

namespace Compline.Game.Tests.Level;

// The level's interstitial requests reach the ad facade that survives from the first scene.
public class LevelAdsTests
{
    [Theory]
    [InlineData(nameof(GameManager.GameOver), false, true)]
    [InlineData(nameof(GameManager.GameOver), true, false)]
    [InlineData(nameof(GameManager.PauseGame), false, true)]
    [InlineData(nameof(GameManager.Restart), false, true)]
    [InlineData(nameof(GameManager.Restart), true, false)]
    public void Level_actions_ask_for_an_interstitial_unless_ads_are_removed(string operation, bool adsRemoved, bool shown)
    {
        using var w = new AdWorld(beforeStart: _ => { if (adsRemoved) PlayerPrefs.SetInt("adspurchased", 1); }).Started();
        var g = GamePlayScene.Start(w.Host);
        Assert.Same(w.Facade, Game.Ads.Calling);
        // Looks the method up by name with no parameters, so an overload taking arguments is not
        // picked. A renamed method fails here.
        typeof(GameManager).GetMethod(operation, Type.EmptyTypes)!.Invoke(g.Manager, null);
        w.Host.Frame();
        Assert.Equal(shown, w.Sim.Showing is InterstitialAd);
        Assert.Equal(0, w.Count("ads: not available"));
    }

    [Fact]
    public void With_the_facade_the_trail_activation_reloads_the_level_with_its_trail()
    {
        // Ads are not removed in this test, so the activation goes through the facade and must
        // reload without opening the AddsAvl notice.
        using var w = new AdWorld().Started();
        PlayerPrefs.SetInt("Mode", 1);
        PlayerPrefs.SetInt("Activity", 11);
        var g = GamePlayScene.Start(w.Host);
        g.Press("trailBtn");
        g.Press("TrailActivation");
        Assert.False(g.Manager.AddsAvl.activeSelf);
        w.Host.Until(() => GameManager.instance != g.Manager, 5);
        w.Host.Frame();
        Assert.True(GamePlayScene.Last.Trails[11].activeSelf);
        Assert.True(GamePlayScene.Last.Manager.TaskCompleted);
        w.Host.AssertNoExceptions();
    }
}
