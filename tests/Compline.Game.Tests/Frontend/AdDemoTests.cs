/*
 * Drives the ad test screen and checks what its choices set off. Each test starts a headless
 * FrontWorld at a scene, steps frames so the screen's scripts can run, then acts through keys,
 * clicks or dropdown values. The theory sets one dropdown to each value of a case in turn and
 * compares the single string that Outcome builds from the ad simulation, the rate dialog, the
 * opened addresses and the banner list.
 */
using Compline.Engine;
using Compline.Services;
using Compline.Game;

namespace Compline.Game.Tests.Frontend;

public class AdDemoTests
{
    [Fact]
    public void F9_on_the_main_menu_opens_the_ad_test_screen_and_Escape_or_Back_returns()
    {
        using var w = new FrontWorld("MainMenu");
        w.Host.Frame();
        w.Host.Press(Key.F9);
        Assert.Equal("AdDemo", w.Scene);
        w.Host.Frame();
        Assert.Equal("Android", w.Find<Text>("BuildName").text);
        w.Host.Press(Key.Escape);
        Assert.Equal("MainMenu", w.Scene);
        w.Host.Press(Key.F9);
        Assert.Equal("AdDemo", w.Scene);
        w.Click("Back");
        Assert.Equal("MainMenu", w.Scene);
        w.Host.AssertNoExceptions();
    }

    // What a choice did: the full-screen ad up, the rate dialog, an address opened, or the banners' state.
    static string Outcome(FrontWorld w)
    {
        // The first match wins, so banners are reported only when no ad, dialog or address came of
        // the choice.
        if (w.Ads.Showing is { } ad) return ad.GetType().Name;
        if (RateDialog.Showing is not null) return "rate dialog";
        if (w.Opened.Count > 0) return w.Opened[^1];
        var c = AdmobScript.instance;
        if (c.banners.Count == 0) return "";
        // Destroyed banners stay in the list, which keeps this apart from the empty string for no
        // banner ever made: after choices 1, 3, 0 the list has entries but none is live.
        if (c.banners.All(b => b.IsDestroyed)) return "banners destroyed";
        // Only a custom position is written as coordinates: "300x250@5,55" against "320x50@Top".
        var live = c.banners.Where(b => !b.IsDestroyed).Select(b => b.Size.ToString() + (b.Position == AdPosition.Custom ? $"@{b.CustomPosition.X},{b.CustomPosition.Y}" : "@" + b.Position));
        return string.Join(" ", live);
    }

    [Theory]
    [InlineData("IndividualDropDown", new[] { 0 }, "")]
    [InlineData("IndividualDropDown", new[] { 1 }, "InterstitialAd")]
    [InlineData("IndividualDropDown", new[] { 2 }, "RewardedAd")]
    [InlineData("IndividualDropDown", new[] { 3 }, "AppOpenAd")]
    [InlineData("IndividualDropDown", new[] { 4 }, "RewardedInterstitialAd")]
    [InlineData("RewardedvideoDropDown", new[] { 1 }, "AppOpenAd")]
    [InlineData("RewardedvideoDropDown", new[] { 2 }, "")]
    [InlineData("RewardedvideoDropDown", new[] { 3 }, "RewardedAd")]
    [InlineData("BannerDropDown", new[] { 1 }, "320x50@Top")]
    [InlineData("BannerDropDown", new[] { 2 }, "SmartBanner@Top")]
    [InlineData("BannerDropDown", new[] { 3 }, "300x250@5,55")]
    [InlineData("BannerDropDown", new[] { 1, 3, 0 }, "banners destroyed")]
    [InlineData("DevOpsDropDown", new[] { 0 }, "")]
    [InlineData("DevOpsDropDown", new[] { 1 }, "InterstitialAd")]
    [InlineData("DevOpsDropDown", new[] { 2 }, "https://play.google.com/store/apps/details?id=com.compline.game")]
    [InlineData("DevOpsDropDown", new[] { 4 }, "rate dialog")]
    [InlineData("InHouseDropDown", new[] { 1 }, "")]
    public void Each_option_calls_its_facade_operation(string dropDown, int[] choices, string outcome)
    {
        using var w = new FrontWorld("AdDemo", height: 720);
        w.Host.Seconds(1);
        var dd = w.Find<Dropdown>(dropDown);
        foreach (var v in choices)
        {
            dd.value = v;
            // A frame after each choice lets its effect land before the next choice or the check.
            w.Host.Frame();
        }
        Assert.Equal(outcome, Outcome(w));
        w.Host.AssertNoExceptions();
    }

    [Fact]
    public void More_games_opens_the_developer_page()
    {
        using var w = new FrontWorld("AdDemo");
        w.Host.Seconds(1);
        w.Find<Dropdown>("DevOpsDropDown").value = 3;
        // No frame is stepped after the value is set, so the address must open during the
        // assignment itself. Comparing the whole list also rules out a second opening.
        Assert.Equal(new[] { AdIds.MoreGamesURL }, w.Opened);
    }
}
