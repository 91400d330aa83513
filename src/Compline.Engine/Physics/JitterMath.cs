// Conversions between System.Numerics and Jitter2's math types. Both store x, y, z (and w)
// in the same order and use the same rotation convention, so these are plain copies.
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Compline.Engine;

internal static class JitterMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    public static float MaxComponent(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));

    /// <summary>The rotation that takes <paramref name="from"/> to <paramref name="to"/> as an angular velocity over <paramref name="dt"/>, and its angle in radians.</summary>
    public static Vector3 AngularVelocity(Quaternion from, Quaternion to, float dt, out float angle)
    {
        var dq = to * Quaternion.Inverse(from);
        if (dq.W < 0f) dq = -dq;
        float w = Math.Clamp(dq.W, -1f, 1f);
        angle = 2f * MathF.Acos(w);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
        if (s < 1e-6f || angle < 1e-7f) { angle = 0f; return Vector3.Zero; }
        return new Vector3(dq.X, dq.Y, dq.Z) / s * (angle / dt);
    }

    public static bool NearlyEqual(Vector3 a, Vector3 b, float eps = 1e-5f) => Vector3.DistanceSquared(a, b) <= eps * eps;

    public static bool NearlyEqual(Quaternion a, Quaternion b, float eps = 1e-5f) => MathF.Abs(Quaternion.Dot(a, b)) >= 1f - eps;
}
