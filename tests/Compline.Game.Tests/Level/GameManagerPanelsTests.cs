/*
 * Drives the level's panels through GameManager and checks what each operation leaves behind:
 * which panel is up, whether the controls show and at what scale time runs. Each test starts a
 * GamePlay scene on its own host, and Press stands for the player's button while direct calls
 * reach the manager as other code does. Operations that load a scene finish some frames later, so
 * those tests run the host until GameManager.instance or the active scene changes. After a reload
 * the old fixture still points at the old manager, and GamePlayScene.Last gives the new one.
 */
using Compline.Engine;
using Compline.Testing;

namespace Compline.Game.Tests.Level;

// The level's panels as a player meets them: pause, lose, the hint-trail offer, restart and
// the main menu, with the time scale and the controls they leave behind.
public class GameManagerPanelsTests
{
    [Fact]
    public void Waking_registers_the_manager_and_switches_the_environment_on()
    {
        using var host = new TestHost();
        var g = GamePlayScene.Start(host);
        Assert.Same(g.Manager, GameManager.instance);
        Assert.True(g.Manager.Environment.activeSelf);
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressKeys.Trails));
        host.AssertNoExceptions();
    }

    [Fact]
    public void A_pause_pauses_until_resumed()
    {
        using var host = new TestHost();
        var g = GamePlayScene.Start(host);
        g.Press("PauseGame");
        Assert.True(g.Manager.pausePanel.activeSelf);
        Assert.False(g.Manager.Controls.activeSelf);

        double before = Time.time;
        // The frozen scale is small but not zero, so five seconds may still move game time a
        // little, up to 0.01.
        host.Seconds(5);
        Assert.Equal(GameManager.FrozenTimeScale, Time.timeScale);
        Assert.InRange(Time.time - before, 0, 0.01);

        g.Press("ResumeGame");
        Assert.False(g.Manager.pausePanel.activeSelf);
        Assert.True(g.Manager.Controls.activeSelf);
        // The panel and the controls change within the press; the time scale is read one frame
        // later.
        host.Frame();
        Assert.Equal(1f, Time.timeScale);
        host.AssertNoExceptions();
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Game_over_shows_the_lose_panel_and_asks_for_an_ad_unless_ads_are_removed(bool adsRemoved, bool adAsked)
    {
        using var host = new TestHost();
        // The purchase is stored before the scene starts, so the manager finds it whenever it
        // looks.
        if (adsRemoved) PlayerPrefs.SetInt("adspurchased", 1);
        var g = GamePlayScene.Start(host);
        g.Manager.GameOver();
        Assert.True(g.Manager.losePanel.activeSelf);
        Assert.Equal(GameManager.FrozenTimeScale, Time.timeScale);
        // The log line is the sign that an ad was asked for; the lose panel and the freeze come in
        // both cases.
        Assert.Equal(adAsked, Log.Sink.Contains("ads: not available"));
    }

    [Fact]
    public void Restart_reloads_the_same_level_with_time_running_and_the_flag_cleared()
    {
        using var host = new TestHost();
        PlayerPrefs.SetInt("Mode", 1);
        PlayerPrefs.SetInt("Activity", 13);
        var g = GamePlayScene.Start(host);
        // Sets the flag, and the next call freezes time, so the checks after Restart prove that
        // both are undone. They run before the new scene is up.
        g.Manager.TaskCompleted = true;
        g.Manager.GameOver();
        g.Press("Restart");
        Assert.Equal(1f, Time.timeScale);
        Assert.False(g.Manager.TaskCompleted);

        // A different manager instance marks the new scene; the extra frame lets its activity be
        // chosen.
        host.Until(() => GameManager.instance != g.Manager, 2);
        host.Frame();
        var again = GamePlayScene.Last;
        Assert.True(again.Activities[13].gameObject.activeSelf);
        Assert.False(again.Manager.losePanel.activeSelf);
        Assert.Equal(13, PlayerPrefs.GetInt("Activity"));
        host.AssertNoExceptions();
    }

    [Fact]
    public void Main_menu_loads_the_menu_scene()
    {
        using var host = new TestHost();
        var g = GamePlayScene.Start(host);
        // Leaves from a paused level, so the load has to finish although time was frozen.
        g.Press("PauseGame");
        g.Press("MainMenu");
        host.Until(() => SceneManager.GetActiveScene().name == "MainMenu", 2);
        Assert.True(GameManager.instance == null);
    }

    [Fact]
    public void The_loading_panel_shows_while_the_bar_follows_the_load()
    {
        using var host = new TestHost();
        var g = GamePlayScene.Start(host);
        g.Manager.Restart();
        Assert.True(g.Manager.loading.activeSelf);
        // The first sample is taken before any frame runs and must be 0.
        var bars = new List<float> { g.Manager.sliderBar.value };
        // Held in a local because the loop goes on reading the bar after the manager has been
        // replaced.
        var bar = g.Manager.sliderBar;
        while (GameManager.instance == g.Manager)
        {
            host.Frame();
            // The bar object outlives its scene long enough to read what it showed last.
            bars.Add(bar.value);
        }
        Assert.Equal(0f, bars[0]);
        // Equal to its own sorted copy, so the bar may stand still but never goes back.
        Assert.Equal(bars.OrderBy(v => v), bars);
        Assert.All(bars, v => Assert.InRange(v, 0f, 1f));
        Assert.True(bars[^1] > 0f);
        // The new scene starts with its own loading panel down.
        host.Frame();
        Assert.False(GamePlayScene.Last.Manager.loading.activeSelf);
    }

    [Fact]
    public void A_refused_scene_load_takes_the_loading_panel_down_and_the_level_goes_on()
    {
        using var host = new TestHost();
        var g = GamePlayScene.Start(host);
        // Registers a menu scene whose building throws, so that the load is refused while the
        // level is still there.
        host.Runtime.Scenes.Register("MainMenu", static _ => throw new SceneLoadException("content/scenes/MainMenu.yaml:3:5: unknown component 'Nope'"));
        g.Manager.MainMenu();
        // After the refusal the same manager stays in charge, its loading panel is down and its
        // loading flag is cleared, so play can go on. The error log keeps the position in the
        // scene file.
        host.Frame(5);
        Assert.Same(g.Manager, GameManager.instance);
        Assert.False(g.Manager.loading.activeSelf);
        Assert.False(g.Manager.IsLoadingScene);
        Assert.Contains(Log.Sink.DistinctLines(), l => l.Level == LogLevel.Error && l.Text.Contains("MainMenu.yaml:3:5"));
    }

    [Theory]
    [InlineData(nameof(GameManager.DisableRewardedVideoPanel), "AddsAvl")]
    [InlineData(nameof(GameManager.DisableRewardedWarningPanel), "warningPanel")]
    public void Dismissing_an_offer_closes_it_and_brings_play_back(string operation, string panel)
    {
        using var host = new TestHost();
        var g = GamePlayScene.Start(host);
        var go = panel == "AddsAvl" ? g.Manager.AddsAvl : g.Manager.warningPanel;
        // Puts the offer on screen by hand, with the controls hidden, so that the press has both
        // to undo.
        go.SetActive(true);
        g.Manager.Controls.SetActive(false);
        g.Press(operation);
        Assert.False(go.activeSelf);
        Assert.True(g.Manager.Controls.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Small_operations_do_what_their_names_say()
    {
        using var host = new TestHost();
        var g = GamePlayScene.Start(host);
        var gm = g.Manager;

        var seat = new GameObject("Seat");
        seat.transform.position = new System.Numerics.Vector3(3, 1, 2);
        seat.transform.rotation = Rotation.Euler(0, 90, 0);
        // The player becomes a child of the seat and takes its position, but not its turn: the
        // seat faces 90 degrees round, while the player's world rotation ends at identity.
        gm.SetPlayerPositionRotation(seat.transform);
        Assert.Same(seat.transform, gm.Player.transform.parent);
        Assert.Equal(new System.Numerics.Vector3(3, 1, 2), gm.Player.transform.position);
        Assert.True(Rotation.Angle(System.Numerics.Quaternion.Identity, gm.Player.transform.rotation) < 0.01f);

        gm.SetMissionCompletionText("<b>Escaped</b>");
        gm.SetMissionFailedText("Killed by nun");
        Assert.Equal("<b>Escaped</b>", gm.MissionCompletedText.text);
        Assert.Equal("Killed by nun", gm.MissionFailedText.text);

        gm.CurrentKey = new GameObject("Key").AddComponent<key>();
        gm.keyReset();
        Assert.Null(gm.CurrentKey);

        gm.TaskCompleted = true;
        Assert.True(gm.TaskCompletionInquiry());
        // Clears the flag: the inquiry answers true before this call and false after it.
        gm.taskCompleted();
        Assert.False(gm.TaskCompletionInquiry());

        // Skipping goes straight to the win panel, with no activity completed first.
        gm.mySkip();
        Assert.True(gm.winPanel.activeSelf);
        host.AssertNoExceptions();
    }
}
