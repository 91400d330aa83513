// Jitter2 shapes that know the collider they were built for, so a broad-phase proxy, a
// ray hit or a contact leads back to the engine's collider without a table look-up.
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Compline.Engine;

internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class ColliderBoxShape : BoxShape, IColliderShape
{
    public Collider Owner { get; }
    public ColliderBoxShape(Collider owner, JVector size) : base(size) => Owner = owner;
}

internal sealed class ColliderSphereShape : SphereShape, IColliderShape
{
    public Collider Owner { get; }
    public ColliderSphereShape(Collider owner, float radius) : base(radius) => Owner = owner;
}

internal sealed class ColliderCapsuleShape : CapsuleShape, IColliderShape
{
    public Collider Owner { get; }
    public ColliderCapsuleShape(Collider owner, float radius, float length) : base(radius, length) => Owner = owner;
}

/// <summary>A collider's shape placed off the body's origin (a compound part, or an offset centre).</summary>
internal sealed class ColliderTransformedShape : TransformedShape, IColliderShape
{
    public Collider Owner { get; }
    public ColliderTransformedShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : base(shape, translation, rotation) => Owner = owner;
}
