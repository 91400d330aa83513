// One hit of a ray cast or sweep.
using System.Numerics;

namespace Compline.Engine;

public struct RaycastHit
{
    /// <summary>The collider that was hit.</summary>
    public Collider Collider { get; internal set; }

    /// <summary>The body the collider belongs to, if any.</summary>
    public Rigidbody? Rigidbody { get; internal set; }

    /// <summary>The body's transform when the collider belongs to one, else the collider's own.</summary>
    public readonly Transform Transform => Rigidbody is { } rb ? rb.transform : Collider.transform;

    /// <summary>The point on the hit surface, in world space.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>The surface normal at the hit, pointing back toward the query.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>How far the ray (or the swept shape) travelled to the hit.</summary>
    public float Distance { get; internal set; }

    public override readonly string ToString() => $"hit {Collider?.DebugPath} at {Point} (distance {Distance})";
}
