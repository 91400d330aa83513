// Vector helpers the game's movement needs: moving toward a point, clamping, projecting, angles.
using System.Numerics;

namespace Compline.Engine;

/// <summary>
/// Stateless helpers that test a length before dividing by it, so a zero-length input gives a
/// defined result rather than NaN.
/// </summary>
public static class VectorUtil
{
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current; float len = d.Length();
        // Lands exactly on the target when in reach: from 0 to 10 a maxDistance of 3 gives 3, and
        // 12 gives 10.
        return len <= maxDistance || len < 1e-9f ? target : current + d / len * maxDistance;
    }

    public static Vector3 ClampMagnitude(Vector3 v, float max) { float l = v.Length(); return l > max && l > 0 ? v / l * max : v; }

    public static Vector3 NormalizedOrZero(Vector3 v) { float l = v.Length(); return l > 1e-9f ? v / l : Vector3.Zero; }

    /// <summary>
    /// A zero normal returns v unchanged.
    /// </summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal) { var n = NormalizedOrZero(normal); return v - n * Vector3.Dot(v, n); }

    public static float Angle(Vector3 a, Vector3 b)
    {
        float denom = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denom < 1e-15f) return 0f;
        // Rounding can push the ratio just past 1, where Acos would return NaN.
        return MathF.Acos(Mathf.Clamp(Vector3.Dot(a, b) / denom, -1f, 1f)) * Mathf.Rad2Deg;
    }
}
