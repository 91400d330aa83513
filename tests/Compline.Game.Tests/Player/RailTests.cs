// The rails that take the view or the body for scripted moments: the camera rotator, the
// game manager's camera move and the pull of the player to a point.
using System.Numerics;
using Compline.Engine;
using Compline.Game;

namespace Compline.Game.Tests.Player;

public class RailTests
{
    /// <summary>
    /// Speed 5 must turn the camera and speed 0 must leave it alone, yet both cases must keep the
    /// controller off, so that part cannot depend on the speed.
    /// </summary>
    [Theory]
    [InlineData(5f)]
    [InlineData(0f)]
    public void The_rotator_keeps_the_controller_off_every_step_and_turns_the_camera_toward_the_view(float speed)
    {
        using var w = new PlayerWorld(gameManager: true);
        var target = new GameObject("Nun").transform;
        // The target sits on the camera's own height, 4 units along +X, so the direction to it is
        // exactly UnitX, which the dot product below relies on.
        target.position = w.Cam.position + new Vector3(4f, 0f, 0f);
        var before = w.Cam.rotation;
        var rotator = w.Cam.gameObject.AddComponent<CameraRotator>();
        rotator.trasitionSpeed = speed;
        rotator.currentview = target;
        w.Steps(1);
        Assert.False(w.Fps.Enabled);

        for (int i = 0; i < 100; i++)
        {
            // Something switches the controller back on; the rotator wins on the next step.
            w.Fps.Enabled = true;
            w.Steps(1);
            Assert.False(w.Fps.Enabled);
        }
        // A dot above 0.999 allows about 2.5 degrees of error, since the turn closes in gradually.
        // At speed 0 the rotation must be exactly the starting one.
        if (speed > 0f) Assert.True(Vector3.Dot(w.Cam.forward, Vector3.UnitX) > 0.999f, "looks at the view");
        else Assert.Equal(before, w.Cam.rotation);

        // Switched off first, the rotator lets the controller stay on.
        rotator.Enabled = false;
        w.Fps.Enabled = true;
        w.Steps(5);
        Assert.True(w.Fps.Enabled);
        w.Host.AssertNoExceptions();
    }

    [Theory]
    [InlineData(0f, 0f, 30f, 200f, 10f)]
    [InlineData(0f, 350f, 0f, 10f, 0f)]
    [InlineData(10f, 90f, 0f, 300f, 350f)]
    public void Camera_move_reaches_the_target_pose(float fromPitch, float fromYaw, float toPitch, float toYaw, float toRoll)
    {
        using var w = new PlayerWorld();
        var mover = new GameObject("GameManager");
        mover.transform.eulerAngles = new Vector3(fromPitch, fromYaw, 0f);
        var view = new GameObject("ItemView").transform;
        view.position = new Vector3(3f, 2f, 1f);
        view.eulerAngles = new Vector3(toPitch, toYaw, toRoll);
        var move = mover.AddComponent<cameraMove>();
        move.trasitionSpeed = 5f;
        move.currentview = view;

        w.Steps(1);
        // Each angle takes the short way round: 350 to 10 passes 0, not 180.
        float firstYaw = mover.transform.eulerAngles.Y;
        float shortWay = Mathf.DeltaAngle(fromYaw, toYaw);
        // One step at speed 5 covers a tenth of the remaining arc. From 350 to 10 the arc is +20,
        // so the yaw moves 2 degrees to 352; from 0 to 200 it is -160, so the yaw goes back 16 to
        // 344.
        Assert.Equal(shortWay * 0.1f, Mathf.DeltaAngle(fromYaw, firstYaw), 1);

        w.Steps(200);
        Assert.True(Vector3.Distance(view.position, mover.transform.position) < 1e-3f);
        // The angle between the rotations is compared, not the Euler triples, because different
        // triples can describe the same pose.
        Assert.True(Rotation.Angle(view.rotation, mover.transform.rotation) < 0.1f, $"ends at the target's angles ({mover.transform.eulerAngles})");
    }

    [Fact]
    public void Camera_move_with_no_speed_stays_put()
    {
        using var w = new PlayerWorld();
        var mover = new GameObject("GameManager");
        var view = new GameObject("ItemView").transform;
        view.position = new Vector3(3f, 2f, 1f);
        // The speed is left at its default here, and the mover must then not drift at all from the
        // origin.
        mover.AddComponent<cameraMove>().currentview = view;
        w.Steps(20);
        Assert.Equal(Vector3.Zero, mover.transform.position);
    }

    [Fact]
    public void The_pull_takes_a_fifth_a_step_and_stops_within_one_unit()
    {
        using var w = new PlayerWorld(gameManager: true);
        var start = w.Fps.transform.position;
        var target = new GameObject("Mark").transform;
        target.position = start + new Vector3(10f, 0f, 0f);
        var pull = w.Fps.gameObject.AddComponent<PlayerLerp>();
        pull.target = target;
        w.Steps(1);
        // A fifth of the 10 units is 2, leaving 8; each later step leaves 0.8 of what remained.
        Assert.Equal(2f, w.Fps.transform.position.X - start.X, 2);

        w.Steps(30);
        Assert.False(pull.Enabled);
        float left = Vector3.Distance(w.Fps.transform.position, target.position);
        // The distance is 10 * 0.8^n: 1.07 after ten steps and 0.86 after eleven, where the pull
        // switches itself off. The lower bound of 0.64 leaves room for one step more, but not for
        // a pull that runs on to the target.
        Assert.InRange(left, 0.8f * 0.8f, 1f);
        // Twenty more steps show that the player really rests there once the pull is disabled.
        w.Steps(20);
        Assert.Equal(left, Vector3.Distance(w.Fps.transform.position, target.position), 2);
        w.Host.AssertNoExceptions();
    }

    [Fact]
    public void A_pull_that_is_not_on_the_player_warns_and_goes_on()
    {
        using var w = new PlayerWorld(gameManager: true);
        var crate = new GameObject("Crate");
        var target = new GameObject("Mark").transform;
        // The target is on the player, so a pull that measured from the player would find no
        // distance left and switch itself off. Staying enabled shows that it did not finish that
        // way.
        target.position = w.Fps.transform.position;
        var pull = crate.AddComponent<PlayerLerp>();
        pull.target = target;
        w.Steps(5);
        Assert.True(pull.Enabled);
        Assert.Contains(Log.Sink.DistinctLines(), l => l.Level == LogLevel.Warning && l.Text.Contains("PlayerLerp is not on the player"));
        w.Host.AssertNoExceptions();
    }
}
