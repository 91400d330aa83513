// Delivering trigger and collision notices. Each step's notices are sorted (leave, then
// enter, then stay; within each by the creation order of the two colliders) and delivered
// to every component on the objects of both colliders, and on the objects of their bodies
// when those differ. A component hears its notices whether or not it is enabled; a
// component of an inactive object never does. Leave notices for colliders that were
// removed between steps wait for the next step and go out with it.
using System.Numerics;

namespace Compline.Engine;

public sealed partial class PhysicsWorld
{
    readonly List<ContactNotice> _pending = new();
    ContactNotice[] _dispatch = new ContactNotice[64];
    readonly Collision _collision = new();

    void Queue(NoticeKind kind, Collider a, Collider b, Vector3 relativeVelocity)
    {
        _pending.Add(new ContactNotice
        {
            Kind = kind, A = a, B = b,
            BodyA = a.Body?.Owner, BodyB = b.Body?.Owner,
            RelativeVelocity = relativeVelocity,
        });
    }

    /// <summary>Ends every tracked pair the collider is in, queueing their leave notices.</summary>
    void QueueLeaveNotices(Collider c)
    {
        for (int i = _triggerPairs.Count - 1; i >= 0; i--)
        {
            var p = _triggerPairs[i];
            if (!ReferenceEquals(p.A, c) && !ReferenceEquals(p.B, c)) continue;
            Queue(NoticeKind.TriggerExit, p.A, p.B, default);
            _triggerPairs.RemoveAt(i);
        }
        for (int i = _collisionPairs.Count - 1; i >= 0; i--)
        {
            var p = _collisionPairs[i];
            if (!ReferenceEquals(p.A, c) && !ReferenceEquals(p.B, c)) continue;
            if (!p.IsNew) Queue(NoticeKind.CollisionExit, p.A, p.B, p.RelativeVelocity);
            _collisionPairs.RemoveAt(i);
        }
    }

    void DispatchNotices()
    {
        int n = _pending.Count;
        if (n == 0) return;
        if (_dispatch.Length < n) _dispatch = new ContactNotice[Math.Max(n, _dispatch.Length * 2)];
        _pending.CopyTo(_dispatch);
        _pending.Clear();
        _dispatch.AsSpan(0, n).Sort(ContactNotice.Order);
        // Notices raised by these callbacks (a collider switched off inside one) go out next step.
        for (int i = 0; i < n; i++)
        {
            ref var notice = ref _dispatch[i];
            if (notice.IsTrigger)
            {
                DeliverTrigger(notice.Kind, notice.A, notice.BodyA, notice.B);
                DeliverTrigger(notice.Kind, notice.B, notice.BodyB, notice.A);
            }
            else
            {
                DeliverCollision(notice.Kind, notice.A, notice.BodyA, notice.B, notice.BodyB, notice.RelativeVelocity);
                DeliverCollision(notice.Kind, notice.B, notice.BodyB, notice.A, notice.BodyA, -notice.RelativeVelocity);
            }
        }
        Array.Clear(_dispatch, 0, n);
    }

    void DeliverTrigger(NoticeKind kind, Collider self, Rigidbody? selfBody, Collider other)
    {
        var flag = ContactNoticeMethods.FlagOf(kind);
        var go = self.gameObject;
        DeliverTrigger(go, kind, flag, other);
        if (selfBody is not null && !ReferenceEquals(selfBody.gameObject, go)) DeliverTrigger(selfBody.gameObject, kind, flag, other);
    }

    static void DeliverTrigger(GameObject go, NoticeKind kind, ContactNotices flag, Collider other)
    {
        if (go.IsDestroyed || !go.activeInHierarchy) return;
        var comps = go.GetComponentsUnsafe();
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || (c.ContactNoticeFlags & flag) == 0) continue;
            try
            {
                switch (kind)
                {
                    case NoticeKind.TriggerEnter: c.OnTriggerEnter(other); break;
                    case NoticeKind.TriggerStay: c.OnTriggerStay(other); break;
                    default: c.OnTriggerExit(other); break;
                }
            }
            catch (Exception e) { Log.Exception(e, $"{c.DebugPath}.{NameOf(kind)}"); }
            // A callback may have switched the object off: the rest of it hears nothing more.
            if (!go.activeInHierarchy) return;
        }
    }

    void DeliverCollision(NoticeKind kind, Collider self, Rigidbody? selfBody, Collider other, Rigidbody? otherBody, Vector3 relativeVelocity)
    {
        var flag = ContactNoticeMethods.FlagOf(kind);
        var go = self.gameObject;
        bool toGo = Wants(go, flag);
        bool toBody = selfBody is not null && !ReferenceEquals(selfBody.gameObject, go) && Wants(selfBody.gameObject, flag);
        if (!toGo && !toBody) return;
        if (toGo) DeliverCollision(go, kind, flag, self, other, otherBody, relativeVelocity);
        if (toBody) DeliverCollision(selfBody!.gameObject, kind, flag, self, other, otherBody, relativeVelocity);
    }

    void DeliverCollision(GameObject go, NoticeKind kind, ContactNotices flag, Collider self, Collider other, Rigidbody? otherBody, Vector3 relativeVelocity)
    {
        var comps = go.GetComponentsUnsafe();
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || (c.ContactNoticeFlags & flag) == 0) continue;
            // Filled afresh for each callback: an earlier one may have read or moved things.
            var record = _collision;
            record.Reset(other, otherBody, relativeVelocity);
            if (kind != NoticeKind.CollisionExit) FillContacts(record, self, other);
            try
            {
                switch (kind)
                {
                    case NoticeKind.CollisionEnter: c.OnCollisionEnter(record); break;
                    case NoticeKind.CollisionStay: c.OnCollisionStay(record); break;
                    default: c.OnCollisionExit(record); break;
                }
            }
            catch (Exception e) { Log.Exception(e, $"{c.DebugPath}.{NameOf(kind)}"); }
            if (!go.activeInHierarchy) return;
        }
    }

    static bool Wants(GameObject go, ContactNotices flag)
    {
        if (go.IsDestroyed || !go.activeInHierarchy) return false;
        var comps = go.GetComponentsUnsafe();
        for (int i = 0; i < comps.Count; i++)
            if (!comps[i].IsDestroyed && (comps[i].ContactNoticeFlags & flag) != 0) return true;
        return false;
    }

    static string NameOf(NoticeKind kind) => kind switch
    {
        NoticeKind.TriggerEnter => nameof(Component.OnTriggerEnter),
        NoticeKind.TriggerStay => nameof(Component.OnTriggerStay),
        NoticeKind.TriggerExit => nameof(Component.OnTriggerExit),
        NoticeKind.CollisionEnter => nameof(Component.OnCollisionEnter),
        NoticeKind.CollisionStay => nameof(Component.OnCollisionStay),
        _ => nameof(Component.OnCollisionExit),
    };
}
