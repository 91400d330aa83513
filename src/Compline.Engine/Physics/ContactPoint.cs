// One point of contact in a collision notice, seen from the component that receives it.
using System.Numerics;

namespace Compline.Engine;

public readonly struct ContactPoint
{
    /// <summary>Where the two surfaces touch, in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>Points from the other collider toward this one: the way this one is pushed.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance between the surfaces; negative while they overlap.</summary>
    public float Separation { get; }

    public Collider ThisCollider { get; }
    public Collider OtherCollider { get; }

    public ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
    {
        Point = point; Normal = normal; Separation = separation;
        ThisCollider = thisCollider; OtherCollider = otherCollider;
    }
}
