// Turns the view with the pad's right stick so that it settles on the wanted direction at any
// frame rate, without overshooting. The look turns a stick value by (rate x this frame's
// delta), and the bot knows both before the look reads the stick, so the stick value is
// worked out from the angle to turn this frame: a share of what is left, capped at a
// steady turning speed, then mapped back through the pad look's round dead zone and ease-in
// curve so the look sees exactly that rate. The look applies a frame's stick one frame later (the controller updates
// before its input binding), so the turn still on its way is taken off the error first;
// with half of the rest a frame, the view also settles when there is no such delay.
using System.Numerics;

namespace Compline.Game;

public sealed class LookSteer
{
    // The turn commanded last frame (degrees, yaw right and pitch up), not yet seen in the view.
    Vector2 _inFlight;
    // The turn commanded this frame.
    Vector2 _commanded;

    /// <summary>Share of the remaining angle turned in one frame (0..1].</summary>
    public float Share { get; set; } = 0.5f;

    /// <summary>Fastest turn in degrees a second, well under what a fully deflected stick gives.</summary>
    public float MaxTurnSpeed { get; set; } = 540f;

    /// <summary>A remaining angle under this many degrees is left alone, so a settled view holds still.</summary>
    public float DeadZoneDegrees { get; set; } = 0.2f;

    /// <summary>The turn (degrees, yaw right and pitch up) that the look still has to apply from the last frame's stick.</summary>
    public Vector2 InFlight => _inFlight;

    /// <summary>Starts a frame: last frame's command is now on its way; nothing is commanded yet.</summary>
    public void BeginFrame()
    {
        _inFlight = _commanded;
        _commanded = Vector2.Zero;
    }

    /// <summary>
    /// The right stick (x, y as the pad reports them: +y down) that turns the view by a share of
    /// <paramref name="yawError"/> (degrees right) and <paramref name="pitchError"/> (degrees up)
    /// over this frame of <paramref name="dt"/> seconds, given the degrees a second that a full
    /// deflection turns about each axis.
    /// </summary>
    public Vector2 Stick(float yawError, float pitchError, float dt, float yawRate, float pitchRate, bool invertY)
    {
        _commanded = Vector2.Zero;
        if (!(dt > 0f) || !(yawRate > 0f) || !(pitchRate > 0f)) return Vector2.Zero;
        float cap = MaxTurnSpeed * dt;
        // What is left of a turn about the vertical is taken the short way round, so an error
        // near a half turn cannot flip sides between frames.
        float yaw = Turn(Mathf.DeltaAngle(0f, yawError - _inFlight.X), cap);
        float pitch = Turn(pitchError - _inFlight.Y, cap);
        // Deflection after the dead zone, as the look reads it (+y looks up unless inverted).
        var s = new Vector2(yaw / (yawRate * dt), pitch / (pitchRate * dt) * (invertY ? -1f : 1f));
        float len = s.Length();
        if (len == 0f) return Vector2.Zero;
        // Past a full deflection both axes shrink together, so the direction still holds.
        if (len > 1f) { s /= len; len = 1f; }
        _commanded = new Vector2(s.X * yawRate * dt, s.Y * (invertY ? -1f : 1f) * pitchRate * dt);
        var raw = s * (DesktopInput.LookStickFor(len) / len);
        return new Vector2(raw.X, -raw.Y);
    }

    /// <summary>The left stick's y (pads report +y down) for a forward push of <paramref name="forward"/> (0..1) past the round dead zone.</summary>
    public static float ForwardStick(float forward) => forward <= 0f ? 0f : -RawLength(MathF.Min(forward, 1f));

    float Turn(float remaining, float cap)
    {
        if (MathF.Abs(remaining) < DeadZoneDegrees) return 0f;
        return Math.Clamp(remaining * Share, -cap, cap);
    }

    // A deflection of length l past the dead zone comes from a raw stick of this length.
    static float RawLength(float l) => DesktopInput.StickDeadZone + l * (1f - DesktopInput.StickDeadZone);
}
