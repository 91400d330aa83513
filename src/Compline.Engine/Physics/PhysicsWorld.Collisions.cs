// Touching solid pairs. Jitter2 reports a pair when its contact begins (and gives each new
// contact the combined friction and bounce of the two colliders); after every step the
// world checks each tracked pair against Jitter2's contacts, because sleeping, removing a
// shape or changing a body's motion type can end a contact without an end event. A pair
// is announced when its surfaces meet, or when the solver pushed on its predicted contact
// (a slow impact stopped, and its contact dropped, within one step); not when Jitter2 merely
// opens a predicted contact.
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Compline.Engine;

public sealed partial class PhysicsWorld
{
    readonly ContactPairSet _collisionPairs = new();
    readonly Action<Arbiter> _beginCollide;

    void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!_shapeOwners.TryGetValue(data.Key.Key1, out var c1) || !_shapeOwners.TryGetValue(data.Key.Key2, out var c2)) return;
        var m1 = c1.EffectiveMaterial; var m2 = c2.EffectiveMaterial;
        data.Friction = MathF.Max(0f, PhysicsMaterial.Combine(m1.Friction, m1.FrictionCombine, m2.Friction, m2.FrictionCombine));
        data.Restitution = Math.Clamp(PhysicsMaterial.Combine(m1.Bounciness, m1.BounceCombine, m2.Bounciness, m2.BounceCombine), 0f, 1f);

        ulong key = ContactPair.KeyOf(c1, c2);
        if (_collisionPairs.TryGet(key, out _)) return;
        var pair = _collisionPairs.Add(c1, c2, key);
        // Contacts open during the step, after the solver has started on the impact: take the
        // velocities the bodies came in with. Arbiter bodies follow the shape order (Key1 first).
        var v1 = VelocityBeforeStep(arbiter.Body1);
        var v2 = VelocityBeforeStep(arbiter.Body2);
        pair.RelativeVelocity = ReferenceEquals(pair.A, c1) ? v2 - v1 : v1 - v2;
    }

    static Vector3 VelocityBeforeStep(RigidBody j) => j.Tag is PhysicsBody b ? b.VelocityBeforeStep : j.Velocity.ToV();

    void UpdateCollisions()
    {
        for (int i = _collisionPairs.Count - 1; i >= 0; i--)
        {
            var pair = _collisionPairs[i];
            var a = pair.A; var b = pair.B;
            if (!StillTouching(a, b, out var arbiter))
            {
                // A predicted contact that lapses is often opened again a step later, nearer the
                // wall: keep it a few steps so the impact keeps the speed it was predicted with.
                if (pair.IsNew && ++pair.Misses <= PredictedContactGrace && a.IsRegistered && b.IsRegistered) continue;
                // A pair that never came into real contact was never announced; one the solver struck
                // and that is apart again began and ended between two looks.
                if (pair.IsNew && pair.Struck && a.IsRegistered && b.IsRegistered) Queue(NoticeKind.CollisionEnter, a, b, pair.RelativeVelocity);
                if (!pair.IsNew || pair.Struck) Queue(NoticeKind.CollisionExit, a, b, pair.RelativeVelocity);
                _collisionPairs.RemoveAt(i);
                continue;
            }
            pair.Misses = 0;
            if (pair.IsNew)
            {
                // Continuous detection opens contacts ahead of the impact: announce only once the surfaces meet.
                if (!Meets(arbiter)) continue;
                pair.IsNew = false;
                Queue(NoticeKind.CollisionEnter, a, b, pair.RelativeVelocity);
            }
            else if (a.Body!.J.IsActive || b.Body!.J.IsActive)
                Queue(NoticeKind.CollisionStay, a, b, pair.RelativeVelocity);
        }
    }

    // After each substep, while the solver's impulses are still on the contacts: an unannounced
    // pair the solver pushed apart was struck, even if its contact is gone by the step's end.
    void NoteStrikes()
    {
        for (int i = 0; i < _collisionPairs.Count; i++)
        {
            var pair = _collisionPairs[i];
            if (!pair.IsNew || pair.Struck || pair.A.IsTrigger || pair.B.IsTrigger) continue;
            if (!TryGetArbiter(pair.A, pair.B, out var arbiter)) continue;
            ref var data = ref arbiter.Handle.Data;
            for (int k = 0; k < Collision.MaxContacts; k++)
            {
                if ((data.UsageMask & MaskOf(k)) == 0) continue;
                if (Contact(ref data, k).Impulse > 0f) { pair.Struck = true; break; }
            }
        }
    }

    /// <summary>Steps an unannounced pair may go without a Jitter2 contact before it is dropped.</summary>
    const int PredictedContactGrace = 3;

    /// <summary>Contacts closer than this count as touching.</summary>
    const float TouchSlop = 0.01f;

    static bool Meets(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var p1 = arbiter.Body1.Position;
        var p2 = arbiter.Body2.Position;
        for (int k = 0; k < Collision.MaxContacts; k++)
        {
            if ((data.UsageMask & MaskOf(k)) == 0) continue;
            ref var ct = ref Contact(ref data, k);
            var onA = p1 + ct.RelativePosition1;
            var onB = p2 + ct.RelativePosition2;
            if (JVector.Dot(onB - onA, ct.Normal) <= TouchSlop) return true;
        }
        return false;
    }

    static uint MaskOf(int k) => k switch { 0 => ContactData.MaskContact0, 1 => ContactData.MaskContact1, 2 => ContactData.MaskContact2, _ => ContactData.MaskContact3 };

    bool StillTouching(Collider a, Collider b, out Arbiter arbiter)
    {
        arbiter = null!;
        var sa = a.Shape; var sb = b.Shape;
        if (sa is null || sb is null || a.IsTrigger || b.IsTrigger) return false;
        if (!a.Body!.IsDynamic && !b.Body!.IsDynamic) return false;
        return TryGetArbiter(a, b, out arbiter);
    }

    bool TryGetArbiter(Collider a, Collider b, out Arbiter arbiter)
    {
        arbiter = null!;
        if (a.Shape is null || b.Shape is null) return false;
        ulong ia = a.Shape.ShapeId, ib = b.Shape.ShapeId;
        return ia < ib ? _world.GetArbiter(ia, ib, out arbiter!) : _world.GetArbiter(ib, ia, out arbiter!);
    }

    /// <summary>Fills the reused collision record for <paramref name="self"/> from the pair's current contact points.</summary>
    void FillContacts(Collision record, Collider self, Collider other)
    {
        if (!TryGetArbiter(self, other, out var arbiter)) return;
        ref var data = ref arbiter.Handle.Data;
        // Jitter2's normal points from the first shape to the second: toward self when self is second.
        bool selfSecond = data.Key.Key2 == self.Shape!.ShapeId;
        var p1 = arbiter.Body1.Position.ToV();
        var p2 = arbiter.Body2.Position.ToV();
        for (int k = 0; k < Collision.MaxContacts; k++)
        {
            if ((data.UsageMask & MaskOf(k)) == 0) continue;
            ref var ct = ref Contact(ref data, k);
            var n = ct.Normal.ToV();
            var onA = p1 + ct.RelativePosition1.ToV();
            var onB = p2 + ct.RelativePosition2.ToV();
            float separation = Vector3.Dot(onB - onA, n);
            var normal = selfSecond ? n : -n;
            record.AddContact(new ContactPoint((onA + onB) * 0.5f, normal, separation, self, other), normal * ct.Impulse);
        }
    }

    static ref ContactData.Contact Contact(ref ContactData data, int index)
    {
        switch (index)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }
}
