// Support maps of the query shapes (a box, a sphere) as values, so overlap queries test
// exact shapes without building Jitter2 shapes.
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Compline.Engine;

internal readonly struct BoxSupport : ISupportMappable
{
    readonly JVector _half;
    public BoxSupport(JVector halfExtents) => _half = halfExtents;

    public void SupportMap(in JVector direction, out JVector result)
    {
        result = new JVector(
            direction.X >= 0f ? _half.X : -_half.X,
            direction.Y >= 0f ? _half.Y : -_half.Y,
            direction.Z >= 0f ? _half.Z : -_half.Z);
    }

    public void GetCenter(out JVector point) => point = JVector.Zero;
}

internal readonly struct SphereSupport : ISupportMappable
{
    readonly float _radius;
    public SphereSupport(float radius) => _radius = radius;

    public void SupportMap(in JVector direction, out JVector result)
    {
        float len = direction.Length();
        result = len > 1e-12f ? direction * (_radius / len) : new JVector(_radius, 0f, 0f);
    }

    public void GetCenter(out JVector point) => point = JVector.Zero;
}
