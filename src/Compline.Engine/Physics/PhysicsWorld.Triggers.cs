// Trigger overlaps, kept by the world itself each step rather than by Jitter2's contacts:
// a trigger and another collider overlap when their shapes do, at least one of them has a
// Rigidbody (kinematic counts), they are not parts of one body and their layers collide.
// A pair is tested only when one side would hear it: a component on that collider's object
// (or its body's object) takes trigger notices and the other's layer is in its TriggerLayers.
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Compline.Engine;

public sealed partial class PhysicsWorld
{
    readonly ContactPairSet _triggerPairs = new();
    readonly List<IDynamicTreeProxy> _candidates = new();
    int _stamp;

    /// <summary>Collects the proxies a tree query reports into a reused list.</summary>
    struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> List;
        public void Add(in IDynamicTreeProxy item) => List.Add(item);
    }

    void QueryBox(in JBoundingBox box)
    {
        _candidates.Clear();
        var sink = new ProxySink { List = _candidates };
        _world.DynamicTree.Query(ref sink, in box);
    }

    // The boxes of every body's colliders this step, gathered once for all the static zones.
    Collider[] _bodyColliders = new Collider[64];
    JBoundingBox[] _bodyBoxes = new JBoundingBox[64];
    int _bodyColliderCount = -1;

    void GatherBodyColliders()
    {
        int n = 0;
        for (int b = 0; b < _rigidBodies.Count; b++)
        {
            var colliders = _rigidBodies[b].Colliders;
            for (int k = 0; k < colliders.Count; k++)
            {
                var c = colliders[k];
                if (c.Shape is not { } shape) continue;
                if (n == _bodyColliders.Length)
                {
                    Array.Resize(ref _bodyColliders, n * 2);
                    Array.Resize(ref _bodyBoxes, n * 2);
                }
                _bodyColliders[n] = c;
                _bodyBoxes[n] = shape.WorldBoundingBox;
                n++;
            }
        }
        _bodyColliderCount = n;
    }

    void UpdateTriggers()
    {
        int stamp = ++_stamp;
        _bodyColliderCount = -1;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            var tShape = trigger.Shape;
            var tBody = trigger.Body;
            if (tShape is null || tBody is null) continue;
            var box = tShape.WorldBoundingBox;
            if (tBody.Owner is null)
            {
                // A static zone only meets colliders of bodies, which are few: test those instead of searching the tree.
                // Gathered once a step (a callback runs only after all the zones are done, so nothing moves meanwhile).
                if (_bodyColliderCount < 0) GatherBodyColliders();
                for (int k = 0; k < _bodyColliderCount; k++)
                    if (!JBoundingBox.Disjoint(box, _bodyBoxes[k])) Consider(trigger, _bodyColliders[k], stamp);
            }
            else
            {
                QueryBox(in box);
                for (int k = 0; k < _candidates.Count; k++)
                    if (_candidates[k] is IColliderShape cs) Consider(trigger, cs.Owner, stamp);
            }
        }
        for (int i = _triggerPairs.Count - 1; i >= 0; i--)
        {
            var pair = _triggerPairs[i];
            if (pair.Stamp == stamp) continue;
            Queue(NoticeKind.TriggerExit, pair.A, pair.B, default);
            _triggerPairs.RemoveAt(i);
        }
        _candidates.Clear();
        if (_bodyColliderCount > 0) Array.Clear(_bodyColliders, 0, _bodyColliderCount);
    }

    const ContactNotices AnyTriggerNotice = ContactNotices.TriggerEnter | ContactNotices.TriggerStay | ContactNotices.TriggerExit;

    /// <summary>Whether anything on <paramref name="self"/>'s side would hear of its overlap with <paramref name="other"/>.</summary>
    static bool SideHears(Collider self, Collider other)
    {
        if (!self.TriggerLayers.Contains(other.gameObject.layer)) return false;
        var go = self.gameObject;
        if (Wants(go, AnyTriggerNotice)) return true;
        var body = self.Body?.Owner;
        return body is not null && !ReferenceEquals(body.gameObject, go) && Wants(body.gameObject, AnyTriggerNotice);
    }

    static bool HearsStay(Collider c)
    {
        var go = c.gameObject;
        if (Wants(go, ContactNotices.TriggerStay)) return true;
        var body = c.Body?.Owner;
        return body is not null && !ReferenceEquals(body.gameObject, go) && Wants(body.gameObject, ContactNotices.TriggerStay);
    }

    /// <summary>Records this step's overlap of a trigger and another collider, if the rules let them meet.</summary>
    void Consider(Collider trigger, Collider other, int stamp)
    {
        var tBody = trigger.Body!;
        var oBody = other.Body;
        var tShape = trigger.Shape!;
        var oShape = other.Shape;
        if (ReferenceEquals(other, trigger) || oBody is null || oShape is null) return;
        // Two triggers meet once, from the one created first.
        if (other.IsTrigger && other.InstanceId < trigger.InstanceId) return;
        if (tBody.Owner is null && oBody.Owner is null) return;
        if (ReferenceEquals(oBody, tBody)) return;
        if (Ignores(trigger.gameObject.layer, other.gameObject.layer)) return;
        if (!SideHears(trigger, other) && !SideHears(other, trigger)) return;
        var tj = tBody.J; var oj = oBody.J;
        ulong key = ContactPair.KeyOf(trigger, other);
        bool known = _triggerPairs.TryGet(key, out var pair);
        if (known && pair.Stamp == stamp) return;
        // Nothing moved since the pair was last found overlapping: it still is.
        if (!known || !pair.TestedAsNow(tShape, oShape, tj, oj))
        {
            if (!NarrowPhase.Overlap(tShape, oShape, tj.Orientation, oj.Orientation, tj.Position, oj.Position)) return;
            if (known) pair.RememberTest(tShape, oShape, tj, oj);
        }

        if (known)
        {
            pair.Stamp = stamp;
            // A wide zone stays over dozens of colliders every step; only queue what someone hears.
            if (HearsStay(pair.A) || HearsStay(pair.B)) Queue(NoticeKind.TriggerStay, pair.A, pair.B, default);
        }
        else
        {
            pair = _triggerPairs.Add(trigger, other, key);
            pair.RememberTest(tShape, oShape, tj, oj);
            pair.Stamp = stamp;
            pair.IsNew = false;
            Queue(NoticeKind.TriggerEnter, pair.A, pair.B, default);
        }
    }
}
