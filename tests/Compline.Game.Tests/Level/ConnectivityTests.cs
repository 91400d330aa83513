using Compline.Engine;
using Compline.Game.Tests.Autoplay;
using Compline.Testing;

namespace Compline.Game.Tests.Level;

// Offline the level freezes behind the alert within a frame and thaws when the connection
// returns, restoring the time scale that was in force; online the check leaves the scale
// alone, so a panel that slowed the game keeps it slowed.
public class ConnectivityTests
{
    static void Online(TestHost host, bool on) => host.Runtime.App.ForcedOnline = on;

    [Fact]
    public void Going_offline_freezes_within_one_frame_and_coming_back_thaws_within_one()
    {
        using var host = new TestHost();
        var g = GamePlayScene.Start(host);
        host.Frame(10);

        Online(host, false);
        host.Frame();
        Assert.True(g.Manager.Alert.activeSelf);
        Assert.Equal(GameManager.FrozenTimeScale, Time.timeScale);

        // No action thaws an offline game (the alert covers the buttons; keys and event lists still reach them).
        g.Manager.PauseGame();
        g.Manager.ResumeGame();
        host.Frame();
        Assert.Equal(GameManager.FrozenTimeScale, Time.timeScale);
        Assert.True(g.Manager.Alert.activeSelf);

        Online(host, true);
        host.Frame();
        Assert.False(g.Manager.Alert.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        host.AssertNoExceptions();
    }

    [Theory]
    // paused before the loss, what is asked for while offline -> scale once online
    [InlineData(false, null, 1f)]
    [InlineData(true, null, GameManager.FrozenTimeScale)]
    [InlineData(true, "ResumeGame", 1f)]
    [InlineData(false, "PauseGame", GameManager.FrozenTimeScale)]
    public void Coming_back_online_restores_the_time_scale_the_player_left(bool pausedBefore, string? pressedOffline, float expected)
    {
        using var host = new TestHost();
        var g = GamePlayScene.Start(host);
        if (pausedBefore) g.Press("PauseGame");
        host.Frame();

        Online(host, false);
        host.Seconds(1);
        // The alert covers the buttons; the action comes the way keys and event lists call it.
        if (pressedOffline is not null) typeof(GameManager).GetMethod(pressedOffline)!.Invoke(g.Manager, null);
        host.Seconds(1);
        Assert.Equal(GameManager.FrozenTimeScale, Time.timeScale);

        Online(host, true);
        host.Frame();
        Assert.Equal(expected, Time.timeScale);
        host.Seconds(1);
        Assert.Equal(expected, Time.timeScale);
    }

    [Fact]
    public void While_frozen_the_countdowns_of_the_level_run_a_thousand_times_slower()
    {
        using var host = new TestHost();
        var g = GamePlayScene.Start(host);
        Online(host, false);
        host.Frame();
        double t0 = Time.time;
        host.Seconds(10);
        Assert.InRange(Time.time - t0, 0.009, 0.011);
    }

    [Fact]
    public void A_level_that_starts_offline_is_frozen_from_its_first_frame()
    {
        using var host = new TestHost(online: false);
        var g = GamePlayScene.Start(host);
        Assert.True(g.Manager.Alert.activeSelf);
        Assert.Equal(GameManager.FrozenTimeScale, Time.timeScale);
        Assert.InRange(Time.time, 0, 0.001);

        Online(host, true);
        host.Frame();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(g.Manager.Alert.activeSelf);
    }

    [Fact]
    public void A_restart_while_offline_reaches_the_next_scene_frozen_and_thaws_there()
    {
        using var host = new TestHost();
        var g = GamePlayScene.Start(host);
        Online(host, false);
        host.Frame();
        g.Manager.Restart();
        host.Until(() => GameManager.instance != g.Manager, 2);
        host.Frame();
        var again = GamePlayScene.Last;
        Assert.True(again.Manager.Alert.activeSelf);
        Assert.Equal(GameManager.FrozenTimeScale, Time.timeScale);

        Online(host, true);
        host.Frame();
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void With_load_set_the_alert_stays_up_once_online()
    {
        using var host = new TestHost();
        var g = GamePlayScene.Start(host, g => g.Manager.load = true);
        Online(host, false);
        host.Frame();
        Online(host, true);
        host.Frame();
        Assert.True(g.Manager.Alert.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    // A first launch into level 1: the consent form, then the rate prompt, come up over the level. While either is up
    // the nun's countdown and the run's clock wait for the answer.
    [Fact]
    public void A_service_dialog_holds_the_countdown_and_the_run_clock_until_it_is_answered()
    {
        using var host = new TestHost();
        RepoContent.LoadLevel(host, 0);
        var gm = GameManager.instance!;
        host.Until(() => gm.ServiceDialogUp && EngineObject.FindObjectOfType<MyTimer>() is { isActiveAndEnabled: true }, 30, "the countdown under the consent form");
        var timer = EngineObject.FindObjectOfType<MyTimer>()!;
        float count = timer.textCount, clock = gm.LevelTime;
        host.Seconds(15);
        Assert.True(gm.ServiceDialogUp);
        Assert.Equal(count, timer.textCount);
        Assert.Equal(clock, gm.LevelTime, 3);

        host.Script("0 click ConsentYes");
        host.Frame(5);
        // The rate prompt waited its turn behind the consent form.
        Assert.True(gm.ServiceDialogUp);
        host.Script("0 click RateLater");
        host.Until(() => !gm.ServiceDialogUp, 5, "the dialogs to close");
        host.Seconds(1);
        Assert.True(timer.textCount < count - 0.5f, "the countdown runs again");
        host.AssertNoExceptions();
    }
}
