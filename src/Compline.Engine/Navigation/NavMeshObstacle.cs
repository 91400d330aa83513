// Something that blocks the navigation mesh while it is enabled and active: a closed door, a
// crate. With carving on it cuts its footprint, grown by the agent radius, out of the mesh;
// switching it off or deactivating its object gives the cells back at once. A moving carver
// keeps its old cut while it moves and re-cuts where it came to rest once it has been still
// for carvingTimeToStationary (unless carveOnlyStationary is off). Level geometry under an
// obstacle is never baked, so opening a door needs no re-bake.
using System.Numerics;

namespace Compline.Engine;

public sealed class NavMeshObstacle : Component
{
    public NavMeshObstacleShape shape = NavMeshObstacleShape.Box;
    /// <summary>Local centre of the shape.</summary>
    public Vector3 center;
    /// <summary>Local size of the box.</summary>
    public Vector3 size = Vector3.One;
    /// <summary>Capsule radius and height (local).</summary>
    public float radius = 0.5f;
    public float height = 2f;
    /// <summary>Cut the mesh. On by default here: without crowd avoidance an obstacle that does not carve has no effect.</summary>
    public bool carving = true;
    public bool carveOnlyStationary = true;
    public float carvingMoveThreshold = 0.1f;
    public float carvingTimeToStationary = 0.5f;

    // Carving state, kept by the navigation system.
    internal readonly List<int> CarvedCells = new();
    internal NavMeshData? CarvedOn;
    internal Vector3 CarvedCenter;
    internal Quaternion CarvedRotation;
    internal int SeenTransformVersion;
    internal bool Moving;
    internal float StillFor;

    NavigationSystem? _system;

    protected internal override void OnEnable()
    {
        _system = NavigationSystem.Of(Runtime.Current);
        _system.AddObstacle(this);
    }

    protected internal override void OnDisable() => _system?.RemoveObstacle(this);

    /// <summary>The shape in world space as a box (a capsule as its bounding box).</summary>
    internal NavBox WorldBox()
    {
        var t = transform;
        var s = t.lossyScale;
        var local = shape == NavMeshObstacleShape.Box ? size : new Vector3(2 * radius, height, 2 * radius);
        return new NavBox(t.TransformPoint(center), local * 0.5f * Vector3.Abs(s), t.rotation);
    }
}
