// The desktop's movement and look inputs: movement as a joystick direction (components in
// -1..1, length at most 1, +y ahead); mouse look as counts with +y up (the screen's own y
// grows downwards); pad look as a deflection (length at most 1, +y up) on its own curve.
namespace Compline.Game;

public static class DesktopInput
{
    /// <summary>Stick deflection below this reads as centred (pads rarely rest at exactly zero).</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>The walking keys as bound (W/A/S/D by default) and the arrow keys as a direction; a diagonal has length 1 like the joystick's.</summary>
    public static Vector2 Keys(InputState input)
    {
        bool K(BindableAction a, Key arrow) => KeyBindings.Held(input, a) || input.GetKey(arrow);
        float x = (K(BindableAction.Right, Key.Right) ? 1f : 0f) - (K(BindableAction.Left, Key.Left) ? 1f : 0f);
        float y = (K(BindableAction.Forward, Key.Up) ? 1f : 0f) - (K(BindableAction.Back, Key.Down) ? 1f : 0f);
        var v = new Vector2(x, y);
        return x != 0f && y != 0f ? v * (1f / MathF.Sqrt(2f)) : v;
    }

    /// <summary>The left stick as a direction (pads report +y down).</summary>
    public static Vector2 GamepadMove(InputState input)
    {
        if (!input.GamepadConnected) return Vector2.Zero;
        return Stick(input.GetGamepadAxis(GamepadAxis.LeftX), -input.GetGamepadAxis(GamepadAxis.LeftY));
    }

    /// <summary>Right-stick deflection below this reads as centred.</summary>
    public const float LookDeadZone = 0.15f;

    /// <summary>The right stick as a turning rate in -1..1 of the full rate (+y up): past a round dead zone, eased in so small deflections aim finely.</summary>
    public static Vector2 GamepadLook(InputState input, bool invertY)
    {
        if (!input.GamepadConnected) return Vector2.Zero;
        var v = new Vector2(input.GetGamepadAxis(GamepadAxis.RightX), -input.GetGamepadAxis(GamepadAxis.RightY));
        float len = v.Length();
        if (len <= LookDeadZone) return Vector2.Zero;
        float past = MathF.Min(1f, (len - LookDeadZone) / (1f - LookDeadZone));
        var s = v * (LookCurve(past) / len);
        return invertY ? new Vector2(s.X, -s.Y) : s;
    }

    /// <summary>Share of the full turning rate for a deflection past the dead zone (0..1): a square, slow near the centre.</summary>
    public static float LookCurve(float past) => past * past;

    /// <summary>The raw stick length whose eased rate is <paramref name="rate"/> (0..1); inverse of the dead zone and the curve.</summary>
    public static float LookStickFor(float rate) => LookDeadZone + MathF.Sqrt(Math.Clamp(rate, 0f, 1f)) * (1f - LookDeadZone);

    /// <summary>Mouse movement while the cursor is locked, in pixels with +y up; nothing while it is free.</summary>
    public static Vector2 LockedMouse(InputState input, bool invertY)
    {
        if (input.CursorLock != CursorLockMode.Locked) return Vector2.Zero;
        // The window reports raw movement while locked; a source that only moves the pointer still counts.
        var d = input.LockedMouseDelta;
        if (d == Vector2.Zero) d = input.MouseDelta;
        return invertY ? d : new Vector2(d.X, -d.Y);
    }

    /// <summary>Rescales a stick past the dead zone so movement starts from zero at its edge; length at most 1.</summary>
    static Vector2 Stick(float x, float y)
    {
        var v = new Vector2(x, y);
        float len = v.Length();
        if (len <= StickDeadZone) return Vector2.Zero;
        float scaled = MathF.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone));
        return v * (scaled / len);
    }
}
