// The touch look field, the joystick binding and the desktop inputs that MyScript mixes
// into the same two vectors.
using System.Numerics;
using Compline.Engine;
using Compline.Game;

namespace Compline.Game.Tests.Player;

public class TouchBindingTests
{
    static readonly Vector2 A = new(900, 300), B = new(930, 280), C = new(400, 600), D = new(410, 590);

    [Fact]
    public void The_field_reports_movement_only_while_pressed_and_from_the_press_position()
    {
        using var w = new PlayerWorld();
        w.Feed.Mouse = new Vector2(500, 500);
        w.Frame();
        w.Feed.Mouse = new Vector2(700, 450);
        w.Frame();
        Assert.False(w.Field.Pressed);
        Assert.Equal(Vector2.Zero, w.Field.TouchDist);
        Assert.Equal(Quaternion.Identity, w.Fps.transform.rotation);

        w.Feed.Touch(0, TouchPhase.Began, A);
        w.Frame();
        Assert.True(w.Field.Pressed);
        Assert.Equal(Vector2.Zero, w.Field.TouchDist);
        w.Feed.Touch(0, TouchPhase.Moved, B);
        w.Frame();
        Assert.Equal(B - A, w.Field.TouchDist);
        w.Frame();
        Assert.Equal(Vector2.Zero, w.Field.TouchDist);

        // A new press starts from where it went down, not from where the last one ended.
        w.Feed.Touch(0, TouchPhase.Ended, B);
        w.Frame();
        Assert.False(w.Field.Pressed);
        w.Feed.Touch(0, TouchPhase.Began, C);
        w.Frame();
        Assert.Equal(Vector2.Zero, w.Field.TouchDist);
        w.Feed.Touch(0, TouchPhase.Moved, D);
        w.Frame();
        Assert.Equal(D - C, w.Field.TouchDist);
    }

    // A drag under way when the controls are hidden (a pause by a second finger, Escape, a
    // focus loss) stops turning the view, and a press that ended behind the panel is over: once
    // the controls are back the field waits for a new press instead of following the mouse.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Hiding_the_controls_lets_go_of_the_look_field(bool finger)
    {
        using var w = new PlayerWorld();
        if (finger) w.Feed.Touch(0, TouchPhase.Began, A);
        else { w.Feed.Mouse = A; w.Feed.Left = true; }
        w.Frame();
        if (finger) w.Feed.Touch(0, TouchPhase.Moved, B);
        else w.Feed.Mouse = B;
        w.Frame();
        Assert.True(w.Field.Pressed);
        w.Controls.SetActive(false);
        w.Frame();
        var yaw = w.Fps.transform.rotation;
        w.Frame(10);
        Assert.Equal(yaw, w.Fps.transform.rotation);
        // The finger lifts (or the button lets go) behind the panel.
        if (finger) w.Feed.Touch(0, TouchPhase.Ended, B);
        else w.Feed.Left = false;
        w.Frame();

        w.Controls.SetActive(true);
        w.Feed.Mouse = C;
        w.Frame();
        w.Feed.Mouse = D;
        w.Frame();
        Assert.False(w.Field.Pressed);
        Assert.Equal(Vector2.Zero, w.Field.TouchDist);
        Assert.Equal(yaw, w.Fps.transform.rotation);
    }

    [Fact]
    public void The_mouse_drives_the_field_on_the_desktop()
    {
        using var w = new PlayerWorld();
        w.Feed.Mouse = A;
        w.Feed.Left = true;
        w.Frame();
        Assert.True(w.Field.Pressed);
        w.Feed.Mouse = B;
        w.Frame();
        Assert.Equal(B - A, w.Field.TouchDist);
        w.Feed.Left = false;
        w.Frame();
        Assert.False(w.Field.Pressed);
    }

    [Fact]
    public void When_a_lower_finger_lifts_the_look_finger_follows_the_mouse()
    {
        using var w = new PlayerWorld();
        w.Feed.Mouse = new Vector2(50, 60);
        w.HoldStick(new Vector2(0f, 0.5f), finger: 0);
        w.Feed.Touch(1, TouchPhase.Began, A);
        w.Frame();
        w.Feed.Touch(1, TouchPhase.Moved, B);
        w.Frame();
        // Finger 1 is the second touch, index 1: id and index agree.
        Assert.Equal(B - A, w.Field.TouchDist);

        w.ReleaseStick();
        w.Frame();
        w.Frame();
        // One touch left: index 1 is beyond the list, so the field reads the mouse.
        Assert.Equal(new Vector2(50, 60) - B, w.Field.TouchDist);
    }

    [Fact]
    public void The_joystick_and_the_field_reach_the_controller_and_a_released_joystick_stops_it_next_frame()
    {
        using var w = new PlayerWorld();
        // Fingers take ids in the order they touch, as on a phone: the joystick's 0, the look's 1.
        w.HoldStick(new Vector2(1f, 0f), finger: 0);
        w.Feed.Touch(1, TouchPhase.Began, A);
        w.Frame();
        w.Feed.Touch(1, TouchPhase.Moved, A + new Vector2(6, 4));
        w.Frame();
        w.Frame();
        Assert.Equal(1f, w.Fps.runAxis.X, 4);
        Assert.Equal(0f, w.Fps.runAxis.Y, 4);
        // A drag down (screen +y) tilts down: the look's y is positive up.
        Assert.Equal(12f, w.Fps.transform.eulerAngles.Y, 2);
        Assert.Equal(8f, w.Cam.localEulerAngles.X, 2);

        w.ReleaseStick();
        w.Frame();
        w.Frame();
        Assert.Equal(Vector2.Zero, w.Fps.runAxis);
    }

    // The binding runs in the input phase, before the physics step and the controller's update: a look turns the view on
    // the very frame it arrives, and a key's push goes into that frame's physics step, not the next frame's.
    [Theory]
    [InlineData("W")]
    [InlineData("locked mouse")]
    [InlineData("pad turn")]
    [InlineData("finger drag")]
    public void Movement_and_look_act_on_the_frame_their_input_arrives(string source)
    {
        using var w = new PlayerWorld();
        if (source == "locked mouse")
        {
            w.Fps.mouseLook.m_cursorIsLocked = true;
            w.Frame(4);
        }
        if (source == "finger drag")
        {
            w.Feed.Touch(0, TouchPhase.Began, A);
            w.Frame();
        }
        var yaw0 = w.Fps.transform.eulerAngles.Y;
        Assert.Equal(0f, w.Body.Velocity.Length(), 3);

        switch (source)
        {
            case "W": w.Key(Key.W, true); break;
            case "locked mouse": w.Feed.Locked = new Vector2(20f, 0f); break;
            case "pad turn": w.Input.GamepadConnected = true; w.Input.SetGamepadAxis(GamepadAxis.RightX, 1f); break;
            default: w.Feed.Touch(0, TouchPhase.Moved, B); break;
        }
        w.Frame();

        if (source == "W")
        {
            // The push goes in on this frame's step; a body at rest is woken by the physics for the step after it.
            Assert.Equal(1f, w.Fps.runAxis.Y, 4);
            w.Frame();
            Assert.True(Vector3.Dot(w.Body.Velocity, w.Fps.transform.forward) > 0.5f, $"velocity {w.Body.Velocity}");
        }
        else Assert.NotEqual(yaw0, w.Fps.transform.eulerAngles.Y, 3);
    }

    static readonly float Diagonal = 1f / MathF.Sqrt(2f);

    public static TheoryData<string, float, float> MoveCases => new()
    {
        { "W", 0f, 1f },
        { "Up", 0f, 1f },
        { "S", 0f, -1f },
        { "A", -1f, 0f },
        { "Right", 1f, 0f },
        { "W+D", Diagonal, Diagonal },
        { "Down+Left", -Diagonal, -Diagonal },
        { "W+S", 0f, 0f },
        { "pad:0,-1", 0f, 1f },
        { "pad:0.1,0.1", 0f, 0f },
        { "pad:1,0+W", Diagonal, Diagonal },
        { "stick+W", -1f, 0f },
    };

    [Theory, MemberData(nameof(MoveCases))]
    public void Keys_and_the_left_stick_feed_the_movement_while_the_joystick_is_centred(string source, float x, float y)
    {
        using var w = new PlayerWorld();
        foreach (var part in source.Split('+'))
        {
            if (part.StartsWith("pad:"))
            {
                var v = part[4..].Split(',').Select(float.Parse).ToArray();
                w.Input.GamepadConnected = true;
                w.Input.SetGamepadAxis(GamepadAxis.LeftX, v[0]);
                w.Input.SetGamepadAxis(GamepadAxis.LeftY, v[1]);
            }
            else if (part == "stick") w.HoldStick(new Vector2(-1f, 0f));
            else w.Key(Enum.Parse<Key>(part), true);
        }
        w.Frame(2);
        Assert.Equal(x, w.Fps.runAxis.X, 4);
        Assert.Equal(y, w.Fps.runAxis.Y, 4);
    }

    [Fact]
    public void The_first_movement_after_the_cursor_locks_is_the_window_warping_it_and_is_not_a_look()
    {
        using var w = new PlayerWorld();
        w.Fps.mouseLook.m_cursorIsLocked = true;
        w.Frame();
        Assert.Equal(CursorLockMode.Locked, w.Input.CursorLock);
        // The window reports the jump to the centre as movement.
        w.Feed.Locked = new Vector2(600f, 300f);
        w.Frame(2);
        Assert.Equal(Quaternion.Identity, w.Fps.transform.rotation);
        w.Feed.Locked = new Vector2(5f, 0f);
        w.Frame();
        w.Feed.Locked = Vector2.Zero;
        w.Frame(2);
        // Five counts at a tenth of a degree each.
        Assert.Equal(0.5f, w.Fps.transform.eulerAngles.Y, 2);
    }

    // Degrees turned in one 1/60 s frame (yaw right, pitch up): the mouse at 0.1 a count, a
    // full stick at 180 a second across and 120 up, a half stick on the ease-in curve.
    [Theory]
    [InlineData("mouse", false, 1f, 1f, -0.4f)]
    [InlineData("mouse", true, 1f, 1f, 0.4f)]
    [InlineData("mouse", false, 2f, 2f, -0.8f)]
    [InlineData("free mouse", false, 1f, 0f, 0f)]
    [InlineData("pad right", false, 1f, 3f, 0f)]
    [InlineData("pad right", false, 0.5f, 1.5f, 0f)]
    [InlineData("pad half right", false, 1f, 0.75f, 0f)]
    [InlineData("pad up", false, 1f, 0f, 2f)]
    [InlineData("pad up", true, 1f, 0f, -2f)]
    [InlineData("pad in dead zone", false, 1f, 0f, 0f)]
    public void The_locked_mouse_and_the_right_stick_add_to_the_look(string source, bool invertY, float sensitivity, float yaw, float pitch)
    {
        using var w = new PlayerWorld();
        DesktopSettings.Current = new DesktopSettings { InvertY = invertY, MouseSensitivity = sensitivity, GamepadSensitivity = sensitivity };
        try
        {
            if (source.StartsWith("pad"))
            {
                w.Input.GamepadConnected = true;
                // Pads report up as negative.
                if (source == "pad right") w.Input.SetGamepadAxis(GamepadAxis.RightX, 1f);
                if (source == "pad half right") w.Input.SetGamepadAxis(GamepadAxis.RightX, 0.15f + 0.5f * 0.85f);
                if (source == "pad up") w.Input.SetGamepadAxis(GamepadAxis.RightY, -1f);
                if (source == "pad in dead zone") w.Input.SetGamepadAxis(GamepadAxis.RightX, 0.15f);
            }
            else
            {
                if (source == "mouse") w.Fps.mouseLook.m_cursorIsLocked = true;
                w.Feed.Locked = new Vector2(10f, 4f);
            }
            w.Frame(4);
            var look = w.Fps.mouseLook;
            Assert.Equal(yaw, look.lookAxis.X * look.XSensitivity * look.SensitivityScale, 3);
            Assert.Equal(pitch, look.lookAxis.Y * look.YSensitivity * look.SensitivityScale, 3);
        }
        finally { DesktopSettings.Current = new DesktopSettings(); }
    }

    // A shooter's range: a 1280-count sweep of the mouse turns 90-180 degrees at the default,
    // and the slider's ends stay usable (a quarter and three times that), whatever the stored
    // touch look factor.
    [Theory]
    [InlineData(1f, 0f, 128f)]
    [InlineData(1f, 2.5f, 128f)]
    [InlineData(DesktopSettings.MinSensitivity, 0f, 32f)]
    [InlineData(DesktopSettings.MaxSensitivity, 0f, 384f - 360f)]
    public void A_mouse_sweep_across_the_screen_turns_a_shooter_s_angle(float sensitivity, float storedTouchFactor, float expectedYaw)
    {
        using var w = new PlayerWorld(configure: _ => PlayerPrefs.SetFloat(ProgressKeys.Sensitivity, storedTouchFactor));
        DesktopSettings.Current = new DesktopSettings { MouseSensitivity = sensitivity };
        try
        {
            w.Fps.mouseLook.m_cursorIsLocked = true;
            w.Frame(4);
            w.Feed.Locked = new Vector2(20f, 0f);
            w.Frame(64);
            w.Feed.Locked = Vector2.Zero;
            w.Frame(2);
            Assert.Equal(expectedYaw, w.Fps.transform.eulerAngles.Y, 1);
        }
        finally { DesktopSettings.Current = new DesktopSettings(); }
    }
}
