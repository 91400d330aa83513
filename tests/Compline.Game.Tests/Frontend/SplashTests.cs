/*
 * Runs the splash scene in a FrontWorld and moves time on by hand to check its alert, its
 * five-second wait and its reaction to losing focus. Connectivity is given at start or switched
 * through App.ForcedOnline, and focus through App.SetFocus. The alert needs a frame after a
 * switch, while a quit is read straight after the focus change.
 */
using Compline.Engine;
using Compline.Game;

namespace Compline.Game.Tests.Frontend;

public class SplashTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_alert_follows_connectivity_from_the_first_frame_and_the_menu_opens_after_five_seconds_either_way(bool online)
    {
        using var w = new FrontWorld("Splash", online: online);
        w.Host.Frame();
        var alert = w.Any("Alert");
        Assert.Equal(!online, alert.activeSelf);
        Assert.Equal(-1, Screen.sleepTimeout);

        // With the first frame, 4.9 seconds stays just short of the five-second wait, and the
        // further 0.2 passes it.
        w.Host.Seconds(4.9);
        Assert.Equal("Splash", w.Scene);
        w.Host.Seconds(0.2);
        Assert.Equal("MainMenu", w.Scene);
        // The services the splash made outlive it.
        Assert.NotNull(Game.Ads.Calling);
        Assert.NotNull(AdmobScript.instance);
        Assert.Same(Game.Ads.Calling.gameObject, AdmobScript.instance.gameObject);
        Assert.NotNull(Game.Ads.Calling.GetComponent<GDPRScript>());
        w.Host.AssertNoExceptions();
    }

    [Fact]
    public void Losing_connectivity_shows_the_alert_on_the_next_frame_and_regaining_it_hides_it()
    {
        using var w = new FrontWorld("Splash");
        w.Host.Frame();
        var alert = w.Any("Alert");
        Assert.False(alert.activeSelf);
        w.Runtime.App.ForcedOnline = false;
        w.Host.Frame();
        Assert.True(alert.activeSelf);
        w.Runtime.App.ForcedOnline = true;
        w.Host.Frame();
        Assert.False(alert.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Being_sent_to_the_background_during_the_splash_quits_but_not_after_it(bool duringSplash)
    {
        using var w = new FrontWorld("Splash");
        w.Host.Frame();
        // 5.1 seconds is past the wait, so the focus is then lost in the main menu, where no quit
        // may follow.
        if (!duringSplash) w.Host.Seconds(5.1);
        Assert.Equal(duringSplash ? "Splash" : "MainMenu", w.Scene);

        w.Runtime.App.SetFocus(false);
        Assert.Equal(duringSplash, w.Runtime.QuitRequested);
        // Coming back is not handled: the quit stands.
        w.Runtime.App.SetFocus(true);
        Assert.Equal(duringSplash, w.Runtime.QuitRequested);
    }
}
