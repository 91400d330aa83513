/*
 * Checks how the ad controller loads, shows, expires and replaces ads, against a simulated ad
 * service and headless frames. Each test builds an AdWorld, whose constructor wakes the services;
 * Started() then runs the first frame and 0.2 seconds, enough for loads with a latency of 0.1 to
 * arrive. The tests call the controller, advance the host, and read load counts, the ad on screen
 * and log lines. Host time and the wall clock w.Now move separately: Host.Seconds drives delays,
 * while ad age changes only when a test moves w.Now. Disposing the world resets static ad state
 * that would otherwise reach the next test.
 */
using Compline.Engine;
using Compline.Services;
using Compline.Game;

namespace Compline.Game.Tests.Ads;

public class AdControllerTests
{
    [Fact]
    public void An_interstitial_not_ready_returns_false_logs_it_as_routine_and_reloads_a_second_later()
    {
        // Started() is left out on purpose: after one frame the first load has been requested but
        // has not arrived, which is the not-ready state this test needs.
        using var w = new AdWorld();
        w.Host.Frame();
        Assert.Null(w.Controller.interstitialAd);
        Assert.False(w.Controller.ShowInterstitialAd());
        Assert.Contains(Log.Sink.RecentLines(), l => l.Level == LogLevel.Info && l.Text == "Interstitial ad is not ready yet.");
        Assert.DoesNotContain(Log.Sink.RecentLines(), l => l.Level == LogLevel.Error);
        Assert.Equal(1, w.Count("Loading the interstitial ad."));
        // The reload is due a second after the refused show, so 0.9 s is too early and 1.1 s is
        // past it. The first load has had time to arrive by then, yet the controller still loads
        // again.
        w.Host.Seconds(0.9);
        Assert.Equal(1, w.Sim.LoadCount(AdFormat.Interstitial));
        w.Host.Seconds(0.2);
        Assert.Equal(2, w.Sim.LoadCount(AdFormat.Interstitial));
        Assert.Equal(2, w.Count("Loading the interstitial ad."));
        // The second load also needs its 0.1 latency before the ad can be shown.
        w.Host.Seconds(0.2);
        Assert.True(w.Controller.interstitialAd!.CanShowAd());
        Assert.Equal(1, w.Count("Interstitial ad loaded with response : " + w.Controller.interstitialAd.GetResponseInfo()));
    }

    [Theory]
    // rewarded loads, rewarded interstitial loads, expected result, what is on screen
    [InlineData(true, true, true, AdFormat.Rewarded)]
    [InlineData(false, true, true, AdFormat.RewardedInterstitial)]
    [InlineData(false, false, false, null)]
    public void A_rewarded_show_falls_back_to_the_rewarded_interstitial_and_reloads_both(bool rewarded, bool rewardedInterstitial, bool result, AdFormat? onScreen)
    {
        // Failures are armed before the services wake, so they hit the start-up loads. Armed after
        // Started(), they would hit the later reloads instead and both ads would be ready.
        using var w = new AdWorld(beforeStart: x =>
        {
            if (!rewarded) x.Sim.FailNextLoad(AdFormat.Rewarded);
            if (!rewardedInterstitial) x.Sim.FailNextLoad(AdFormat.RewardedInterstitial);
        }).Started();
        int lines = Log.Sink.RecentLines().Count;
        Assert.Equal(result, w.Controller.ShowRewardedAd());
        // With neither ad loaded the refusal is silent, unlike the interstitial's "not ready"
        // line, so the log must not grow.
        if (!result) Assert.Equal(lines, Log.Sink.RecentLines().Count);
        w.Host.Frame();
        Assert.Equal(onScreen, w.Sim.Showing?.Format);
        // The rewarded ad reloads a second after the call in every case, whether it was shown,
        // passed over or missing.
        w.Host.Seconds(1.1);
        Assert.Equal(2, w.Sim.LoadCount(AdFormat.Rewarded));
        // The rewarded interstitial reloads only when it was asked for.
        Assert.Equal(rewarded ? 1 : 2, w.Sim.LoadCount(AdFormat.RewardedInterstitial));
        if (onScreen == AdFormat.Rewarded)
        {
            // The reward comes while the ad plays, not at the moment it opens, so the test waits
            // about five seconds in all before looking for it.
            w.Host.Seconds(4);
            Assert.Equal(1, w.Count("Rewarded ad rewarded the user. Type: coins, amount: 10."));
        }
    }

    /// <summary>
    /// The gate opens 3 seconds after the close: returning after 2 s shows nothing, returning after
    /// 4 s shows the app-open ad that was loaded at start-up.
    /// </summary>
    [Theory]
    [InlineData(2.0, false)]
    [InlineData(4.0, true)]
    public void Coming_back_shows_an_app_open_ad_only_3_seconds_after_another_full_screen_ad_closed(double afterClose, bool appOpenShown)
    {
        using var w = new AdWorld().Started();
        Assert.True(w.Controller.IsAppOpenAdAvailable);
        Assert.True(w.Controller.ShowInterstitialAd());
        w.Host.Frame();
        Assert.False(w.Controller.CanShowAppOpen);
        // The held interstitial is destroyed by the reload a second later while still on screen; it closes all the same.
        w.Host.Seconds(2);
        Assert.True(w.Sim.CloseShowing());
        w.Host.Frame();
        // The wait is counted from the close, not from the show; the 2 seconds the interstitial
        // spent on screen do not count towards the 3.
        w.Host.Seconds(afterClose);
        w.BackgroundAndReturn();
        Assert.Equal(1, w.Count("App State is Background"));
        Assert.Equal(1, w.Count("App State is Foreground"));
        Assert.Equal(appOpenShown, w.Sim.Showing is AppOpenAd);
        if (!appOpenShown) return;
        Assert.Equal(1, w.Count("App open ad opened."));
        Assert.Equal(1, w.Count("App open ad recorded an impression."));
        Assert.Equal(1, w.Count("App open ad received a paid event. (currency: USD, value: 1200"));
        Assert.False(w.Controller.CanShowAppOpen);
        w.Host.Seconds(2);
        w.Sim.CloseShowing();
        w.Host.Frame();
        Assert.Equal(1, w.Count("App open ad closed."));
        // The gate stays shut after an app-open ad, and the next one is already on its way.
        Assert.False(w.Controller.CanShowAppOpen);
        Assert.Equal(2, w.Sim.LoadCount(AdFormat.AppOpen));
        // Five seconds is longer than both the 3-second delay and the load latency, so a blank
        // screen here can only come from the shut gate.
        w.Host.Seconds(5);
        w.BackgroundAndReturn();
        Assert.Null(w.Sim.Showing);
    }

    [Fact]
    public void An_app_open_ad_older_than_four_hours_is_neither_shown_nor_replaced_while_the_gate_is_open()
    {
        // The ad is loaded while w.Now stands at 21:00. Adding 3 h 59 min gives 00:59 the next
        // day, still valid across midnight; 2 more minutes make it 4 h 1 min old and expired.
        using var w = new AdWorld().Started();
        Assert.Equal(1, w.Count("App Open ad loaded. Please background the app and return."));
        w.Now += TimeSpan.FromHours(3) + TimeSpan.FromMinutes(59);
        Assert.True(w.Controller.IsAppOpenAdAvailable);
        w.Now += TimeSpan.FromMinutes(2);
        Assert.False(w.Controller.IsAppOpenAdAvailable);
        w.BackgroundAndReturn();
        w.Host.Seconds(0.5);
        Assert.Null(w.Sim.Showing);
        // The count is still the single start-up load: returning to the app with an expired ad
        // does not request a fresh one.
        Assert.Equal(1, w.Sim.LoadCount(AdFormat.AppOpen));
    }

    [Fact]
    public void A_second_banner_request_replaces_the_view_and_DestroyAllBanners_destroys_every_view_again()
    {
        using var w = new AdWorld().Started();
        w.Controller.RequestBannerAd(AdSize.Banner, AdPosition.Top);
        var first = w.Controller.bannerView!;
        Assert.True(w.Controller.RequestBannerAd(AdSize.SmartBanner, AdPosition.Bottom));
        var second = w.Controller.bannerView!;
        Assert.True(first.IsDestroyed);
        Assert.False(second.IsDestroyed);
        // The list keeps destroyed views too, so its count tells how many were requested, not how
        // many are alive.
        Assert.Equal(new[] { first, second }, w.Controller.banners);
        Assert.Equal(new[] { "unity-admob-sample" }, second.LastRequest!.Keywords);
        w.Controller.DestroyAllBanners();
        // The second call goes over views that are already destroyed and must not throw; the list
        // keeps its two entries throughout.
        w.Controller.DestroyAllBanners();
        Assert.True(second.IsDestroyed);
        Assert.Equal(2, w.Controller.banners.Count);
        Assert.Empty(w.Sim.Banners);
        w.Host.AssertNoExceptions();
    }

    [Fact]
    public void The_custom_banner_sits_at_x_5_and_a_thirteenth_of_the_screen_height()
    {
        using var w = new AdWorld(height: 1080).Started();
        Assert.True(w.Controller.RequestCustomBanner());
        var view = w.Controller.customBannerView!;
        w.Host.Seconds(0.2);
        Assert.True(view.IsOnScreen);
        // 1080 / 13 is 83.08, cut to 83 pixels; 300x250 is the size of the view.
        Assert.Equal(new System.Numerics.Vector4(5, 83, 300, 250), view.ScreenRect);
        // An earlier custom view is not destroyed by the next.
        w.Controller.RequestCustomBanner();
        Assert.False(view.IsDestroyed);
        Assert.Equal(2, w.Controller.banners.Count);
    }

    [Fact]
    public void A_second_controller_in_a_later_scene_destroys_its_own_object_and_the_first_keeps_running()
    {
        using var w = new AdWorld().Started();
        // Both are filled in by the scene callback, which runs when the scene is loaded, and kept
        // here so the test can look at them after their object is gone.
        AdmobScript? newcomer = null;
        Game.Ads? facadeNewcomer = null;
        w.Host.Runtime.Scenes.Register("MainMenu", scene =>
        {
            var go = new GameObject("AdServices", scene);
            facadeNewcomer = go.AddComponent<Game.Ads>();
            newcomer = go.AddComponent<AdmobScript>();
            go.AddComponent<GDPRScript>();
        });
        w.Host.Load("MainMenu");
        // The duplicate is switched off during the load but destroyed only by the next frame, so
        // the two states are checked on either side of Host.Frame().
        Assert.False(newcomer!.gameObject.activeSelf);
        Assert.Same(w.Controller, AdmobScript.instance);
        Assert.Same(w.Facade, Game.Ads.Calling);
        w.Host.Frame();
        Assert.True(newcomer.IsDestroyed);
        Assert.True(facadeNewcomer!.IsDestroyed);
        Assert.False(w.Services.IsDestroyed);
        // One load and, below, one Foreground line show that the duplicate neither requested ads
        // nor stayed subscribed to app state changes.
        Assert.Equal(1, w.Sim.LoadCount(AdFormat.Interstitial));
        Assert.True(w.Facade.ShowInterstitial());
        w.BackgroundAndReturn();
        Assert.Equal(1, w.Count("App State is Foreground"));
        w.Host.AssertNoExceptions();
    }
}
