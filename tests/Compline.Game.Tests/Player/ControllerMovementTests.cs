// The first-person controller's physics step on a headless level: target speeds, the push
// cap, coming to rest, the pitch limit of the push, jumping and landing, holding to the ground.
using System.Numerics;
using Compline.Engine;
using Compline.Game;

namespace Compline.Game.Tests.Player;

/// <summary>
/// Every test that moves a body builds its own PlayerWorld and disposes it, so no state carries
/// over. Input is set first and Steps then advances the physics; a step is 0.02 s, so the 40 steps
/// allowed for coming to rest are 0.8 s.
/// </summary>
public class ControllerMovementTests
{
    /// <summary>
    /// Any forward part selects 8, while backward and pure sideways input select 4. The diagonals
    /// show that the two axes' speeds are not added together.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 8f)]   // forward-right
    [InlineData(0f, 1f, 8f)]
    [InlineData(-1f, -1f, 4f)] // back-left
    [InlineData(0f, -1f, 4f)]
    [InlineData(1f, 0f, 4f)]   // pure strafe
    [InlineData(-1f, 0f, 4f)]
    public void The_joystick_sets_the_target_speed_and_the_body_holds_it(float x, float y, float target)
    {
        using var w = new PlayerWorld();
        w.HoldStick(new Vector2(x, y));
        // Two seconds to get up to speed, so the samples below cover steady running and not the
        // acceleration.
        w.Steps(100);
        Assert.Equal(target, w.Fps.movementSettings.CurrentTargetSpeed);

        float sum = 0f, max = 0f;
        // Average and peak are checked separately because the speed ripples around the target. For
        // 8 the average must lie between 7.2 and 8.4 and the peak under 9.2; for 4 the limits are
        // 3.6, 4.2 and 4.6.
        for (int i = 0; i < 50; i++)
        {
            w.Steps(1);
            float s = w.Horizontal(w.Body.Velocity).Length();
            sum += s;
            max = MathF.Max(max, s);
        }
        // Pushes stop at the target; one push past it and the drag bring it back.
        Assert.InRange(sum / 50f, 0.9f * target, 1.05f * target);
        Assert.True(max < target * 1.15f, $"top speed {max} for target {target}");
        // Normalised so that a diagonal (1, 1) compares as a direction; a dot above 0.99 allows
        // about 8 degrees of error.
        var heading = Vector3.Normalize(new Vector3(x, 0f, y));
        Assert.True(Vector3.Dot(Vector3.Normalize(w.Horizontal(w.Body.Velocity)), heading) > 0.99f, "moves the way the joystick points");
        w.Host.AssertNoExceptions();
    }

    /// <summary>
    /// The first row sits exactly on the target of 8, which must already count as fast enough; the
    /// second is well above it.
    /// </summary>
    [Theory]
    [InlineData(8f)]
    [InlineData(12f)]
    public void A_body_at_or_above_the_target_speed_is_not_pushed(float speed)
    {
        using var w = new PlayerWorld();
        w.HoldStick(new Vector2(0f, 1f));
        w.Steps(20);
        // A fall or a shove made the body faster than the joystick asks.
        w.Body.Velocity = new Vector3(0f, 0f, speed);
        // A single step keeps the arithmetic exact: 8 must become 7.2 and 12 must become 10.8, and
        // any push would leave more.
        w.Steps(1);
        // Only the ground drag acts: a tenth of the speed a step.
        Assert.Equal(speed * 0.9f, w.Body.Velocity.Z, 1);
    }

    [Fact]
    public void Releasing_the_joystick_keeps_the_target_speed_and_the_body_slows_to_rest()
    {
        using var w = new PlayerWorld();
        w.HoldStick(new Vector2(0f, 1f));
        w.Steps(60);
        w.ReleaseStick();
        w.Steps(1);
        Assert.Equal(Vector2.Zero, w.Fps.runAxis);

        float last = w.Horizontal(w.Body.Velocity).Length();
        int steps = 0;
        while (!w.Body.IsSleeping())
        {
            // Also bounds the loop, which would otherwise spin forever if the body never fell
            // asleep.
            Assert.True(steps++ < 40, "asleep within 0.8 s");
            Assert.Equal(5f, w.Body.Drag);
            w.Steps(1);
            float s = w.Horizontal(w.Body.Velocity).Length();
            Assert.True(s <= last + 1e-4f, "only slows down");
            last = s;
        }
        // A centred stick does not reset the target speed; the body stops through drag and sleep
        // instead.
        Assert.Equal(8f, w.Fps.movementSettings.CurrentTargetSpeed);
        Assert.Equal(Vector3.Zero, w.Body.Velocity);
        var at = w.Fps.transform.position;
        w.Steps(25);
        Assert.Equal(at, w.Fps.transform.position);
        Assert.False(w.Fps.Running);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(45f, 0.5f)]
    [InlineData(90f, 0f)]
    [InlineData(-30f, 1f)]
    public void The_slope_curve_eases_the_push_from_flat_ground_to_walls(float degrees, float multiplier)
    {
        // Read from default settings without a world. The row for -30 shows that downhill keeps
        // the full push, and 45 degrees gives half.
        Assert.Equal(multiplier, new MovementSettings().SlopeCurveModifier.Evaluate(degrees), 4);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Looking_straight_up_or_down_forward_input_moves_nothing_and_sideways_input_still_does(float pitchDirection)
    {
        using var w = new PlayerWorld();
        // 100 pixels of drag at 2 degrees a pixel, well past the limit.
        DragLook(w, new Vector2(0f, -20f * pitchDirection), frames: 5);
        // The dot is 1 looking straight up and -1 straight down. The drag asks for 200 degrees, so
        // this holds only if the pitch stops at the vertical.
        Assert.Equal(pitchDirection, Vector3.Dot(w.Cam.forward, Vector3.UnitY), 4);

        var start = w.Fps.transform.position;
        w.HoldStick(new Vector2(0f, 1f));
        w.Steps(50);
        Assert.True(Vector3.Distance(w.Horizontal(start), w.Horizontal(w.Fps.transform.position)) < 1e-3f, "forward projects to nothing");

        w.HoldStick(new Vector2(1f, 0f));
        w.Steps(50);
        // A second of strafing at 4 covers somewhat under 4 metres, so 2 leaves room for getting
        // up to speed.
        Assert.True(w.Fps.transform.position.X - start.X > 2f, "sideways still moves");
    }

    /// <summary>Drags a finger on the look field by <paramref name="screenDelta"/> pixels a frame.</summary>
    internal static void DragLook(PlayerWorld w, Vector2 screenDelta, int frames = 1)
    {
        var at = new Vector2(900f, 360f);
        // A frame runs after each phase, so the press, every move and the release are each seen on
        // their own.
        w.Feed.Touch(0, TouchPhase.Began, at);
        w.Frame();
        for (int i = 0; i < frames; i++)
        {
            at += screenDelta;
            w.Feed.Touch(0, TouchPhase.Moved, at);
            w.Frame();
        }
        w.Feed.Touch(0, TouchPhase.Ended, at);
        w.Frame();
    }

    [Fact]
    public void A_jump_zeroes_the_vertical_velocity_first_and_lasts_until_the_landing_step()
    {
        using var w = new PlayerWorld();
        w.Press(Key.Space);
        // The key press only records a request; the next physics step consumes it and clears the
        // flag.
        Assert.True(w.Fps.m_Jump);
        // Whatever the body's vertical speed, the jump starts from none.
        w.Body.Velocity = new Vector3(2f, -3f, 0f);
        w.Steps(1);
        Assert.True(w.Fps.Jumping);
        Assert.False(w.Fps.m_Jump);
        // The expected speed is the force divided by the mass. The wider lower margin leaves room
        // for one step of gravity, while a kept fall of -3 would land far below it.
        Assert.InRange(w.Body.Velocity.Y, PlayerRig.JumpForce / PlayerRig.Mass - 0.25f, PlayerRig.JumpForce / PlayerRig.Mass + 0.01f);
        Assert.Equal(2f, w.Body.Velocity.X, 2);

        // The body can still report ground just after the push, so a landing counts only once it
        // has been seen in the air.
        bool wasAirborne = false;
        for (int i = 0; ; i++)
        {
            Assert.True(i < 100, "lands within 2 s");
            w.Steps(1);
            var f = w.Fps;
            if (!f.Grounded) wasAirborne = true;
            if (wasAirborne && f.Grounded)
            {
                // Still false on this step, which proves that the loop caught the landing step
                // itself and not a later one.
                Assert.False(f.m_PreviouslyGrounded);
                Assert.False(f.Jumping);
                break;
            }
            Assert.True(f.Jumping, $"still jumping at step {i}");
        }
        w.Host.AssertNoExceptions();
    }

    [Fact]
    public void A_jump_asked_for_in_the_air_is_dropped()
    {
        using var w = new PlayerWorld();
        w.Press(Key.Space).Steps(5);
        Assert.False(w.Fps.Grounded);
        w.Press(Key.Space);
        Assert.True(w.Fps.m_Jump);
        float vy = w.Body.Velocity.Y;
        w.Steps(1);
        Assert.False(w.Fps.m_Jump);
        Assert.True(w.Body.Velocity.Y < vy, "no second push in the air");

        // Waits for the first jump to end; the ten further steps then give a leftover request the
        // chance to show itself.
        for (int i = 0; i < 100 && !(w.Fps.Grounded && !w.Fps.Jumping); i++) w.Steps(1);
        w.Steps(10);
        Assert.True(w.Fps.Grounded);
        Assert.False(w.Fps.Jumping, "the dropped request does not jump after landing");
    }

    /// <summary>
    /// With the helper at 0.5 at most 8 of 40 steps may be airborne. The -1 marks the opposite
    /// expectation: with distance 0 the body must be off the ground for more than 20.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 8)]
    [InlineData(0f, -1)]
    public void Walking_over_a_crest_onto_a_downhill_the_body_follows_the_ground(float stickDistance, int maxAirborneSteps)
    {
        using var w = new PlayerWorld(floor: false, configure: f => f.advancedSettings.stickToGroundHelperDistance = stickDistance);
        BuildCrest(20f);
        // Half the height puts the feet on the flat top at y = 0, and four metres of run-up let it
        // reach speed before the crest at z = 0.
        w.Fps.transform.position = new Vector3(0f, PlayerRig.Height / 2f, -4f);
        w.Steps(10);
        w.HoldStick(new Vector2(0f, 1f));
        while (w.Fps.transform.position.Z < 0f) w.Steps(1);

        int airborne = 0;
        for (int i = 0; i < 40; i++)
        {
            w.Steps(1);
            if (!w.Fps.Grounded) airborne++;
        }
        if (maxAirborneSteps >= 0) Assert.True(airborne <= maxAirborneSteps, $"airborne for {airborne} steps");
        else Assert.True(airborne > 20, $"without the helper it flies off the crest (airborne {airborne} steps)");
    }

    /// <summary>Flat ground for z below 0, then a slope going down at <paramref name="degrees"/>.</summary>
    static void BuildCrest(float degrees)
    {
        PlayerWorld.Box("Flat", new Vector3(0f, -0.5f, -50f), new Vector3(100f, 1f, 100f));
        // Half the slope's thickness and length. At 20 degrees the centre comes to about y =
        // -10.73 and z = 28.02, which puts the top back edge at y = 0, z = 0; a step or gap there
        // would disturb the airborne count.
        float hy = 0.5f, hz = 30f, a = degrees * Mathf.Deg2Rad;
        // The slope's top back edge sits on the flat ground's front edge.
        var centre = new Vector3(0f, -(hy * MathF.Cos(a) + hz * MathF.Sin(a)), hz * MathF.Cos(a) - hy * MathF.Sin(a));
        PlayerWorld.Box("Slope", centre, new Vector3(100f, 2f * hy, 2f * hz), new Vector3(degrees, 0f, 0f));
    }
}
