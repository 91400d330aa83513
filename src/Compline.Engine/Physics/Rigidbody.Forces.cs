// Forces, impulses and torques. They gather between steps and act in the next one; a
// kinematic body, or one whose object is inactive, ignores them.
using System.Numerics;

namespace Compline.Engine;

public sealed partial class Rigidbody
{
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Accepts(force, nameof(force))) return;
        switch (mode)
        {
            case ForceMode.Force: PendingImpulse += force * Clock.FixedStep; break;
            case ForceMode.Impulse: PendingImpulse += force; break;
            case ForceMode.Acceleration: PendingDeltaV += force * Clock.FixedStep; break;
            case ForceMode.VelocityChange: PendingDeltaV += force; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "unknown force mode");
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force given in the body's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Accepts(torque, nameof(torque))) return;
        switch (mode)
        {
            case ForceMode.Force: PendingAngularImpulse += torque * Clock.FixedStep; break;
            case ForceMode.Impulse: PendingAngularImpulse += torque; break;
            case ForceMode.Acceleration: PendingAngularDeltaV += torque * Clock.FixedStep; break;
            case ForceMode.VelocityChange: PendingAngularDeltaV += torque; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "unknown force mode");
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>A force applied at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Accepts(force, nameof(force)) || !Accepts(position, nameof(position))) return;
        AddForce(force, mode);
        var arm = position - WorldCenterOfMass;
        // Mass-free modes turn by the torque the same velocity change would need on this body.
        var (torque, torqueMode) = mode switch
        {
            ForceMode.Acceleration => (Vector3.Cross(arm, force * _mass), ForceMode.Force),
            ForceMode.VelocityChange => (Vector3.Cross(arm, force * _mass), ForceMode.Impulse),
            _ => (Vector3.Cross(arm, force), mode),
        };
        AddTorque(torque, torqueMode);
    }

    bool Accepts(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) throw new ArgumentException($"{name} must be finite", name);
        return Body is not null;
    }
}
