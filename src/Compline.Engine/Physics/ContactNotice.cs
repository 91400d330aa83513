// One trigger or collision notice waiting to be delivered after a fixed step. A is always
// the collider created first, so sorting by kind and then by (A, B) gives the same order
// on every run.
using System.Numerics;

namespace Compline.Engine;

internal enum NoticeKind
{
    TriggerExit, CollisionExit, TriggerEnter, CollisionEnter, TriggerStay, CollisionStay,
}

internal struct ContactNotice
{
    public NoticeKind Kind;
    public Collider A, B;
    public Rigidbody? BodyA, BodyB;

    /// <summary>Velocity of B relative to A when the contact began.</summary>
    public Vector3 RelativeVelocity;

    public readonly bool IsTrigger => Kind is NoticeKind.TriggerEnter or NoticeKind.TriggerStay or NoticeKind.TriggerExit;

    /// <summary>Delivery order. A cached delegate: sorting a span with it allocates nothing.</summary>
    public static readonly Comparison<ContactNotice> Order = static (x, y) =>
    {
        int c = ((int)x.Kind).CompareTo((int)y.Kind);
        if (c != 0) return c;
        c = x.A.InstanceId.CompareTo(y.A.InstanceId);
        return c != 0 ? c : x.B.InstanceId.CompareTo(y.B.InstanceId);
    };
}
