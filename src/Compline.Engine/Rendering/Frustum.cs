// The six planes of a camera's view volume, for culling what it cannot see: boxes (draws)
// and spheres (a light's reach). Built from a view-projection matrix in System.Numerics'
// row-vector order with OpenGL's clip volume (-w..w on every axis), as Camera makes them.
// A test says "outside" only when the shape lies wholly behind one plane, so it never drops
// anything in view; near a corner of the volume it may keep something that is just outside.
using System.Numerics;

namespace Compline.Engine;

public readonly struct Frustum
{
    // Left, right, bottom, top, near, far; inside where dot(n, p) + d >= 0, n of unit length.
    readonly Plane _l, _r, _b, _t, _n, _f;

    Frustum(Plane l, Plane r, Plane b, Plane t, Plane n, Plane f) { _l = l; _r = r; _b = b; _t = t; _n = n; _f = f; }

    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(P(c4 + c1), P(c4 - c1), P(c4 + c2), P(c4 - c2), P(c4 + c3), P(c4 - c3));

        static Plane P(Vector4 v)
        {
            float len = new Vector3(v.X, v.Y, v.Z).Length();
            return new Plane(len > 1e-12f ? v / len : v);
        }
    }

    /// <summary>The view volume of a camera drawn at the given aspect ratio (width / height).</summary>
    public static Frustum Of(Camera camera, float aspect) => FromViewProjection(camera.ViewMatrix * camera.ProjectionMatrix(aspect));

    /// <summary>False when the sphere lies wholly outside one of the planes.</summary>
    public bool Intersects(Vector3 center, float radius)
        => Side(_l, center) >= -radius && Side(_r, center) >= -radius && Side(_b, center) >= -radius
        && Side(_t, center) >= -radius && Side(_n, center) >= -radius && Side(_f, center) >= -radius;

    /// <summary>False when the box lies wholly outside one of the planes.</summary>
    public bool Intersects(in Bounds box)
    {
        var c = box.center;
        var e = box.extents;
        return Inside(_l, c, e) && Inside(_r, c, e) && Inside(_b, c, e) && Inside(_t, c, e) && Inside(_n, c, e) && Inside(_f, c, e);
    }

    static float Side(in Plane p, Vector3 x) => Vector3.Dot(p.Normal, x) + p.D;

    // The box's reach toward the plane's normal is the sum of its half sizes along |n|.
    static bool Inside(in Plane p, Vector3 c, Vector3 e) => Side(p, c) >= -Vector3.Dot(Vector3.Abs(p.Normal), e);
}
