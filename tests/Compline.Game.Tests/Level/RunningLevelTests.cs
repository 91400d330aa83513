using Compline.Engine;
using Compline.Testing;

namespace Compline.Game.Tests.Level;

// The running level is read once when the level scene starts its level: a later store write
// (the next level's number, stored by Next before its reload) changes nothing that runs.
public class RunningLevelTests
{
    [Fact]
    public void The_level_is_read_once_and_what_runs_keeps_to_it()
    {
        using var host = new TestHost();
        PlayerPrefs.SetInt("Activity", 13);
        PlayerPrefs.SetInt("Mode", 1);
        var g = GamePlayScene.Start(host);
        PlayerPrefs.SetInt("Activity", 5);
        PlayerPrefs.SetInt("Mode", 0);

        var level = RunningLevel.Current;
        Assert.Equal((13, 1, 3), (level.Number, level.Mode, level.LevelIndex));
        Assert.Same(g.Activities[13], level.Activity);
        Assert.True(g.Activities[13].gameObject.activeSelf);

        // The countdown and the nun's start-up ask it, not the store.
        var countdown = new GameObject("Countdown");
        var timer = countdown.AddComponent<MyTimer>();
        host.Frame();
        Assert.Equal(13, timer.level);
        g.Nun.gameObject.SetActive(true);
        g.Nun.StartUp();
        Assert.Same(g.Nun.butcherSpawnPoints[13].transform.GetChild(0).gameObject, g.Nun.waypoints[0]);
    }
}
