/*
 * Runs the game's ad layer inside an AdWorld, with simulated consent and banner services, and lets
 * time pass through its host. The consent tests follow three outcomes: not required, required and
 * then answered, and failed. The last test toggles a menu screen and its child panel to see which
 * banner is on screen at each stage. Anything that must shape start-up, such as a simulated
 * failure or a scene object, is set up before Started is called.
 */
using Compline.Engine;
using Compline.Services;
using Compline.Game;

namespace Compline.Game.Tests.Ads;

public class ConsentAndBannerPlacementTests
{
    [Fact]
    public void Consent_not_required_loads_a_form_but_never_shows_it()
    {
        // A player's device outside the EEA: the debug geography does not apply to it.
        using var w = new AdWorld(withConsent: true, beforeStart: _ => ConsentSimulation.Current.TreatAsTestDevice = false).Started();
        w.Host.Seconds(1);
        var sim = ConsentSimulation.Current;
        Assert.Equal(ConsentStatus.NotRequired, ConsentInformation.ConsentStatus);
        // The pair is forms loaded, then forms shown: one was fetched and kept ready, none was
        // presented.
        Assert.Equal((1, 0), (sim.FormsLoaded, sim.FormsShown));
        Assert.NotNull(w.Consent!._consentForm);
        Assert.False(sim.FormShowing);
    }

    [Fact]
    public void Consent_required_shows_the_form_and_loads_another_after_it_closes()
    {
        using var w = new AdWorld(withConsent: true).Started();
        var sim = ConsentSimulation.Current;
        w.Host.Seconds(1);
        Assert.Equal(ConsentStatus.Required, ConsentInformation.ConsentStatus);
        Assert.True(sim.FormShowing);
        // Kept so that the form loaded after closing can be told apart by reference.
        var first = w.Consent!._consentForm;
        // Ads load regardless of the consent flow.
        Assert.True(w.Controller.interstitialAd!.CanShowAd());

        Assert.True(sim.Choose(true));
        w.Host.Seconds(1);
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);
        // The second form is loaded once the first closes, but the status is now Obtained, so the
        // shown count stays at 1.
        Assert.Equal((2, 1), (sim.FormsLoaded, sim.FormsShown));
        Assert.NotSame(first, w.Consent._consentForm);
        Assert.False(sim.FormShowing);
        // The consent flow must leave no entry in the player's preferences whose key mentions
        // consent, in upper or lower case.
        Assert.DoesNotContain(PlayerPrefs.Store.Entries, e => e.Key.Contains("consent", StringComparison.OrdinalIgnoreCase));
        w.Host.AssertNoExceptions();
    }

    [Fact]
    public void A_consent_error_is_logged_and_ends_the_flow()
    {
        // The failure has to be armed in beforeStart, since the consent update it spoils is
        // requested during start-up.
        using var w = new AdWorld(withConsent: true, beforeStart: _ => ConsentSimulation.Current.FailNextUpdate("no consent service")).Started();
        w.Host.Seconds(1);
        Assert.Contains(Log.Sink.RecentLines(), l => l.Level == LogLevel.Error && l.Text.Contains("no consent service"));
        Assert.Equal(0, ConsentSimulation.Current.FormsLoaded);
    }

    [Fact]
    public void A_medium_rectangle_screen_swaps_the_top_banner_out_while_enabled_and_back_after()
    {
        using var w = new AdWorld();
        var screen = new GameObject("Menu");
        screen.AddComponent<AdmobBanner>();
        var panel = new GameObject("Settings");
        panel.transform.SetParent(screen.transform);
        // Deactivated before admobnative is added, so the component's first enable comes from
        // SetActive(true) below, after the top banner is up.
        panel.SetActive(false);
        panel.AddComponent<admobnative>();
        w.Started();
        var top = w.Controller.bannerView!;
        Assert.True(top.IsOnScreen);

        panel.SetActive(true);
        // The top banner goes at once, with no frame run in between. The new rectangle gets 0.2
        // seconds to come on screen.
        Assert.False(top.IsVisible);
        var rect = w.Controller.customBannerView!;
        w.Host.Seconds(0.2);
        Assert.True(rect.IsOnScreen);
        Assert.Equal(AdSize.MediumRectangle, rect.Size);

        panel.SetActive(false);
        Assert.False(rect.IsVisible);
        var newTop = w.Controller.bannerView!;
        // The top banner is not shown again but replaced: the old view is destroyed and a new one
        // takes its place.
        Assert.NotSame(top, newTop);
        Assert.True(top.IsDestroyed);
        w.Host.Seconds(0.2);
        Assert.True(newTop.IsOnScreen);
        // Each enable makes a new medium rectangle; the old ones stay hidden in the list.
        panel.SetActive(true);
        Assert.NotSame(rect, w.Controller.customBannerView);
        Assert.False(rect.IsVisible);
        // Four equals the banners created so far: the first top banner, the first rectangle, the
        // second top banner and the second rectangle.
        Assert.Equal(4, w.Controller.banners.Count);

        // Closing the panel first brings a top banner back, so the next line tests that disabling
        // the screen itself hides it.
        panel.SetActive(false);
        screen.SetActive(false);
        Assert.False(w.Controller.bannerView!.IsVisible);
        w.Host.AssertNoExceptions();
    }
}
