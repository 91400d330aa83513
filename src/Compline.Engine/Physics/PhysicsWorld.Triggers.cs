// Trigger overlaps, kept by the world itself each step rather than by Jitter2's contacts:
// a trigger and another collider overlap when their shapes do, at least one of them has a
// Rigidbody (kinematic counts), they are not parts of one body and their layers collide.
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

    void UpdateTriggers()
    {
        int stamp = ++_stamp;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            var tShape = trigger.Shape;
            var tBody = trigger.Body;
            if (tShape is null || tBody is null) continue;
            bool tHasBody = tBody.Owner is not null;
            int tLayer = trigger.gameObject.layer;
            var box = tShape.WorldBoundingBox;
            QueryBox(in box);
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not IColliderShape cs) continue;
                var other = cs.Owner;
                var oBody = other.Body;
                var oShape = other.Shape;
                if (ReferenceEquals(other, trigger) || oBody is null || oShape is null) continue;
                // Two triggers meet once, from the one created first.
                if (other.IsTrigger && other.InstanceId < trigger.InstanceId) continue;
                if (!tHasBody && oBody.Owner is null) continue;
                if (ReferenceEquals(oBody, tBody)) continue;
                if (Ignores(tLayer, other.gameObject.layer)) continue;
                var tj = tBody.J; var oj = oBody.J;
                if (!NarrowPhase.Overlap(tShape, oShape, tj.Orientation, oj.Orientation, tj.Position, oj.Position)) continue;

                ulong key = ContactPair.KeyOf(trigger, other);
                if (_triggerPairs.TryGet(key, out var pair))
                {
                    if (pair.Stamp == stamp) continue;
                    pair.Stamp = stamp;
                    Queue(NoticeKind.TriggerStay, pair.A, pair.B, default);
                }
                else
                {
                    pair = _triggerPairs.Add(trigger, other, key);
                    pair.Stamp = stamp;
                    pair.IsNew = false;
                    Queue(NoticeKind.TriggerEnter, pair.A, pair.B, default);
                }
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
    }
}
