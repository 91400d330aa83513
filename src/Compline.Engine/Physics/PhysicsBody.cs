// One Jitter2 body as the physics world keeps it: either a Rigidbody's body with all the
// colliders attached to it, or the body of one static collider (which turns kinematic
// inside Jitter2 the first time its transform moves, so it pushes what it meets).
using System.Numerics;
using Jitter2.Dynamics;

namespace Compline.Engine;

internal sealed class PhysicsBody
{
    public readonly RigidBody J;
    public readonly Rigidbody? Owner;
    public readonly Collider? StaticCollider;
    public readonly List<Collider> Colliders = new(2);

    /// <summary>Slot in the world's body list (swap-removed).</summary>
    public int Index;

    /// <summary>Transform version after the world last read or wrote it.</summary>
    public int SeenVersion;

    /// <summary>Centre of mass relative to the owner's origin, in the owner's rotation frame.</summary>
    public Vector3 Com;

    /// <summary>Smallest thickness of a solid part: how far a step may carry the body before it needs continuous detection.</summary>
    public float MinThickness = float.PositiveInfinity;

    /// <summary>A static collider that has moved: kinematic in Jitter2 from then on.</summary>
    public bool IsMover;

    /// <summary>A kinematic body (or mover) that was given a follow velocity for the last step.</summary>
    public bool Following;

    public Vector3 TargetPosition;
    public Quaternion TargetRotation = Quaternion.Identity;

    public bool WasActive;
    public Vector3 VelocityBeforeStep;
    public bool AutoCcd;

    /// <summary>A static body whose transform moved since the world last synced statics, or one kept in view as a mover.</summary>
    public bool Noted;

    public readonly PhysicsWorld World;

    public PhysicsBody(PhysicsWorld world, RigidBody j, Rigidbody? owner, Collider? staticCollider)
    {
        World = world;
        J = j;
        Owner = owner;
        StaticCollider = staticCollider;
        j.Tag = this;
    }

    public bool IsDynamic => J.MotionType == MotionType.Dynamic;
}
