// The static front of the current runtime's physics world, as game code uses it: gravity,
// whether queries see triggers, the layer collision matrix and the queries. Defaults: ray
// and sphere casts see every layer but "Ignore Raycast", overlaps see every layer, and no
// query sees triggers unless it asks or QueriesHitTriggers is switched on.
using System.Numerics;

namespace Compline.Engine;

/// <summary>
/// Forwards each call to the physics world of whichever runtime is current, and holds no state of
/// its own beyond constants. Queries come in three shapes: a single nearest hit, a new array the
/// caller owns, or a fill of the caller's buffer through a scratch list that the world reuses and
/// CopyOut empties. They see bodies as of the last step, so a transform moved since then needs
/// SyncTransforms first. Refused input, such as a zero direction or a radius of 0, counts as
/// finding nothing and does not throw.
/// </summary>
public static class Physics
{
    /// <summary>
    /// A mask with one bit set, not a layer index: for layer 2 it would be 1 &lt;&lt; 2 = 4. Pass
    /// it as layerMask, never to IgnoreLayerCollision, which takes indices.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << Layers.IgnoreRaycast;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    /// <summary>
    /// Looked up again on every access, so a change of Runtime.Current takes effect at the next
    /// call. Methods that touch the world twice keep it in a local, so that the scratch list and
    /// the query belong to the same world.
    /// </summary>
    static PhysicsWorld World => PhysicsWorld.Of(Runtime.Current);

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>
    /// Read only by queries left at UseGlobal; Collide and Ignore override it for their own call.
    /// </summary>
    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    /// <summary>
    /// The matrix has no say in queries, which filter by layerMask and trigger setting alone.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>Applies moved transforms to the bodies now instead of at the next step.</summary>
    public static void SyncTransforms() => World.SyncTransforms();

    /// <summary>
    /// The direction may have any usable length: the world normalises it, so maxDistance is in
    /// world units and not in multiples of the vector.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every hit along the ray, nearest first, as a new array.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<RaycastHit>();
        World.RaycastAll(origin, direction, list, maxDistance, layerMask, queryTriggerInteraction);
        return list.ToArray();
    }

    /// <summary>The nearest hits along the ray into <paramref name="results"/>; returns how many were written.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = World;
        // Shared with SphereCastNonAlloc; the query clears it before filling it.
        var list = w.ScratchHits;
        w.RaycastAll(origin, direction, list, maxDistance, layerMask, queryTriggerInteraction);
        // The list is complete and sorted before it is cut: hits at 1, 3 and 7 with room for two
        // give 1 and 3, and return 2.
        return CopyOut(list, results);
    }

    /// <summary>
    /// On a hit, the distance is how far the sphere's centre travelled, not how far the touched
    /// point lies from the origin.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => World.SphereCast(origin, radius, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<RaycastHit>();
        World.SphereCastAll(origin, radius, direction, list, maxDistance, layerMask, queryTriggerInteraction);
        return list.ToArray();
    }

    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = World;
        var list = w.ScratchHits;
        w.SphereCastAll(origin, radius, direction, list, maxDistance, layerMask, queryTriggerInteraction);
        return CopyOut(list, results);
    }

    /// <summary>Every collider overlapping a box (centre, half extents, orientation), in creation order, as a new array.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        World.OverlapBox(center, halfExtents, orientation, list, layerMask, queryTriggerInteraction);
        return list.ToArray();
    }

    /// <summary>A world-aligned box overlap.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    /// <summary>
    /// A buffer that is too small keeps the colliders created first, not the nearest ones.
    /// </summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = World;
        var list = w.ScratchColliders;
        w.OverlapBox(center, halfExtents, orientation, list, layerMask, queryTriggerInteraction);
        return CopyOut(list, results);
    }

    /// <summary>
    /// A separate overload because Quaternion.Identity is not a compile-time constant and so cannot
    /// be a default argument.
    /// </summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results)
        => OverlapBoxNonAlloc(center, halfExtents, results, Quaternion.Identity);

    public static Collider[] OverlapSphere(Vector3 center, float radius,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        World.OverlapSphere(center, radius, list, layerMask, queryTriggerInteraction);
        return list.ToArray();
    }

    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = World;
        var list = w.ScratchColliders;
        w.OverlapSphere(center, radius, list, layerMask, queryTriggerInteraction);
        return CopyOut(list, results);
    }

    /// <summary>
    /// Entries of the buffer past the returned count keep their old values, so callers must read
    /// only that many. A result equal to the buffer's length may mean that more were found and
    /// dropped.
    /// </summary>
    static int CopyOut<T>(List<T> from, T[] to)
    {
        ArgumentNullException.ThrowIfNull(to);
        int n = Math.Min(from.Count, to.Length);
        for (int i = 0; i < n; i++) to[i] = from[i];
        // Keeps the list's capacity for the next query but lets go of the colliders, which the
        // world's scratch list would otherwise keep reachable.
        from.Clear();
        return n;
    }
}
