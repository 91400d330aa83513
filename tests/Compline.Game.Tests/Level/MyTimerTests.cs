using Compline.Engine;
using Compline.Testing;

namespace Compline.Game.Tests.Level;

public class MyTimerTests
{
    // A countdown placed in the level, switched on as the level's event lists would.
    static MyTimer StartCountdown(TestHost host, GamePlayScene g, float editorValue = 10f)
    {
        var go = new GameObject("Countdown");
        go.SetActive(false);
        var timer = go.AddComponent<MyTimer>();
        timer.textCount = editorValue;
        go.SetActive(true);
        host.Frame();
        return timer;
    }

    [Theory]
    [InlineData(5, 10f)]
    [InlineData(12, 25f)]
    public void The_countdown_runs_from_the_length_its_level_gives_it(int activity, float length)
    {
        using var host = new TestHost();
        PlayerPrefs.SetInt("Activity", activity);
        var g = GamePlayScene.Start(host);
        var timer = StartCountdown(host, g, length);
        Assert.Equal(activity, timer.level);
        Assert.Same(g.Manager.Nun.GetComponent<Animator>(), timer.anim);
        Assert.True(g.Manager.NuneSlider.gameObject.activeSelf);
        Assert.Equal(length, g.Manager.NuneSlider.maxValue);
        Assert.InRange(timer.textCount, length - 0.02f, length);
        Assert.Equal(timer.textCount, g.Manager.NuneSlider.value);
    }

    // Each level's length is in its own file: level 1 gives the nun 30 s, level 2 60 s.
    [Theory]
    [InlineData(0, 30f)]
    [InlineData(1, 60f)]
    public void The_built_levels_files_set_their_countdown(int activity, float seconds)
    {
        using var host = new TestHost();
        Compline.Game.Tests.Autoplay.RepoContent.LoadLevel(host, activity);
        host.Frame();
        var level = RunningLevel.Current;
        Assert.Equal(activity, level.Number);
        Assert.Equal(seconds, level.Countdown!.textCount);
    }

    // An opening played to its end, dialogs answered as they come: a level's countdown waits it out, unless the level
    // has her about in it (level 6 releases her as its opening starts, level 9 has her loose from the start, levels 10
    // and 20 let her out as the opening ends).
    [Theory]
    [InlineData(0, 30f, false)]
    [InlineData(4, 10f, false)]
    [InlineData(5, 0.2f, true)]
    [InlineData(8, 3f, true)]
    [InlineData(9, 8f, true)]
    public void The_countdown_waits_out_the_opening_unless_her_level_looses_her_in_it(int activity, float length, bool runsThrough)
    {
        using var host = new TestHost();
        Compline.Game.Tests.Autoplay.RepoContent.LoadLevel(host, activity);
        var cutscenes = TimelineManager.Instance!;
        host.Until(() => cutscenes.InCutscene, 5, "the opening");
        var timer = RunningLevel.Current.Countdown!;
        Assert.Equal(runsThrough, timer.runsDuringCutscenes);
        double end = host.Runtime.Clock.UnscaledTime + 30;
        while (cutscenes.InCutscene && host.Runtime.Clock.UnscaledTime < end)
        {
            if (GameManager.instance!.ServiceDialogUp) host.Script("0 click ConsentYes\n0 click RateLater").Frame(3);
            else host.Frame();
        }
        Assert.False(cutscenes.InCutscene, "the opening ends by itself");
        if (runsThrough) Assert.True(timer.setval, "she was released while the opening played");
        else
        {
            Assert.InRange(timer.textCount, length - 0.05f, length);
            Assert.False(timer.setval);
            host.Seconds(2);
            Assert.InRange(timer.textCount, length - 2.1f, length - 1.9f);
        }
        host.AssertNoExceptions();
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    public void The_nun_is_released_in_the_first_frame_below_zero_and_only_once(int activity)
    {
        using var host = new TestHost();
        PlayerPrefs.SetInt("Activity", activity);
        var g = GamePlayScene.Start(host);
        var timer = StartCountdown(host, g);
        var nun = g.Manager.Nun;

        float before;
        do
        {
            before = timer.textCount;
            Assert.False(nun.activeSelf);
            Assert.False(timer.setval);
            host.Frame();
            // The text is the count as it stood before this frame's decrement.
            Assert.Equal(before.ToString(), timer.timetxt);
        } while (timer.textCount >= 0f);

        Assert.True(before >= 0f);
        Assert.True(nun.activeSelf);
        Assert.True(timer.setval);
        Assert.True(g.Nun.alive);
        Assert.Equal(EnemySightNew.states.PATROL, g.Nun.state);
        Assert.Same(g.Manager.Player, g.Nun.player);

        // The count runs on below zero with no further effect.
        nun.SetActive(false);
        host.Seconds(2);
        Assert.False(nun.activeSelf);
        Assert.True(timer.textCount < -1.9f);
        host.AssertNoExceptions();
    }

    [Fact]
    public void A_frozen_game_counts_down_a_thousand_times_slower()
    {
        using var host = new TestHost();
        var g = GamePlayScene.Start(host);
        var timer = StartCountdown(host, g);
        host.Runtime.App.ForcedOnline = false;
        host.Frame();
        float start = timer.textCount;
        host.Seconds(60);
        Assert.InRange(start - timer.textCount, 0.055f, 0.065f);
        Assert.False(g.Manager.Nun.activeSelf);
    }
}
