// A fingerprint of the simulation: every body's pose, velocities and sleep, bit for bit, in
// registration order. Two runs whose fingerprints agree simulated exactly alike; the run
// report carries it, so a replay that drifts by one bit anywhere shows in its report.
using Jitter2.LinearMath;

namespace Compline.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>FNV-1a over the bits of every body's position, orientation, velocities and activity.</summary>
    public ulong StateHash()
    {
        ulong h = 14695981039346656037UL;
        foreach (var b in _statics) h = Mix(h, b);
        foreach (var b in _rigidBodies) h = Mix(h, b);
        return h;
    }

    static ulong Mix(ulong h, PhysicsBody b)
    {
        var j = b.J;
        h = Mix(h, j.Position);
        var o = j.Orientation;
        h = Mix(Mix(Mix(Mix(h, o.X), o.Y), o.Z), o.W);
        h = Mix(h, j.Velocity);
        h = Mix(h, j.AngularVelocity);
        return Mix(h, j.IsActive ? 1u : 0u);
    }

    static ulong Mix(ulong h, in JVector v) => Mix(Mix(Mix(h, v.X), v.Y), v.Z);

    static ulong Mix(ulong h, float f) => Mix(h, BitConverter.SingleToUInt32Bits(f));

    static ulong Mix(ulong h, uint bits)
    {
        for (int i = 0; i < 4; i++, bits >>= 8) h = (h ^ (bits & 0xFF)) * 1099511628211UL;
        return h;
    }
}
