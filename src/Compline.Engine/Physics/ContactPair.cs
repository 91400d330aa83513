// A pair of colliders the world tracks between steps: a trigger overlap or a touching
// solid pair. A is the collider created first. Entries are pooled so a new contact does not
// allocate once play has warmed up.
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Compline.Engine;

internal sealed class ContactPair
{
    public Collider A = null!, B = null!;
    public ulong Key;
    public int Stamp;
    public int Misses;
    public bool IsNew;
    /// <summary>The solver pushed on the pair's contact in a substep before it was announced.</summary>
    public bool Struck;
    public Vector3 RelativeVelocity;

    // A trigger pair's shapes and poses when its overlap was last tested: while none of them
    // changes, the test would give the same answer (two things at rest in a zone).
    public RigidBodyShape? TestedTrigger, TestedOther;
    public JVector TriggerPosition, OtherPosition;
    public JQuaternion TriggerOrientation, OtherOrientation;

    public void RememberTest(RigidBodyShape trigger, RigidBodyShape other, RigidBody tj, RigidBody oj)
    {
        TestedTrigger = trigger; TestedOther = other;
        TriggerPosition = tj.Position; OtherPosition = oj.Position;
        TriggerOrientation = tj.Orientation; OtherOrientation = oj.Orientation;
    }

    public bool TestedAsNow(RigidBodyShape trigger, RigidBodyShape other, RigidBody tj, RigidBody oj)
        => ReferenceEquals(TestedTrigger, trigger) && ReferenceEquals(TestedOther, other)
           && Same(tj.Position, TriggerPosition) && Same(oj.Position, OtherPosition)
           && Same(tj.Orientation, TriggerOrientation) && Same(oj.Orientation, OtherOrientation);

    static bool Same(in JVector a, in JVector b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;

    static bool Same(in JQuaternion a, in JQuaternion b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;

    public static ulong KeyOf(Collider x, Collider y)
    {
        uint a = (uint)x.InstanceId, b = (uint)y.InstanceId;
        return a < b ? ((ulong)a << 32) | b : ((ulong)b << 32) | a;
    }
}

/// <summary>The tracked pairs of one kind: lookup by key, walk in a list, entries reused.</summary>
internal sealed class ContactPairSet
{
    readonly Dictionary<ulong, ContactPair> _byKey = new();
    readonly List<ContactPair> _list = new();
    readonly Stack<ContactPair> _pool = new();

    public int Count => _list.Count;

    public ContactPair this[int index] => _list[index];

    public bool TryGet(ulong key, out ContactPair pair) => _byKey.TryGetValue(key, out pair!);

    public ContactPair Add(Collider x, Collider y, ulong key)
    {
        var p = _pool.Count > 0 ? _pool.Pop() : new ContactPair();
        if (x.InstanceId < y.InstanceId) { p.A = x; p.B = y; } else { p.A = y; p.B = x; }
        p.Key = key;
        p.Stamp = 0;
        p.Misses = 0;
        p.IsNew = true;
        p.Struck = false;
        p.RelativeVelocity = Vector3.Zero;
        p.TestedTrigger = p.TestedOther = null;
        _byKey.Add(key, p);
        _list.Add(p);
        return p;
    }

    /// <summary>Removes the pair at <paramref name="index"/> by moving the last one into its place.</summary>
    public void RemoveAt(int index)
    {
        var p = _list[index];
        int last = _list.Count - 1;
        _list[index] = _list[last];
        _list.RemoveAt(last);
        _byKey.Remove(p.Key);
        p.A = null!; p.B = null!;
        p.TestedTrigger = p.TestedOther = null;
        _pool.Push(p);
    }

    public void Clear()
    {
        for (int i = _list.Count - 1; i >= 0; i--) RemoveAt(i);
    }
}
