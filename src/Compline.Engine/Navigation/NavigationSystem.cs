// Navigation for the runtime: bakes the active scene's mesh once the scene is live and first
// asked for it (at the latest after its first Update, so a level's set-up in Start, which
// switches its props on, is in the one bake rather than forcing a second), keeps
// carving obstacles cut into it, re-bakes when static geometry present at load is switched on
// or off (an activity's props), and moves the agents once a frame after Update, routines and
// delayed calls (so a destination set there is followed in the same frame).
//
// Baked: every box volume of the scene that reports itself static and solid, except those on
// or under an object that carries a NavMeshObstacle or a NavMeshAgent (doors and the walkers
// themselves). Volumes created after the scene loaded are not watched; NavMesh.Rebuild()
// bakes again on request.
using System.Diagnostics;

namespace Compline.Engine;

public sealed class NavigationSystem : IEngineSystem
{
    readonly Runtime _rt;
    NavMeshData? _data;
    Scene? _bakedScene;
    readonly List<IBoxVolume> _volumes = new();
    bool[] _volumeState = Array.Empty<bool>();
    readonly List<NavBox> _boxes = new();
    readonly List<NavMeshAgent> _agents = new();
    NavMeshAgent[] _agentSnapshot = new NavMeshAgent[16];
    readonly List<NavMeshObstacle> _obstacles = new();
    readonly List<int> _flipped = new();
    readonly List<int> _cells = new();
    internal readonly List<int> ScratchCorridor = new(), ScratchLinks = new();

    public int Order => SystemOrder.Navigation;

    public NavMeshBuildSettings Settings { get; } = new();

    /// <summary>Milliseconds and box count of the last bake (the run report and benchmarks read them).</summary>
    public double LastBakeMs { get; private set; }
    public int LastBakeBoxes { get; private set; }
    public int BakeCount { get; private set; }

    public NavigationSystem(Runtime rt) => _rt = rt;

    public static NavigationSystem Of(Runtime rt) => rt.GetOrAddSystem(static r => new NavigationSystem(r));

    internal NavMeshData? Data => _data;

    /// <summary>The mesh if it belongs to the active scene; baked first when the scene is live and has none yet (none during its wake-up).</summary>
    internal NavMeshData? LiveData
    {
        get
        {
            var active = _rt.Scenes.ActiveScene;
            if (ReferenceEquals(_bakedScene, active)) return _data;
            if (!ReferenceEquals(_activatedScene, active)) return null;
            Bake();
            return _data;
        }
    }

    Scene? _activatedScene;

    /// <summary>The mesh of the active scene, baked first if this system has not seen that scene yet.</summary>
    internal NavMeshData? CurrentData()
    {
        if (!ReferenceEquals(_bakedScene, _rt.Scenes.ActiveScene)) Bake();
        return _data;
    }

    public int AgentCount => _agents.Count;

    public void OnSceneActivated(Scene scene)
    {
        _bakesThisScene = 0;
        _activatedScene = scene;
    }

    int _bakesThisScene;

    /// <summary>Bakes the active scene now.</summary>
    public void Bake()
    {
        long t0 = Stopwatch.GetTimestamp();
        var scene = _rt.Scenes.ActiveScene;
        if (!ReferenceEquals(_bakedScene, scene)) _bakesThisScene = 0;
        _bakedScene = scene;
        _volumes.Clear();
        foreach (var go in scene.AllObjects())
            foreach (var c in go.Components)
                if (c is IBoxVolume v && !c.IsDestroyed && !UnderWalkerOrObstacle(go)) _volumes.Add(v);
        if (_volumeState.Length < _volumes.Count) _volumeState = new bool[_volumes.Count * 2];
        _boxes.Clear();
        for (int i = 0; i < _volumes.Count; i++)
        {
            bool on = _volumes[i].IsStaticSolid;
            _volumeState[i] = on;
            if (!on) continue;
            var box = NavBox.From(_volumes[i]);
            if (!Finite(box))
            {
                Log.Warning($"Navigation: the box of {((Component)_volumes[i]).DebugPath} is not a finite size or place; it is left out of the mesh");
                continue;
            }
            _boxes.Add(box);
        }
        _data = NavMeshBuilder.Build(_boxes, Settings, out var warning);
        if (warning is not null) Log.Warning(warning);
        foreach (var o in _obstacles) { o.CarvedCells.Clear(); o.CarvedOn = null; }
        _flipped.Clear();
        foreach (var o in _obstacles) if (o.carving) CarveAt(o);
        _data?.ApplyBlockChanges(_flipped);
        _flipped.Clear();
        LastBakeBoxes = _boxes.Count;
        _lastBakeAt = _rt.Clock.UnscaledTime;
        LastBakeMs = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        BakeCount++;
        _bakesThisScene++;
        Log.Info($"Navigation mesh baked: {_boxes.Count} boxes, {_data?.LiveRects ?? 0} rectangles");
    }

    static bool Finite(in NavBox b)
        => float.IsFinite(b.Center.X) && float.IsFinite(b.Center.Y) && float.IsFinite(b.Center.Z)
        && float.IsFinite(b.Half.X) && float.IsFinite(b.Half.Y) && float.IsFinite(b.Half.Z)
        && float.IsFinite(b.Rotation.X) && float.IsFinite(b.Rotation.Y) && float.IsFinite(b.Rotation.Z) && float.IsFinite(b.Rotation.W);

    static bool UnderWalkerOrObstacle(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var g = t.gameObject;
            if (g.GetComponent<NavMeshObstacle>() is not null || g.GetComponent<NavMeshAgent>() is not null) return true;
        }
        return false;
    }

    // A bake costs tens of milliseconds on a whole house: geometry that keeps switching is
    // re-baked at most once a second.
    const double MinSecondsBetweenRebakes = 1.0;
    double _lastBakeAt = double.NegativeInfinity;

    public void OnUpdated()
    {
        CurrentData();
        // Static geometry switched on or off since the bake (an activity shown, a wall broken).
        // (Right after the scene's own bake, the level's set-up switching its props on is taken at once.)
        if (_rt.Clock.UnscaledTime - _lastBakeAt >= MinSecondsBetweenRebakes || _bakesThisScene <= 1)
            for (int i = 0; i < _volumes.Count; i++)
                if (_volumes[i].IsStaticSolid != _volumeState[i]) { Bake(); break; }
        UpdateObstacles(Time.deltaTime);
        int n = _agents.Count;
        if (_agentSnapshot.Length < n) _agentSnapshot = new NavMeshAgent[n * 2];
        _agents.CopyTo(_agentSnapshot);
        float dt = Time.deltaTime;
        for (int i = 0; i < n; i++)
        {
            var a = _agentSnapshot[i];
            _agentSnapshot[i] = null!;
            if (!a.isActiveAndEnabled) continue;
            try { a.Step(dt); }
            catch (Exception e) { Log.Exception(e, $"{a.DebugPath}.Step"); }
        }
    }

    public void OnShutdown()
    {
        _agents.Clear(); _obstacles.Clear(); _volumes.Clear();
        _data = null; _bakedScene = null; _activatedScene = null;
    }

    internal void AddAgent(NavMeshAgent a) { if (!_agents.Contains(a)) _agents.Add(a); }
    internal void RemoveAgent(NavMeshAgent a) => _agents.Remove(a);

    internal void AddObstacle(NavMeshObstacle o)
    {
        if (_obstacles.Contains(o)) return;
        _obstacles.Add(o);
        o.SeenTransformVersion = o.transform.Version;
        o.Moving = false;
        var data = LiveData;
        if (data is null || !o.carving) return;
        _flipped.Clear();
        CarveAt(o);
        data.ApplyBlockChanges(_flipped);
        _flipped.Clear();
    }

    internal void RemoveObstacle(NavMeshObstacle o)
    {
        _obstacles.Remove(o);
        if (_data is null || !ReferenceEquals(o.CarvedOn, _data)) { o.CarvedCells.Clear(); o.CarvedOn = null; return; }
        _flipped.Clear();
        Uncarve(o);
        _data.ApplyBlockChanges(_flipped);
        _flipped.Clear();
    }

    void CarveAt(NavMeshObstacle o)
    {
        if (_data is null) return;
        var box = o.WorldBox();
        _data.CollectObstacleCells(box, Settings.agentRadius, o.CarvedCells);
        _data.Carve(o.CarvedCells, +1, _flipped);
        o.CarvedOn = _data;
        o.CarvedCenter = box.Center;
        o.CarvedRotation = box.Rotation;
    }

    void Uncarve(NavMeshObstacle o)
    {
        if (_data is not null && ReferenceEquals(o.CarvedOn, _data)) _data.Carve(o.CarvedCells, -1, _flipped);
        o.CarvedCells.Clear();
        o.CarvedOn = null;
    }

    void UpdateObstacles(float dt)
    {
        if (_data is null || _obstacles.Count == 0) return;
        _flipped.Clear();
        foreach (var o in _obstacles)
        {
            bool carved = ReferenceEquals(o.CarvedOn, _data);
            if (!o.carving) { if (carved) Uncarve(o); continue; }
            if (!carved) { CarveAt(o); continue; }
            int v = o.transform.Version;
            if (v != o.SeenTransformVersion)
            {
                o.SeenTransformVersion = v;
                var box = o.WorldBox();
                if ((box.Center - o.CarvedCenter).Length() > o.carvingMoveThreshold || Rotation.Angle(box.Rotation, o.CarvedRotation) > 2f)
                {
                    o.Moving = true;
                    o.StillFor = 0;
                }
            }
            else if (o.Moving) o.StillFor += dt;
            if (o.Moving && (!o.carveOnlyStationary || o.StillFor >= o.carvingTimeToStationary))
            {
                o.Moving = false;
                Uncarve(o);
                CarveAt(o);
            }
        }
        if (_flipped.Count > 0) _data.ApplyBlockChanges(_flipped);
        _flipped.Clear();
    }
}
