/*
 * Checks how a level chooses its activity from the stored "Activity" number and how the chosen one
 * starts, completes and fails. Preferences must be written before GamePlayScene.Start, because the
 * choice is made while the scene starts. Changes to an activity's delays, listeners or active
 * state go into the callback given to Start, so that they are in place before the activity begins.
 * From there the tests step the host's clock and watch the event lists, the manager's panels and
 * the preference store.
 */
using Compline.Engine;
using Compline.Testing;

namespace Compline.Game.Tests.Level;

public class ActivityTests
{
    /// <summary>
    /// Covers the first index, one in the middle and the last of the twenty.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    [InlineData(19)]
    public void Only_the_stored_activity_among_twenty_is_enabled(int stored)
    {
        using var host = new TestHost();
        PlayerPrefs.SetInt("Activity", stored);
        var g = GamePlayScene.Start(host);
        for (int i = 0; i < GamePlayScene.ActivityCount; i++)
            Assert.Equal(i == stored, g.Activities[i].gameObject.activeSelf);
        Assert.Same(g.Manager, g.Activities[stored].UI);
        host.AssertNoExceptions();
    }

    /// <summary>
    /// One below the range, the first index past its end (20 activities end at 19) and one well
    /// beyond.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(20)]
    [InlineData(35)]
    public void A_stored_activity_with_no_object_is_reported_and_changes_nothing(int stored)
    {
        using var host = new TestHost();
        PlayerPrefs.SetInt("Mode", 1);
        PlayerPrefs.SetInt("Activity", stored);
        // A copy of the whole store, compared after the start to show that a bad number is neither
        // corrected nor overwritten.
        var before = PlayerPrefs.Store.Entries.ToDictionary(e => e.Key, e => e.Value);
        var g = GamePlayScene.Start(host);

        Assert.All(g.Activities, a => Assert.False(a.gameObject.activeSelf));
        Assert.Equal("Level not found", g.Manager.infoText.text);
        Assert.Contains(Log.Sink.DistinctLines(), l => l.Level == LogLevel.Error && l.Text.Contains($"activity {stored}"));
        Assert.Equal(before, PlayerPrefs.Store.Entries.ToDictionary(e => e.Key, e => e.Value));
        host.AssertNoExceptions();
    }

    [Fact]
    public void Start_events_come_from_the_routine_after_a_zero_delay_never_inside_the_enabling_call()
    {
        using var host = new TestHost();
        var order = new List<string>();
        // Registers and loads the scene by hand so that the test can step the first frames one at
        // a time.
        GamePlayScene.Register(host, g => g.Activities[0].OnInit.AddListener(() => order.Add($"init {Time.frameCount}")));
        host.Load("GamePlay");
        host.Frame();
        // The activity's start is still pending after one frame; the zero delay ends in the
        // second, hence "init 2".
        Assert.Empty(order);
        host.Frame();
        Assert.Equal(new[] { "init 2" }, order);
    }

    /// <summary>
    /// At a scale of 0.001 a delay of 1.5 takes 1.5 / 0.001 = 1500 unscaled seconds; at scale 1 it
    /// takes 1.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.5f)]
    [InlineData(0.001f, 1.5f)]
    public void Start_and_completion_delays_run_in_scaled_time(float timeScale, float delay)
    {
        using var host = new TestHost();
        double initAt = -1, winAt = -1;
        var g = GamePlayScene.Start(host, g =>
        {
            g.Activities[0].OnInitDelayTimer = delay;
            g.Activities[0].OnInit.AddListener(() => initAt = Time.unscaledTime);
        });
        Time.timeScale = timeScale;
        // Completion is asked for at once; both wait the same scaled delay.
        g.Activities[0].ActivityComplete(delay);
        // Adding the listener after asking for completion still works, because the list is raised
        // only when the delay is over.
        g.Activities[0].OnComplete.AddListener(() => winAt = Time.unscaledTime);

        double expected = delay / timeScale;
        // Stops at 90 percent of the wait, 1.35 or 1350 seconds, when neither event may have come.
        host.Seconds(Math.Min(expected * 0.9, 2000));
        Assert.Equal(-1, initAt);
        Assert.Equal(-1, winAt);
        host.Until(() => winAt >= 0 && initAt >= 0, expected * 1.2 + 1);
        Assert.InRange(initAt, expected * 0.95, expected * 1.05 + 0.1);
        Assert.InRange(winAt, expected * 0.95, expected * 1.05 + 0.1);
        Assert.True(g.Manager.winPanel.activeSelf);
    }

    [Fact]
    public void Two_delayed_completions_report_two_wins()
    {
        using var host = new TestHost();
        int wins = 0;
        var g = GamePlayScene.Start(host, g => g.Activities[0].OnComplete.AddListener(() => wins++));
        // Each call runs its own delay and neither replaces the other, so both wins arrive between
        // 2.4 and 2.6 seconds.
        g.Activities[0].ActivityComplete(2.5f);
        g.Activities[0].ActivityComplete(2.5f);
        host.Seconds(2.4);
        Assert.Equal(0, wins);
        host.Seconds(0.2);
        Assert.Equal(2, wins);
        Assert.True(g.Activities[0].gameObject.activeSelf);
    }

    [Fact]
    public void Unlock_by_number_stores_it_and_leaves_the_running_activity_alone()
    {
        using var host = new TestHost();
        PlayerPrefs.SetInt("Activity", 5);
        var g = GamePlayScene.Start(host);
        // Only the stored number changes, for the next start to read; activity 5 keeps running and
        // 3 stays off.
        g.ActivityManager.NexActivityUnlock(3);
        Assert.Equal(3, PlayerPrefs.GetInt("Activity"));
        Assert.True(g.Activities[5].gameObject.activeSelf);
        Assert.False(g.Activities[3].gameObject.activeSelf);
    }

    [Fact]
    public void Failure_raises_only_the_failed_list()
    {
        using var host = new TestHost();
        var seen = new List<string>();
        var g = GamePlayScene.Start(host, g =>
        {
            g.Activities[0].OnFailed.AddListener(() => seen.Add("failed"));
            g.Activities[0].OnComplete.AddListener(() => seen.Add("complete"));
        });
        g.Activities[0].ActivityFailed();
        Assert.Equal(new[] { "failed" }, seen);
        // Failing an activity does not bring up the lose panel by itself; listeners decide what
        // follows.
        Assert.False(g.Manager.losePanel.activeSelf);
    }

    [Fact]
    public void An_activity_stored_inactive_in_the_scene_still_starts_when_chosen()
    {
        using var host = new TestHost();
        bool started = false;
        var g = GamePlayScene.Start(host, g =>
        {
            // Switched off before the choice is made, so the level itself must switch it on again.
            g.Activities[0].gameObject.SetActive(false);
            g.Activities[0].OnInit.AddListener(() => started = true);
        });
        host.Frame();
        Assert.True(g.Activities[0].gameObject.activeSelf);
        Assert.True(started);
    }
}
