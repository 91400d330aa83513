// The look step: the pitch limit, smoothing off and on, the paused clock, the stored
// sensitivity, and the body's velocity turning with the view.
using System.Numerics;
using Compline.Engine;
using Compline.Game;

namespace Compline.Game.Tests.Player;

/// <summary>
/// Checks the look step at two levels. The pitch clamp and the sensitivity factor are called
/// directly with plain numbers, while the other tests drag a touch across a PlayerWorld and read
/// yaw from the body and pitch from the camera. Unless a test sets its own sensitivity, the
/// expected angles rest on two degrees a pixel, so a 15 pixel drag turns 30 degrees.
/// </summary>
public class LookTests
{
    [Theory]
    [InlineData(30f, -90f, 90f, 30f)]
    [InlineData(120f, -90f, 90f, 90f)]
    [InlineData(-135f, -90f, 90f, -90f)]
    [InlineData(70f, -45f, 60f, 60f)]
    [InlineData(-50f, -45f, 60f, -45f)]
    public void The_pitch_is_held_between_the_limits(float pitch, float min, float max, float expected)
    {
        var look = new MouseLook { MinimumX = min, MaximumX = max };
        var q = look.ClampRotationAroundXAxis(Rotation.AngleAxis(pitch, Vector3.UnitX));
        var clamped = Quaternion.Normalize(q);
        // For a pure pitch, X is the sine and W the cosine of half the angle, so twice the
        // arctangent gives the angle back. A pitch of 120 clamped to 90 has X equal to W: 45
        // degrees, doubled to 90.
        Assert.Equal(expected, 2f * MathF.Atan2(clamped.X, clamped.W) * Mathf.Rad2Deg, 3);
    }

    [Fact]
    public void An_exact_half_turn_is_clamped_not_lost()
    {
        // This quaternion is 180 degrees about X with W at zero, where a division by W gives no
        // finite number. The result must still be finite and sit at the upper limit.
        var q = Quaternion.Normalize(new MouseLook().ClampRotationAroundXAxis(new Quaternion(1f, 0f, 0f, 0f)));
        Assert.True(float.IsFinite(q.X) && float.IsFinite(q.W));
        Assert.Equal(90f, 2f * MathF.Atan2(q.X, q.W) * Mathf.Rad2Deg, 3);
    }

    [Theory]
    [InlineData(20f, 90f)]
    [InlineData(-20f, -90f)]
    public void Dragging_far_up_or_down_stops_the_camera_at_straight_up_or_down(float pixelsUpAFrame, float expectedElevation)
    {
        using var w = new PlayerWorld();
        // Screen y grows downwards: a drag up is a negative screen delta.
        ControllerMovementTests.DragLook(w, new Vector2(0f, -pixelsUpAFrame), frames: 8);
        // The height of a unit forward vector is the sine of its elevation. The clamp keeps a
        // rounding error just above 1 from turning Asin into NaN.
        float elevation = MathF.Asin(Math.Clamp(w.Cam.forward.Y, -1f, 1f)) * Mathf.Rad2Deg;
        Assert.Equal(expectedElevation, elevation, 2);
        // The pitch belongs to the camera; the body stays upright.
        Assert.Equal(0f, w.Fps.transform.eulerAngles.X, 3);
    }

    [Fact]
    public void A_drag_turns_the_body_by_the_sensitivity_a_pixel()
    {
        using var w = new PlayerWorld();
        ControllerMovementTests.DragLook(w, new Vector2(15f, 0f));
        Assert.Equal(30f, w.Fps.transform.eulerAngles.Y, 2);
        // Yaw goes to the body alone; a camera that also turned would add it to the view twice.
        Assert.Equal(0f, w.Cam.localEulerAngles.Y, 3);
    }

    [Fact]
    public void With_the_clock_stopped_look_input_turns_nothing()
    {
        using var w = new PlayerWorld();
        Time.timeScale = 0f;
        ControllerMovementTests.DragLook(w, new Vector2(15f, 10f), frames: 3);
        Assert.Equal(Quaternion.Identity, w.Fps.transform.rotation);
        Assert.Equal(Quaternion.Identity, w.Cam.localRotation);

        Time.timeScale = 1f;
        ControllerMovementTests.DragLook(w, new Vector2(15f, 0f));
        // Exactly 30 degrees also shows that the drag made while the clock stood still was
        // dropped, not saved up and applied now.
        Assert.Equal(30f, w.Fps.transform.eulerAngles.Y, 2);
    }

    [Fact]
    public void Smoothing_eases_toward_the_target_and_arrives()
    {
        using var w = new PlayerWorld(configure: f => { f.mouseLook.smooth = true; f.mouseLook.smoothTime = 5f; });
        ControllerMovementTests.DragLook(w, new Vector2(20f, 0f));
        float partWay = w.Fps.transform.eulerAngles.Y;
        // The target is 40 degrees, so this range rules out both a body that has not moved and one
        // that jumped straight there.
        Assert.InRange(partWay, 1f, 39f);
        w.Frame(120);
        Assert.Equal(40f, w.Fps.transform.eulerAngles.Y, 1);
    }

    /// <summary>
    /// Zero and NaN give the neutral factor 1. Other values are held between 0.25 and 3, so -1
    /// becomes 0.25 and does not invert the look.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    [InlineData(0.1f, 0.25f)]
    [InlineData(10f, 3f)]
    [InlineData(-1f, 0.25f)]
    [InlineData(float.NaN, 1f)]
    public void The_stored_sensitivity_is_a_factor_held_to_the_slider_range(float stored, float factor)
    {
        Assert.Equal(factor, LookSensitivity.ScaleFor(stored));
    }

    [Fact]
    public void The_stored_sensitivity_scales_the_scene_sensitivities()
    {
        // The settings panel stored 2x before the level started.
        using var w = new PlayerWorld(configure: f => { PlayerPrefs.SetFloat(ProgressKeys.Sensitivity, 2f); f.mouseLook.XSensitivity = 1.5f; });
        ControllerMovementTests.DragLook(w, new Vector2(10f, 0f));
        // 10 pixels times 1.5 times the stored factor 2 makes 30 degrees.
        Assert.Equal(30f, w.Fps.transform.eulerAngles.Y, 2);
        // The factor must not be written into the scene's own value, or applying it again would
        // compound it.
        Assert.Equal(1.5f, w.Fps.mouseLook.XSensitivity);
    }

    [Fact]
    public void Turning_on_the_ground_turns_the_velocity_with_the_body()
    {
        using var w = new PlayerWorld();
        w.Body.Velocity = new Vector3(0f, 0f, 3f);
        w.Fps.mouseLook.XSensitivity = 90f;
        // One pixel to the right: a quarter turn, so the body now moves along +x.
        w.Feed.Touch(0, TouchPhase.Began, new Vector2(900, 300));
        w.Frame();
        // Set again because the frame before may have changed the velocity on the ground.
        w.Body.Velocity = new Vector3(0f, 0f, 3f);
        w.Feed.Touch(0, TouchPhase.Moved, new Vector2(901, 300));
        // Short frames with no physics step in them: the drag reaches the look within two.
        for (int i = 0; i < 3; i++) w.Host.Runtime.Frame(0.001f);
        Assert.Equal(90f, w.Fps.transform.eulerAngles.Y, 2);
        // The speed stays 3 and only its direction turns, from +z to +x.
        Assert.Equal(3f, w.Body.Velocity.X, 3);
        Assert.Equal(0f, w.Body.Velocity.Z, 3);
    }
}
