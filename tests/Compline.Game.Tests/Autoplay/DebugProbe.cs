/*
 * Plays the level stored as activity 1 with its own walkthrough and records what the camera sees
 * around step 8. The run ends in Assert.Fail, which carries the recorded lines as its message.
 */
using System.Numerics;
using Compline.Engine;
using Compline.Testing;

namespace Compline.Game.Tests.Autoplay;

public class DebugProbe : IDisposable
{
    readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Probe()
    {
        BuildConfig.ResetToDefaults();
        var lib = RepoContent.Library();
        lib.RegisterScenes(_host.Runtime.Scenes);
        // Must be stored before the bootstrap, the scene load and ForStoredActivity, which work
        // from the stored activity.
        PlayerPrefs.SetInt("Activity", 1);
        Compline.ContentBootstrap.BeforeFirstScene(_host.Runtime, GameManager.GamePlayScene);
        _host.Load(GameManager.GamePlayScene);
        var bot = AutoplayBot.ForStoredActivity(RepoContent.Root)!;
        _host.Runtime.InputFeed = bot;
        var lines = new List<string>();
        // Skips ahead until the bot's step index reaches 8, so that the 40 recorded frames cover
        // that part.
        _host.Until(() => bot.StepIndex >= 8, 60);
        for (int i = 0; i < 40; i++)
        {
            _host.Frame();
            var cam = Camera.main!.transform;
            bool hit = Physics.Raycast(cam.position, cam.forward, out var h, 12f);
            var btn = GameManager.instance!.Interactionbtn;
            lines.Add($"step {bot.StepIndex} cam {cam.position} fwd {cam.forward} hit {(hit ? h.Transform.Path + " d=" + h.Distance : "none")} btn {btn.gameObject.activeInHierarchy} held {GameManager.instance.CurrentKey} axe {GameObject.Find("Activities/Activity1/Axe")?.transform.position}");
        }
        // Keeps every fourth line, frames 0, 4 and so on to 36, which makes ten.
        Assert.Fail(string.Join("\n", lines.Where((_, k) => k % 4 == 0)));
    }
}
