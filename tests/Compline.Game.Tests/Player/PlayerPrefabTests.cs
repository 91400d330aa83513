// The player prefab that scene files place builds the same player as the code rig.
using System.Numerics;
using Compline.Engine;
using Compline.Game;

namespace Compline.Game.Tests.Player;

/// <summary>
/// Checks the player as a whole: how it is built and moves, how far it walks in a second, and what
/// the run report says about it. The first test runs the same assertions on the code rig and on the
/// prefab, so a change to one that the other lacks shows up as one failing row. The walking test
/// uses the prefab alone, and the report tests read the JSON back or go without a player.
/// </summary>
public class PlayerPrefabTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_player_stands_walks_and_jumps_as_built(bool prefab)
    {
        using var w = new PlayerWorld(prefab: prefab);
        var go = w.Fps.gameObject;
        Assert.Equal("Player", go.tag);
        Assert.Equal(GameLayers.Player, go.layer);
        Assert.Equal("MainCamera", w.Cam.gameObject.tag);
        Assert.NotNull(w.Cam.Find("Hands"));
        Assert.Same(PlayerAssets.Surface, go.GetComponent<CapsuleCollider>()!.Material);
        Assert.Equal(PlayerRig.EyeHeight, w.Cam.localPosition.Y, 4);
        // Standing: the capsule's bottom on the floor.
        Assert.InRange(w.Fps.transform.position.Y, 0.88f, 0.91f);
        Assert.True(w.Fps.Grounded);

        w.HoldStick(new Vector2(0f, 1f));
        w.Steps(100);
        float forward = w.Fps.movementSettings.ForwardSpeed;
        Assert.InRange(w.Body.Velocity.Z, 0.85f * forward, 1.15f * forward);
        w.ReleaseStick();
        // Lets the body come to rest, so that the jump is measured from standing.
        w.Steps(50);

        float top = 0f;
        w.Press(Key.Space);
        // Samples the height after every step, because the peak falls somewhere inside the jump.
        // Subtracting 0.9, the standing height of the body's centre, leaves the rise alone.
        for (int i = 0; i < 60; i++) { w.Steps(1); top = MathF.Max(top, w.Fps.transform.position.Y - 0.9f); }
        Assert.InRange(top, 0.35f, 0.5f);
        Assert.True(w.Fps.Grounded);
        w.Host.AssertNoExceptions();
    }
}

/// <summary>
/// Measures distance, not top speed, so the time spent getting up to speed counts too.
/// </summary>
public class WalkingSpeedTests
{
    // A second's press from standing, as a player holds a key: a brisk walk ahead, slower
    // backing off and sidestepping.
    [Theory]
    [InlineData(0f, 1f, 3.5f, 4.5f)]
    [InlineData(0f, -1f, 2f, 3f)]
    [InlineData(1f, 0f, 2.3f, 3.3f)]
    public void A_second_of_walking_covers_a_house_pace(float x, float y, float min, float max)
    {
        using var w = new PlayerWorld(prefab: true);
        // Height is dropped, so any settling on the floor adds nothing to the distance.
        var from = w.Horizontal(w.Fps.transform.position);
        w.HoldStick(new Vector2(x, y));
        w.Steps(50);
        float metres = (w.Horizontal(w.Fps.transform.position) - from).Length();
        Assert.InRange(metres, min, max);
        w.Host.AssertNoExceptions();
    }
}

public class PlayerReportTests
{
    [Fact]
    public void The_run_report_tells_where_the_player_is_and_looks()
    {
        using var w = new PlayerWorld(gameManager: true);
        // 15 pixels right and 10 up become a yaw of 30 and a pitch of 20; the report counts
        // looking up as positive.
        ControllerMovementTests.DragLook(w, new Vector2(15f, -10f));
        var json = System.Text.Json.JsonDocument.Parse(RunReport.ToJson(w.Host.Runtime)).RootElement.GetProperty("player");
        var p = json.GetProperty("position");
        Assert.Equal(w.Fps.transform.position.Y, p[1].GetSingle(), 3);
        Assert.Equal(30f, json.GetProperty("yaw").GetSingle(), 2);
        Assert.Equal(20f, json.GetProperty("pitch").GetSingle(), 2);
        Assert.True(json.GetProperty("grounded").GetBoolean());
    }

    [Fact]
    public void Without_a_player_the_report_field_is_null()
    {
        using var host = new Compline.Testing.TestHost();
        host.NewScene();
        host.Frame();
        // A scene with no player must give null, not an exception.
        Assert.Null(PlayerReport.Describe(host.Runtime));
    }
}
