// One solid box of static level geometry as the bake reads it: world centre, half extents
// (scale applied) and rotation.
using System.Numerics;

namespace Compline.Engine;

internal readonly struct NavBox
{
    public readonly Vector3 Center;
    public readonly Vector3 Half;
    public readonly Quaternion Rotation;

    public NavBox(Vector3 center, Vector3 half, Quaternion rotation)
    {
        Center = center;
        Half = Vector3.Abs(half);
        Rotation = Quaternion.Normalize(rotation);
    }

    public static NavBox From(IBoxVolume v)
    {
        v.GetWorldBox(out var c, out var h, out var r);
        return new NavBox(c, h, r);
    }

    /// <summary>The three half-axis vectors in world space.</summary>
    public void Axes(out Vector3 a0, out Vector3 a1, out Vector3 a2)
    {
        a0 = Vector3.Transform(Vector3.UnitX, Rotation) * Half.X;
        a1 = Vector3.Transform(Vector3.UnitY, Rotation) * Half.Y;
        a2 = Vector3.Transform(Vector3.UnitZ, Rotation) * Half.Z;
    }

    public void WorldBounds(out Vector3 min, out Vector3 max)
    {
        Axes(out var a0, out var a1, out var a2);
        var e = Vector3.Abs(a0) + Vector3.Abs(a1) + Vector3.Abs(a2);
        min = Center - e;
        max = Center + e;
    }
}
