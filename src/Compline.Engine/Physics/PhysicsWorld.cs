// The physics system: one Jitter2 world per runtime, stepped in the fixed step. Each step:
//   1. sync in: settings changed since the last step, transforms that moved bodies
//      (kinematic bodies follow theirs, moved static colliders follow theirs: their transforms
//      tell the world when they move, so resting statics cost nothing; dynamic bodies
//      moved from outside are placed), then velocities and forces set since the last step;
//   2. the Jitter2 step;
//   3. sync out: dynamic bodies write their pose to their transforms;
//   4. trigger overlaps (our own bookkeeping, so every pair the rules name is seen, kinematic
//      against static included) and touching solid pairs are compared with the last step;
//   5. enter, stay and leave notices are delivered, sorted by kind and collider creation.
// Reads: the fixed step from the runtime's clock. Depends on Jitter2. Nothing here
// allocates once the set of bodies and contacts has settled.
using System.Numerics;
using Jitter2;
using Jitter2.Collision;

namespace Compline.Engine;

public sealed partial class PhysicsWorld : IEngineSystem
{
    /// <summary>A mover that jumps farther than this in one step is placed there, not swept (it would hurl what it meets).</summary>
    internal const float TeleportDistance = 1f;

    /// <summary>The same for turning, in radians.</summary>
    internal const float TeleportAngle = 1.5f;

    readonly Runtime _runtime;
    readonly World _world;
    // Static colliders' bodies and Rigidbodies' bodies, each in registration order (swap-removed).
    readonly List<PhysicsBody> _statics = new();
    readonly List<PhysicsBody> _rigidBodies = new();
    readonly List<Collider> _triggers = new();
    readonly Dictionary<ulong, Collider> _shapeOwners = new();
    readonly uint[] _ignoredLayers = new uint[32];
    bool _disposed;

    /// <summary>The physics world of a runtime, created on first use.</summary>
    public static PhysicsWorld Of(Runtime runtime) => runtime.GetOrAddSystem(static rt => new PhysicsWorld(rt));

    public PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        WarmUp();
        _world = new World();
        _world.BroadPhaseFilter = new LayerFilter(this);
        _beginCollide = OnBeginCollide;
        _world.PostSubStep += _ => NoteStrikes();
        InitQueries();
    }

    /// <summary>Gravity as an acceleration in world units per second squared.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity.ToV();
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z)) throw new ArgumentException("gravity must be finite", nameof(value));
            _world.Gravity = value.ToJ();
            foreach (var b in _rigidBodies) if (b.IsDynamic) b.J.SetActivationState(true);
        }
    }

    /// <summary>Whether queries see trigger colliders when they do not say; off by default, so zones never block rays.</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>Fixed steps taken so far.</summary>
    public int StepCount { get; private set; }

    internal int BodyCount => _statics.Count + _rigidBodies.Count;

    /// <summary>The Jitter2 world underneath, for benchmarks and diagnostics.</summary>
    internal World JitterWorld => _world;

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other.</summary>
    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a)); CheckLayer(b, nameof(b));
        return (_ignoredLayers[a] & (1u << b)) != 0;
    }

    /// <summary>Lets colliders on two layers pass through each other (or stop doing so); triggers between them stay quiet too.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a, nameof(a)); CheckLayer(b, nameof(b));
        if (ignore) { _ignoredLayers[a] |= 1u << b; _ignoredLayers[b] |= 1u << a; }
        else { _ignoredLayers[a] &= ~(1u << b); _ignoredLayers[b] &= ~(1u << a); }
        // Pairs already touching are filtered from the next step on; wake them so it shows.
        foreach (var body in _rigidBodies) body.J.SetActivationState(true);
    }

    static void CheckLayer(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(name, layer, "layers run from 0 to 31");
    }

    internal bool Ignores(int layerA, int layerB) => (uint)layerA < 32 && (uint)layerB < 32 && (_ignoredLayers[layerA] & (1u << layerB)) != 0;

    void IEngineSystem.OnFixedStep(float dt) => Step(dt);

    /// <summary>One fixed step: sync in, simulate, sync out, notices.</summary>
    public void Step(float dt)
    {
        if (_disposed) return;
        if (!(dt > 0f) || !float.IsFinite(dt)) throw new ArgumentOutOfRangeException(nameof(dt), dt, "a physics step must be a positive time");
        if (_addedSinceOptimize >= OptimizeAfterAdding) OptimizeTree();
        SyncBeforeStep(dt, teleport: false);
        _world.Step(dt, multiThread: false);
        SyncAfterStep();
        StepCount++;
        UpdateTriggers();
        UpdateCollisions();
        DispatchNotices();
    }

    /// <summary>Applies transform changes to the bodies now, placing rather than sweeping, so queries before the next step see them.</summary>
    public void SyncTransforms()
    {
        if (_disposed) return;
        SyncBeforeStep(Clock.FixedStep, teleport: true);
    }

    void IEngineSystem.OnSceneActivated(Scene scene)
    {
        if (_disposed) return;
        WarmUpEngine();
        if (_addedSinceOptimize > 0) OptimizeTree();
    }

    /// <summary>Bodies added one by one leave a loosely grouped tree; regroup it after a load (a seeded shuffle, so runs stay the same).</summary>
    const int OptimizeAfterAdding = 64;
    int _addedSinceOptimize;
    readonly System.Random _treeRandom = new(0x5eed);

    void OptimizeTree()
    {
        _addedSinceOptimize = 0;
        if (_world.DynamicTree.Proxies.Count < 2) return;
        _world.DynamicTree.Optimize(_treeRandom.NextDouble, 8, 0.5f, false);
    }

    void IEngineSystem.OnShutdown() => Dispose();

    void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _triggerPairs.Clear();
        _collisionPairs.Clear();
        _pending.Clear();
        foreach (var b in _statics) if (b.StaticCollider?.gameObject is { } go) go.transform.StaticBodies = null;
        _noted.Clear();
        _movers.Clear();
        foreach (var list in new[] { _statics, _rigidBodies })
        {
            foreach (var b in list)
            {
                foreach (var c in b.Colliders) ClearRegistration(c);
                if (b.Owner is { } rb) { rb.Body = null; rb.World = null; }
            }
            list.Clear();
        }
        _triggers.Clear();
        _shapeOwners.Clear();
        _world.Dispose();
    }

    static void ClearRegistration(Collider c)
    {
        c.Body = null; c.Shape = null; c.World = null; c.InTriggerList = false;
    }

    /// <summary>Keeps triggers, ignored layer pairs and pairs with no dynamic side out of Jitter2's contact generation.</summary>
    sealed class LayerFilter : IBroadPhaseFilter
    {
        readonly PhysicsWorld _w;
        public LayerFilter(PhysicsWorld w) => _w = w;

        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is not IColliderShape sa || b is not IColliderShape sb) return true;
            var ca = sa.Owner; var cb = sb.Owner;
            if (ca.IsTrigger || cb.IsTrigger) return false;
            // Static and kinematic shapes never push each other; Jitter2 would still test them while they are awake.
            if (ca.Body is not { } ba || cb.Body is not { } bb || (!ba.IsDynamic && !bb.IsDynamic)) return false;
            return !_w.Ignores(ca.gameObject.layer, cb.gameObject.layer);
        }
    }
}
