/*
 * Exercises small effect components in bare scenes built from code, with no level content. Each
 * test creates its own host, sets the component's fields by hand, runs frames and compares the
 * result with what the elapsed game time predicts. Times are read from the host's clock instead of
 * counting frames, so the checks do not depend on where a frame happens to end.
 */
using System.Numerics;
using Compline.Engine;
using Compline.Game.Tests.Level;
using Compline.Testing;

namespace Compline.Game.Tests.Effects;

// The small movers and switches that dress the levels, on scaled game time.
public class AmbientEffectsTests
{
    /// <summary>
    /// The distance may equal the tolerance. Tests of moving objects pass a wider one, because
    /// their position is a sum of frame steps.
    /// </summary>
    static void Near(Vector3 want, Vector3 got, float tol = 1e-3f)
        => Assert.True(Vector3.Distance(want, got) <= tol, $"expected {want}, got {got}");

    /// <summary>
    /// With the camera at yaw 90 its forward is (1, 0, 0), and that becomes the target. Read in the
    /// particle's own frame, a yaw of 0 leaves it along +X, while a yaw of 90 turns it to (0, 0,
    /// -1). At two units a second the particle is 2 units along that line after one second.
    /// </summary>
    [Theory]
    // The particle's own yaw; it travels along the camera's forward taken in its own frame.
    [InlineData(0f, 1f, 0f)]
    [InlineData(90f, 0f, -1f)]
    public void A_drifting_particle_keeps_its_launch_direction_and_dies_after_4_seconds(float yaw, float x, float z)
    {
        using var host = new TestHost();
        host.NewScene();
        var cam = new GameObject("Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.rotation = Rotation.Euler(0, 90, 0);
        var dust = new GameObject("Dust");
        // Kept inactive while it is set up, so the component starts with the camera and its own
        // rotation already in place. The target is checked straight after activation, before any
        // frame.
        dust.SetActive(false);
        dust.transform.rotation = Rotation.Euler(0, yaw, 0);
        var mover = dust.AddComponent<ParitcleMoving>();
        dust.SetActive(true);
        Near(new Vector3(1, 0, 0), mover.target);

        // The camera turns away; the particle keeps the direction it was launched with.
        cam.transform.rotation = Rotation.Euler(0, -45, 0);
        double t0 = host.Runtime.Clock.Time;
        host.Until(() => host.Runtime.Clock.Time - t0 >= 1 - 1e-6, 2);
        Near(new Vector3(1, 0, 0), mover.target);
        Near(new Vector3(x, 0, z) * 2f, dust.transform.position, 0.05f);

        host.Until(() => host.Runtime.Clock.Time - t0 >= 3.95, 4);
        Assert.False(dust == null);
        // The variable still holds its reference; the comparison turns true because the engine
        // treats a destroyed object as equal to null.
        host.Until(() => dust == null, 0.2, "destroyed at 4 s");
        Assert.InRange(host.Runtime.Clock.Time - t0, 3.98, 4.02);
        host.AssertNoExceptions();
    }

    [Fact]
    public void Wheels_turn_about_their_x_axis_and_each_drives_its_car_a_unit_a_second()
    {
        using var host = new TestHost();
        host.NewScene();
        var car = new GameObject("Car");
        car.transform.rotation = Rotation.Euler(0, 90, 0);
        var wheels = new WheelsRotator[4];
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject($"Wheel{i}");
            w.transform.SetParent(car.transform, false);
            wheels[i] = w.AddComponent<WheelsRotator>();
            // Every wheel pushes the shared car by itself, so the speeds add up: one wheel fewer
            // would make it three units a second.
            wheels[i].car = car;
            wheels[i].speed = 90f;
        }
        var loose = new GameObject("Loose").AddComponent<WheelsRotator>();
        loose.speed = -45f;
        var mover = new GameObject("Mover").AddComponent<moveAnimation>();
        mover.transform.rotation = Rotation.Euler(0, 180, 0);

        host.Seconds(1);
        // Expected values use the clock's real reading, not the requested second, so a run ending
        // slightly past it still matches. This needs every component to exist before the first
        // frame.
        double t = host.Runtime.Clock.Time;
        // Four wheels: four units a second along the car's forward (+X after its yaw).
        Near(new Vector3(4f * (float)t, 0, 0), car.transform.position, 0.01f);
        Assert.InRange(Rotation.Angle(Rotation.Euler(90f * (float)t, 0, 0), wheels[0].transform.localRotation), 0f, 0.5f);
        // A wheel without a car only turns.
        Assert.InRange(Rotation.Angle(Rotation.Euler(-45f * (float)t, 0, 0), loose.transform.localRotation), 0f, 0.5f);
        Assert.Equal(Vector3.Zero, loose.transform.position);
        Near(new Vector3(0, 0, -6f * (float)t), mover.transform.position, 0.01f);
        host.AssertNoExceptions();
    }

    [Fact]
    public void A_self_disabling_effect_is_off_from_0_05_seconds_after_each_enable()
    {
        using var host = new TestHost();
        host.NewScene();
        var fx = new GameObject("Sparks");
        fx.SetActive(false);
        fx.AddComponent<DestroyAfterTimeParticle>();
        // The second round shows that the delay starts afresh on each enable, not just the first.
        for (int round = 0; round < 2; round++)
        {
            host.Frame(5);
            double t = host.Runtime.Clock.Time;
            fx.SetActive(true);
            // The effect must be on at every frame before 0.05 seconds and off at the first one
            // that reaches it. The small margin lets a clock sum that rounds to just under 0.05
            // count as reached.
            while (host.Runtime.Clock.Time < t + 0.05 - 1e-6)
            {
                Assert.True(fx.activeSelf, $"off early at {host.Runtime.Clock.Time - t:0.000} s");
                host.Frame();
            }
            Assert.False(fx.activeSelf);
        }

        // Off early by hand and on again: the old switch-off does not cut the new enable short.
        host.Frame(2);
        fx.SetActive(true);
        // This frame uses up part of the first delay. A switch-off left over from it would come a
        // frame too soon when measured from the second enable.
        host.Frame();
        fx.SetActive(false);
        fx.SetActive(true);
        double again = host.Runtime.Clock.Time;
        host.Until(() => !fx.activeSelf, 1);
        Assert.True(host.Runtime.Clock.Time - again >= 0.05 - 1e-6);
        host.AssertNoExceptions();
    }

    [Theory]
    [InlineData("Player", false)]
    [InlineData("Nun", true)]
    [InlineData("Untagged", true)]
    public void A_marker_vanishes_only_when_the_player_touches_it(string tag, bool staysActive)
    {
        using var host = new TestHost();
        host.NewScene();
        var marker = ZoneRig.Zone<collision>("Marker");
        var visitor = ZoneRig.Visitor("Visitor", tag);
        host.MoveTo(visitor, ZoneRig.Inside);
        // The marker is deactivated, not destroyed, so its state can still be read after the
        // touch.
        Assert.Equal(staysActive, marker.gameObject.activeSelf);
        host.AssertNoExceptions();
    }

    [Fact]
    public void Look_at_target_faces_its_target_and_without_one_leaves_its_rotation_alone()
    {
        using var host = new TestHost();
        host.NewScene();
        var first = new GameObject("Eye0").AddComponent<Look_At_Target>();
        var eye = new GameObject("Eye1").AddComponent<Look_At_Target>();
        // Two components exist and the shared instance is the one added last, with no frame needed
        // in between.
        Assert.Same(eye, Look_At_Target.instance);
        var start = Rotation.Euler(10, 20, 0);
        eye.transform.rotation = start;
        host.Frame(3);
        // Compared exactly, so without a target the rotation may not drift even slightly.
        Assert.Equal(start, eye.transform.rotation);
        Assert.False(eye.look);

        var target = new GameObject("Target");
        target.transform.position = new Vector3(3, 4, 0);
        eye.Set_Target(target.transform);
        Assert.True(eye.look);
        host.Frame();
        // The eye sits at the origin and the target is 5 units away, so forward should be (0.6,
        // 0.8, 0).
        Near(Vector3.Normalize(new Vector3(3, 4, 0)), eye.transform.forward);
        // World up stays up: the eye's right axis stays level.
        Assert.Equal(0f, eye.transform.right.Y, 4);
        Assert.NotSame(first, Look_At_Target.instance);
    }
}
