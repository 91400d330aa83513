// An axis-aligned box by centre and extents: mesh bounds, renderer bounds in world space,
// and the spheres the renderer culls with.
using System.Numerics;

namespace Compline.Engine;

/// <summary>
/// Stores only a centre and half sizes; min, max and full size are worked out from them on each
/// read. The containment and overlap tests and the growing methods count on extents that are not
/// negative, which nothing here enforces. A default value is a zero-size box at the origin, not an
/// empty one, so growing from it keeps the origin inside; start from a first point or box instead.
/// </summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }

    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    /// <summary>
    /// Corners must be ordered: on an axis where min exceeds max the extent is negative, and
    /// Contains then fails for every point.
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public readonly bool Contains(Vector3 p)
        => MathF.Abs(p.X - center.X) <= extents.X && MathF.Abs(p.Y - center.Y) <= extents.Y && MathF.Abs(p.Z - center.Z) <= extents.Z;

    /// <summary>
    /// Boxes that merely touch count as intersecting.
    /// </summary>
    public readonly bool Intersects(Bounds o)
        => MathF.Abs(center.X - o.center.X) <= extents.X + o.extents.X
        && MathF.Abs(center.Y - o.center.Y) <= extents.Y + o.extents.Y
        && MathF.Abs(center.Z - o.center.Z) <= extents.Z + o.extents.Z;

    public void Encapsulate(Vector3 p)
    {
        // Both corners are read before either field changes, since each derives from both. On one
        // axis, centre 0, extent 1 and point 3 give -1..3, so centre 1, extent 2.
        var lo = Vector3.Min(min, p);
        var hi = Vector3.Max(max, p);
        center = (lo + hi) * 0.5f;
        extents = (hi - lo) * 0.5f;
    }

    public void Encapsulate(Bounds b) { Encapsulate(b.min); Encapsulate(b.max); }

    /// <summary>The world-space box around these local bounds under a transform matrix.</summary>
    public readonly Bounds Transformed(in Matrix4x4 m)
    {
        // Translation moves only the centre. A box turned 45 degrees gets a larger one around it,
        // so repeated transforms loosen the fit.
        var c = Vector3.Transform(center, m);
        // Each world extent is the sum of the absolute projections of the local axes.
        var e = new Vector3(
            MathF.Abs(m.M11) * extents.X + MathF.Abs(m.M21) * extents.Y + MathF.Abs(m.M31) * extents.Z,
            MathF.Abs(m.M12) * extents.X + MathF.Abs(m.M22) * extents.Y + MathF.Abs(m.M32) * extents.Z,
            MathF.Abs(m.M13) * extents.X + MathF.Abs(m.M23) * extents.Y + MathF.Abs(m.M33) * extents.Z);
        return new Bounds { center = c, extents = e };
    }

    /// <summary>
    /// Exact comparison, without tolerance.
    /// </summary>
    public readonly bool Equals(Bounds o) => center == o.center && extents == o.extents;
    public override readonly bool Equals(object? o) => o is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}
