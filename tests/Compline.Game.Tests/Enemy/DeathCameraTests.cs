using Compline.Game.Tests.Autoplay;
using Compline.Testing;

namespace Compline.Game.Tests.Enemy;

public class DeathCameraTests : IDisposable
{
    readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void After_a_death_her_last_seconds_play_from_behind_her_eyes_at_half_speed_and_the_lose_panel_returns()
    {
        // The player stands still in level 2 until she comes; the bot only answers the dialogs.
        RepoContent.LoadLevel(_host, 1);
        _host.Runtime.InputFeed = new AutoplayBot(Walkthrough.Parse("stand 170", "still.walk"));
        var gm = GameManager.instance!;
        _host.Until(() => gm.losePanel.activeSelf, 180, "the lose panel");
        var cam = gm.deathCamera;
        var nun = gm.Nun.transform;
        var endedAt = nun.position;

        Assert.Equal(400, cam.SampleCount);
        gm.HowSheFoundYou();

        Assert.True(cam.IsPlaying);
        Assert.False(gm.losePanel.activeSelf);
        Assert.True(cam.cameraObject.activeInHierarchy && cam.ghost.activeInHierarchy);
        Assert.Equal("She saw you", cam.MarkText);
        Assert.InRange(cam.MarkSecondsBeforeEnd, 0.1f, DeathCamera.Seconds);
        // Eight seconds back, she stood elsewhere; the camera sits behind her eyes, above her head.
        var start = nun.position;
        Assert.True(System.Numerics.Vector3.Distance(start, endedAt) > 0.5f, $"she did not move in her last seconds ({start} and {endedAt})");
        Assert.InRange(cam.cameraObject.transform.position.Y - start.Y, 1.5f, 2.2f);

        // Half speed: the moment she saw the player comes twice as late, and eight seconds take sixteen,
        // whatever the game's slowed time behind the panel.
        float markAt = (cam.SampleCount - 1) * 0.02f - cam.MarkSecondsBeforeEnd;
        _host.Seconds(markAt / DeathCamera.Speed + 0.05);
        Assert.True(cam.seenRay.activeSelf && !cam.unseenRay.activeSelf, "her sight line is red as she sees the player");
        Assert.Equal("SHE SAW YOU", cam.caption.text);
        _host.Seconds(15.5 - markAt / DeathCamera.Speed);
        Assert.True(cam.IsPlaying);
        _host.Seconds(1);
        Assert.False(cam.IsPlaying);
        Assert.True(gm.losePanel.activeSelf);
        Assert.False(cam.cameraObject.activeInHierarchy);
        Assert.True(System.Numerics.Vector3.Distance(endedAt, nun.position) < 0.05f, $"she was not put back where she ended ({endedAt}, now {nun.position})");
        _host.AssertNoExceptions();
    }
}
