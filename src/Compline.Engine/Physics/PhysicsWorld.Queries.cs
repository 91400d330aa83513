// Ray casts, sphere casts and overlap queries against the world as of the last step (or the
// last SyncTransforms). Every query takes a layer mask and says whether it sees triggers;
// a ray or sweep that starts inside a collider does not hit that collider. Results that
// list several colliders come sorted (hits by distance, overlaps by creation order), so
// they are the same on every run. The filters are built once; queries allocate nothing
// unless they return a new array.
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Compline.Engine;

public sealed partial class PhysicsWorld
{
    DynamicTree.RayCastFilterPre _rayPre = null!;
    DynamicTree.RayCastFilterPost _rayPost = null!, _rayCollect = null!;
    DynamicTree.SweepCastFilterPre _sweepPre = null!;
    DynamicTree.SweepCastFilterPost _sweepPost = null!, _sweepCollect = null!;
    int _queryMask;
    bool _queryTriggers;
    Vector3 _queryOrigin, _queryDirection;
    readonly List<RaycastHit> _hits = new();
    readonly List<Collider> _overlaps = new();

    /// <summary>Reused result lists of the static front's non-allocating queries.</summary>
    internal readonly List<RaycastHit> ScratchHits = new();
    internal readonly List<Collider> ScratchColliders = new();
    static readonly Comparison<RaycastHit> s_byDistance = static (x, y) =>
    {
        int c = x.Distance.CompareTo(y.Distance);
        return c != 0 ? c : x.Collider.InstanceId.CompareTo(y.Collider.InstanceId);
    };
    static readonly Comparison<Collider> s_byCreation = static (x, y) => x.InstanceId.CompareTo(y.InstanceId);

    void InitQueries()
    {
        _rayPre = Accepts;
        _sweepPre = Accepts;
        // A zero normal means the ray started inside the shape.
        _rayPost = static r => r.Normal.LengthSquared() > 0f;
        _sweepPost = static r => r.Lambda > 0f;
        _rayCollect = r =>
        {
            if (r.Normal.LengthSquared() > 0f && r.Entity is IColliderShape s)
                _hits.Add(MakeHit(s.Owner, _queryOrigin + _queryDirection * r.Lambda, r.Normal.ToV(), r.Lambda));
            return false;
        };
        _sweepCollect = r =>
        {
            if (r.Lambda > 0f && r.Entity is IColliderShape s)
                _hits.Add(MakeHit(s.Owner, r.PointB.ToV(), -r.Normal.ToV(), r.Lambda));
            return false;
        };
    }

    bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        var c = s.Owner;
        if (c.IsTrigger && !_queryTriggers) return false;
        return (_queryMask & (1 << c.gameObject.layer)) != 0;
    }

    bool SeesTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Collide => true,
        QueryTriggerInteraction.Ignore => false,
        _ => QueriesHitTriggers,
    };

    static RaycastHit MakeHit(Collider c, Vector3 point, Vector3 normal, float distance) => new()
    {
        Collider = c, Rigidbody = c.Body?.Owner, Point = point, Normal = normal, Distance = distance,
    };

    bool Prepare(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q, out Vector3 dir)
    {
        dir = default;
        if (_disposed || !(maxDistance > 0f)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z)) return false;
        dir = direction / len;
        _queryMask = layerMask;
        _queryTriggers = SeesTriggers(q);
        _queryOrigin = origin;
        _queryDirection = dir;
        return true;
    }

    /// <summary>The nearest hit of a ray.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!Prepare(origin, direction, maxDistance, layerMask, queryTriggers, out var dir)) return false;
        var o = origin.ToJ(); var d = dir.ToJ();
        IDynamicTreeProxy? proxy; JVector normal; float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(o, d, _rayPre, _rayPost, out proxy, out normal, out lambda)
            : _world.DynamicTree.RayCast(o, d, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape s) return false;
        hit = MakeHit(s.Owner, origin + dir * lambda, normal.ToV(), lambda);
        return true;
    }

    /// <summary>Every hit of a ray, nearest first, into <paramref name="results"/> (cleared first); returns how many.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        if (!Prepare(origin, direction, maxDistance, layerMask, queryTriggers, out var dir)) return 0;
        _hits.Clear();
        var o = origin.ToJ(); var d = dir.ToJ();
        if (float.IsPositiveInfinity(maxDistance)) _world.DynamicTree.RayCast(o, d, _rayPre, _rayCollect, out _, out _, out _);
        else _world.DynamicTree.RayCast(o, d, maxDistance, _rayPre, _rayCollect, out _, out _, out _);
        return TakeHits(results);
    }

    /// <summary>The nearest hit of a sphere swept along a direction. Colliders the sphere already overlaps at the start are not hit.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!(radius > 0f) || !Prepare(origin, direction, maxDistance, layerMask, queryTriggers, out var dir)) return false;
        var o = origin.ToJ(); var d = dir.ToJ();
        IDynamicTreeProxy? proxy; JVector onHit, normal; float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.SweepCastSphere(radius, o, d, _sweepPre, _sweepPost, out proxy, out _, out onHit, out normal, out lambda)
            : _world.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, _sweepPre, _sweepPost, out proxy, out _, out onHit, out normal, out lambda);
        if (!found || proxy is not IColliderShape s) return false;
        // Jitter2's sweep normal points into the hit shape; ours points back at the sphere.
        hit = MakeHit(s.Owner, onHit.ToV(), -normal.ToV(), lambda);
        return true;
    }

    /// <summary>Every hit of a swept sphere, nearest first, into <paramref name="results"/> (cleared first); returns how many.</summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        if (!(radius > 0f) || !Prepare(origin, direction, maxDistance, layerMask, queryTriggers, out var dir)) return 0;
        _hits.Clear();
        var o = origin.ToJ(); var d = dir.ToJ();
        if (float.IsPositiveInfinity(maxDistance)) _world.DynamicTree.SweepCastSphere(radius, o, d, _sweepPre, _sweepCollect, out _, out _, out _, out _, out _);
        else _world.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, _sweepPre, _sweepCollect, out _, out _, out _, out _, out _);
        return TakeHits(results);
    }

    int TakeHits(List<RaycastHit> results)
    {
        CollectionsMarshal.AsSpan(_hits).Sort(s_byDistance);
        results.AddRange(_hits);
        _hits.Clear();
        return results.Count;
    }

    /// <summary>Every collider overlapping a box, in creation order, into <paramref name="results"/> (cleared first); returns how many.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, List<Collider> results,
        int layerMask = Physics.AllLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        if (_disposed) return 0;
        var half = JitterMath.Abs(halfExtents);
        var rot = Quaternion.Normalize(orientation);
        // World box around the turned box: each axis takes the absolute projections of the three half axes.
        var m = Matrix4x4.CreateFromQuaternion(rot);
        var ext = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        var support = new BoxSupport(new JVector(Collider.Extent(half.X), Collider.Extent(half.Y), Collider.Extent(half.Z)));
        return Overlap(support, center, rot, new JBoundingBox((center - ext).ToJ(), (center + ext).ToJ()), results, layerMask, queryTriggers);
    }

    /// <summary>Every collider overlapping a sphere, in creation order, into <paramref name="results"/> (cleared first); returns how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results,
        int layerMask = Physics.AllLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        if (_disposed || !(radius > 0f)) return 0;
        var r = new Vector3(radius);
        return Overlap(new SphereSupport(radius), center, Quaternion.Identity, new JBoundingBox((center - r).ToJ(), (center + r).ToJ()), results, layerMask, queryTriggers);
    }

    int Overlap<T>(in T shape, Vector3 center, Quaternion rotation, in JBoundingBox box, List<Collider> results, int layerMask, QueryTriggerInteraction q)
        where T : struct, ISupportMappable
    {
        _queryMask = layerMask;
        _queryTriggers = SeesTriggers(q);
        QueryBox(in box);
        var pos = center.ToJ();
        var ori = rotation.ToJ();
        _overlaps.Clear();
        for (int i = 0; i < _candidates.Count; i++)
        {
            var proxy = _candidates[i];
            if (!Accepts(proxy)) continue;
            var s = (IColliderShape)proxy;
            var c = s.Owner;
            var j = c.Body!.J;
            var rbs = c.Shape!;
            if (NarrowPhase.Overlap(shape, rbs, ori, j.Orientation, pos, j.Position)) _overlaps.Add(c);
        }
        _candidates.Clear();
        CollectionsMarshal.AsSpan(_overlaps).Sort(s_byCreation);
        results.AddRange(_overlaps);
        _overlaps.Clear();
        return results.Count;
    }
}
