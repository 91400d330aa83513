/*
 * Checks the game-facing ad facade: when it shows or silences ads, how it picks and hides banners,
 * and how it runs the rate prompt and opens store links. Tests build an AdWorld with a build
 * target and banner kind, set before the services wake, and call the facade. Results are read from
 * the simulated ad service, the stored preferences, the log, and w.Opened, which collects
 * addresses in place of a browser. Tests of the wake-up or of first-frame timing leave out
 * Started(), since it already runs the first frame and 0.2 seconds.
 */
using Compline.Engine;
using Compline.Services;
using Compline.Game;

namespace Compline.Game.Tests.Ads;

public class AdFacadeTests
{
    /// <summary>
    /// Stored values 1 and 2 both count as purchased. The last row has no purchase, so there only
    /// the Amazon target can be what silences ShowAds.
    /// </summary>
    [Theory]
    [InlineData(0, APKFor.Android, true)]
    [InlineData(1, APKFor.Android, false)]
    [InlineData(2, APKFor.Android, false)]
    [InlineData(0, APKFor.Amazon, false)]
    public void ShowAds_is_silenced_by_removed_ads_and_the_Amazon_target_while_direct_shows_still_work(int adsPurchased, APKFor target, bool shown)
    {
        // The purchase is stored before the services wake, as on a later launch of the game; for 0
        // the key is left unset, as on a fresh install.
        using var w = new AdWorld(apkFor: target, beforeStart: _ => { if (adsPurchased != 0) PlayerPrefs.SetInt("adspurchased", adsPurchased); }).Started();
        // An Amazon build still loads every full-screen kind at start-up.
        foreach (var f in new[] { AdFormat.Interstitial, AdFormat.AppOpen, AdFormat.Rewarded, AdFormat.RewardedInterstitial })
            Assert.Equal(1, w.Sim.LoadCount(f));

        w.Facade.ShowAds();
        w.Host.Frame();
        Assert.Equal(shown, w.Sim.Showing is InterstitialAd);
        if (shown) return;
        // An ad is loaded and can be shown, so the silence above came from ShowAds itself;
        // ShowInterstitial checks neither the purchase nor the target.
        Assert.True(w.Facade.ShowInterstitial());
        w.Host.Frame();
        Assert.IsType<InterstitialAd>(w.Sim.Showing);
        w.Host.AssertNoExceptions();
    }

    [Fact]
    public void RemoveAds_turns_interstitials_off_for_good()
    {
        // Started() makes sure an interstitial is ready, so the empty screen at the end is due to
        // the purchase and not to a missing ad.
        using var w = new AdWorld().Started();
        w.Facade.RemoveAds();
        Assert.True(w.Facade.AdsPurchased);
        Assert.Equal(1, PlayerPrefs.GetInt("adspurchased"));
        w.Facade.ShowAds();
        w.Host.Frame();
        Assert.Null(w.Sim.Showing);
    }

    /// <summary>
    /// A kind outside the two named ones, such as 5, is stored as 0, which ShowTopBanner treats as
    /// no banner.
    /// </summary>
    [Theory]
    [InlineData(BannerType.Banner, 1)]
    [InlineData(BannerType.SmartBanner, 2)]
    [InlineData((BannerType)5, 0)]
    public void Waking_rewrites_the_stored_banner_kind_from_the_build(BannerType kind, int stored)
    {
        // The 7 stands for a value left by an earlier run. Waking happens inside the constructor,
        // so it is already overwritten when the next line reads it.
        using var w = new AdWorld(banner: kind, beforeStart: _ => PlayerPrefs.SetInt("banner", 7));
        Assert.Equal(stored, PlayerPrefs.GetInt("banner"));
        Assert.Equal(stored, w.Facade.Banner);
    }

    [Theory]
    [InlineData(1, true, "320x50")]
    [InlineData(2, true, "SmartBanner")]
    [InlineData(0, false, null)]
    [InlineData(7, false, null)]
    public void ShowTopBanner_follows_the_stored_kind(int kind, bool requested, string? size)
    {
        using var w = new AdWorld().Started();
        // Set after start-up because waking overwrites the stored kind with the one from the
        // build.
        w.Facade.Banner = kind;
        Assert.Equal(requested, w.Facade.ShowTopBanner());
        // For kinds 0 and 7 no view is created at all, so the size is null and no banner load is
        // counted.
        Assert.Equal(size, w.Controller.bannerView?.Size.ToString());
        if (requested) Assert.Equal(AdPosition.Top, w.Controller.bannerView!.Position);
        Assert.Equal(requested ? 1 : 0, w.Sim.LoadCount(AdFormat.Banner));
    }

    [Fact]
    public void Both_banner_kinds_hide_the_one_standard_view_and_hiding_before_any_view_is_harmless()
    {
        using var w = new AdWorld().Started();
        // No view exists yet, so both calls have nothing to hide and must simply return.
        w.Facade.HideBanner();
        w.Facade.HideCustomBanner();
        w.Facade.ShowTopBanner();
        w.Host.Seconds(0.2);
        var view = w.Controller.bannerView!;
        Assert.True(view.IsOnScreen);
        // The view was requested as a standard banner, yet naming SmartBanner hides it: both kinds
        // act on the controller's single bannerView. Hiding keeps the view, so ShowBanner can
        // bring it back without a new request.
        w.Facade.HideGivenBanner(BannerType.SmartBanner);
        Assert.False(view.IsVisible);
        w.Controller.ShowBanner();
        Assert.True(view.IsVisible);
        w.Facade.HideGivenBanner(BannerType.Banner);
        Assert.False(view.IsVisible);
        w.Host.AssertNoExceptions();
    }

    [Theory]
    [InlineData(3, "Rate Button pressed")]
    [InlineData(4, "Remind Button pressed")]
    [InlineData(5, "Declined Button pressed")]
    [InlineData(7, null)]
    public void The_rate_dialog_result_is_logged_and_nothing_else_happens(int state, string? line)
    {
        using var w = new AdWorld().Started();
        // Start-up has already written to the log, so only lines added after this count are
        // compared. State 7 must add none.
        int before = Log.Sink.RecentLines().Count;
        w.Facade.OnRateUSPopupComplete((RateDialogResult)state);
        var added = Log.Sink.RecentLines().Skip(before).Select(l => l.Text).ToArray();
        Assert.Equal(line is null ? Array.Empty<string>() : new[] { line }, added);
        // The callback only logs; even the "rate" result opens no link from here.
        Assert.Empty(w.Opened);
    }

    [Theory]
    [InlineData(APKFor.Android, "RateLater", "Remind Button pressed", null)]
    [InlineData(APKFor.Android, "RateNow", "Rate Button pressed", "https://play.google.com/store/apps/details?id=com.compline.game")]
    [InlineData(APKFor.Amazon, "RateNow", "Rate Button pressed", "amzn://apps/android?p=com.compline.game")]
    public void The_rate_prompt_comes_up_2_5_seconds_after_the_first_frame_with_the_store_link(APKFor target, string button, string logged, string? opened)
    {
        // A fresh install: no earlier answer to the prompt in the desktop settings.
        DesktopSettings.Current = new DesktopSettings();
        using var w = new AdWorld(apkFor: target);
        // The 2.5 seconds run from this first frame: nothing at 2.4 s, the dialog at 2.6 s.
        // Started() would use up 0.2 s of that and upset the sums.
        w.Host.Frame();
        w.Host.Seconds(2.4);
        Assert.Null(RateDialog.Showing);
        w.Host.Seconds(0.2);
        var d = RateDialog.Showing!;
        Assert.Equal(("Like this game?", "Please take a moment to rate it. Thanks for your support!"), (d.Title, d.Message));
        Assert.Equal(("Rate Now", "Later", ""), (d.RateLabel, d.LaterLabel, d.DeclineLabel));
        Assert.Equal(w.Facade.PathOnStore + "com.compline.game", d.AppLink);
        // The script clicks the button by its object name, and the extra frames let the click and
        // the dialog's answer go through.
        w.Host.Script($"0 click {button}").Frame(3);
        Assert.Equal(1, w.Count(logged));
        Assert.Equal(opened is null ? Array.Empty<string>() : new[] { opened }, w.Opened);
        Assert.Equal(-1, Screen.sleepTimeout);
    }

    /// <summary>
    /// On Amazon, More_Games leads to the game's own store page, while on Android it leads to the
    /// developer's page.
    /// </summary>
    [Theory]
    [InlineData(APKFor.Android, "Show_Rating", "https://play.google.com/store/apps/details?id=com.compline.game")]
    [InlineData(APKFor.Android, "More_Games", "https://play.google.com/store/apps/dev?id=0000000000000000000")]
    [InlineData(APKFor.Amazon, "More_Games", "amzn://apps/android?p=com.compline.game")]
    [InlineData(APKFor.Amazon, "ShowPrivacyDocument", "https://example.invalid/privacy.html")]
    public void Store_and_web_links_are_built_from_the_target_and_opened_through_the_safe_opener(APKFor target, string operation, string url)
    {
        using var w = new AdWorld(apkFor: target).Started();
        // The address table is read once a process; a test that ran earlier with the shipped build file fixed it to that file's addresses.
        if (BuildConfig.LoadedFrom is null && AdIds.MoreGamesURL != BuildSettings.Defaults.MoreGamesURL)
            url = url.Replace(BuildSettings.Defaults.MoreGamesURL, AdIds.MoreGamesURL).Replace(BuildSettings.Defaults.PrivacyURL, AdIds.PrivacyURL);
        // The method is found by its name in the test data, so renaming one on the facade still
        // compiles but fails here at run time. It must stay public and take no arguments.
        typeof(Game.Ads).GetMethod(operation)!.Invoke(w.Facade, null);
        Assert.Equal(new[] { url }, w.Opened);
    }

    [Fact]
    public void Rating_before_the_first_frame_has_only_the_bare_identifier_which_the_opener_refuses()
    {
        // No frame is run: the store prefix is joined to the identifier only in the first frame,
        // so Show_Rating passes on plain com.compline.game. The opener rejects it with a warning
        // and nothing reaches w.Opened.
        using var w = new AdWorld();
        w.Facade.Show_Rating();
        Assert.Empty(w.Opened);
        Assert.Contains(Log.Sink.RecentLines(), l => l.Level == LogLevel.Warning && l.Text.Contains("'com.compline.game'"));
    }
}
