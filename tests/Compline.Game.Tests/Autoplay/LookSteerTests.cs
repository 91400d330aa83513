using System.Numerics;
using Compline.Engine;

namespace Compline.Game.Tests.Autoplay;

/// <summary>
/// The bot's look steering against a model of the player's look: the stick goes through the
/// desktop's own pad reading (round dead zone, ease-in curve) and turns the view at the
/// binding's degrees a second, one frame late as in the level (or at once).
/// </summary>
public class LookSteerTests
{
    const float YawRate = 180f, PitchRate = 120f;

    sealed class View
    {
        public float Yaw, Pitch;
        Vector2 _pending;

        // One frame: the look applies what the stick gave (now or a frame late).
        public void Apply(Vector2 stick, float dt, bool late, bool invertY)
        {
            var input = new InputState { GamepadConnected = true };
            input.SetGamepadAxis(GamepadAxis.RightX, stick.X);
            input.SetGamepadAxis(GamepadAxis.RightY, stick.Y);
            var rate = DesktopInput.GamepadLook(input, invertY);
            var turn = new Vector2(rate.X * YawRate * dt, rate.Y * PitchRate * dt);
            if (late) (turn, _pending) = (_pending, turn);
            Yaw += turn.X;
            Pitch += turn.Y;
        }
    }

    public static TheoryData<string, float, float, bool, bool> Cases()
    {
        var d = new TheoryData<string, float, float, bool, bool>();
        foreach (var pace in new[] { "60", "15", "8to60" })
        {
            d.Add(pace, 170f, -60f, true, false);
            d.Add(pace, -35f, 40f, true, true);
            d.Add(pace, 1.5f, 0.8f, true, false);
            // Nearly a half turn away: the short way must stay the short way.
            d.Add(pace, 179.9f, 0f, true, false);
            d.Add(pace, 170f, -60f, false, false);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_view_settles_on_target_without_overshoot_at_any_frame_pace(string pace, float yawError, float pitchError, bool late, bool invertY)
    {
        var steer = new LookSteer();
        var view = new View();
        var rng = new System.Random(7);
        float Dt() => pace switch { "60" => 1f / 60, "15" => 1f / 15, _ => 1f / (8 + 52 * (float)rng.NextDouble()) };
        float RemainingYaw() => Mathf.DeltaAngle(view.Yaw, yawError);
        float RemainingPitch() => pitchError - view.Pitch;
        int startSide = MathF.Sign(RemainingYaw()), startPitchSide = MathF.Sign(RemainingPitch());
        float time = 0;
        while (time < 2.5f)
        {
            float dt = Dt();
            steer.BeginFrame();
            var stick = steer.Stick(RemainingYaw(), RemainingPitch(), dt, YawRate, PitchRate, invertY);
            Assert.InRange(stick.Length(), 0f, 1.0001f);
            view.Apply(stick, dt, late, invertY);
            time += dt;
            // Never past the target by more than the steering's own dead zone.
            Assert.True(MathF.Sign(RemainingYaw()) != -startSide || MathF.Abs(RemainingYaw()) < 0.25f, $"yaw overshot to {RemainingYaw()} at {time:F2} s");
            Assert.True(MathF.Sign(RemainingPitch()) != -startPitchSide || MathF.Abs(RemainingPitch()) < 0.25f, $"pitch overshot to {RemainingPitch()} at {time:F2} s");
        }
        Assert.InRange(MathF.Abs(RemainingYaw()), 0f, 0.3f);
        Assert.InRange(MathF.Abs(RemainingPitch()), 0f, 0.3f);

        // Settled, it holds still.
        for (int i = 0; i < 10; i++)
        {
            steer.BeginFrame();
            var stick = steer.Stick(RemainingYaw(), RemainingPitch(), Dt(), YawRate, PitchRate, invertY);
            view.Apply(stick, 1f / 30, late, invertY);
        }
        Assert.InRange(MathF.Abs(RemainingYaw()), 0f, 0.3f);
    }

    [Fact]
    public void A_wide_turn_is_capped_at_the_steady_turning_speed()
    {
        var steer = new LookSteer();
        steer.BeginFrame();
        var stick = steer.Stick(150f, 0f, 1f / 20, 1200f, 1200f, invertY: false);
        var input = new InputState { GamepadConnected = true };
        input.SetGamepadAxis(GamepadAxis.RightX, stick.X);
        float turned = DesktopInput.GamepadLook(input, false).X * 1200f / 20;
        Assert.Equal(steer.MaxTurnSpeed / 20, turned, 0.01f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(1f)]
    public void The_forward_push_reads_back_as_asked_past_the_dead_zone(float forward)
    {
        var input = new InputState { GamepadConnected = true };
        input.SetGamepadAxis(GamepadAxis.LeftY, LookSteer.ForwardStick(forward));
        Assert.Equal(forward, DesktopInput.GamepadMove(input).Y, 0.001f);
    }
}
