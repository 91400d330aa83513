// A walker on the navigation mesh. Set a destination and the agent plans a path (during the
// navigation step of the frame, after Update and routines: pathPending until then), steers
// along its corners at up to `speed` with `acceleration`, slows down on arrival, stops within
// `stoppingDistance`, stays on the mesh and slides along its borders. An unreachable
// destination leads to the reachable point nearest to it (pathStatus PathPartial).
//
// With updatePosition the agent owns its object's position: it writes it every step, and a
// move made by anything else (a script, a spawn) is taken over as the agent's new position,
// snapped onto the mesh. With updateRotation it turns the object toward its velocity at
// `angularSpeed`; a character mover that turns the body itself wants it off.
using System.Numerics;

namespace Compline.Engine;

public sealed partial class NavMeshAgent : Component
{
    public float speed = 3.5f;
    /// <summary>Degrees per second.</summary>
    public float angularSpeed = 120f;
    public float acceleration = 8f;
    public float stoppingDistance;
    /// <summary>The walker's radius; the mesh keeps the baked agent radius clear whatever this says.</summary>
    public float radius = 0.35f;
    public float height = 1.8f;
    /// <summary>Height of the object's origin above the mesh surface.</summary>
    public float baseOffset;
    public bool autoBraking = true;
    public bool updatePosition = true;
    public bool updateRotation = true;
    public int areaMask = NavMesh.AllAreas;

    NavigationSystem? _sys;
    NavMeshData? _data;
    int _meshVersion;
    Vector3 _pos;
    int _rect = -1;
    Vector3 _lastWritten;
    bool _wrote;

    Vector3 _destination, _goal, _endPoint;
    int _goalRect = -1;
    bool _hasDestination, _pending, _goalFresh;
    readonly List<int> _corridor = new(), _links = new();
    int _corridorStart;
    readonly List<Vector3> _corners = new();
    int _cornerIndex;
    NavMeshPathStatus _status = NavMeshPathStatus.PathInvalid;
    int _pathVersion;
    float _remaining;

    Vector3 _velocity, _desired;
    bool _isStopped, _warnedOffMesh, _warnedInactive;

    public Vector3 destination
    {
        get => _hasDestination ? (_pending ? _destination : _endPoint) : _pos;
        set => SetDestination(value);
    }

    public bool isStopped { get => _isStopped; set => _isStopped = value; }

    /// <summary>The agent's current velocity (horizontal).</summary>
    public Vector3 velocity { get => _velocity; set => _velocity = new Vector3(value.X, 0, value.Z); }

    /// <summary>The velocity the agent wants this step: toward the next corner at up to <see cref="speed"/>, zero when stopped or arrived.</summary>
    public Vector3 desiredVelocity => _desired;

    /// <summary>Distance left along the path; infinity while a path is pending.</summary>
    public float remainingDistance => _pending ? float.PositiveInfinity : _hasDestination ? _remaining : 0f;

    public bool pathPending => _pending;

    public bool hasPath => _hasDestination && !_pending && _corners.Count > 0;

    public NavMeshPathStatus pathStatus => _status;

    public bool isOnNavMesh => _data is not null && _rect >= 0 && ReferenceEquals(_data, _sys?.LiveData);

    /// <summary>The simulated position on the mesh; setting it places the agent there (snapped onto the mesh) without moving the object.</summary>
    public Vector3 nextPosition
    {
        get => _pos;
        set
        {
            if (!EnsureData()) { _pos = value; return; }
            Place(value, _data!.Settings.placementSnapDistance);
            OnRectChanged();
        }
    }

    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 steeringTarget => _cornerIndex < _corners.Count ? _corners[_cornerIndex] : _pos;

    /// <summary>A copy of the current path.</summary>
    public NavMeshPath path
    {
        get
        {
            var p = new NavMeshPath { status = _status };
            p.Corners.Add(_pos);
            for (int i = _cornerIndex; i < _corners.Count; i++) p.Corners.Add(_corners[i]);
            return p;
        }
    }

    protected internal override void OnEnable()
    {
        _sys = NavigationSystem.Of(Runtime.Current);
        _sys.AddAgent(this);
        _wrote = false;
        _data = null;
        if (EnsureData()) { }
    }

    protected internal override void OnDisable()
    {
        _sys?.RemoveAgent(this);
        ClearPath();
        _velocity = _desired = Vector3.Zero;
    }

    Vector3 Feet => transform.position - new Vector3(0, baseOffset, 0);

    /// <summary>Adopts the current mesh (placing the agent on it) if it changed; false when there is none.</summary>
    bool EnsureData()
    {
        _sys ??= NavigationSystem.Of(Runtime.Current);
        var data = _sys.LiveData;
        if (data is null) { _data = null; _rect = -1; return false; }
        if (!ReferenceEquals(data, _data) || data.Version != _meshVersion)
        {
            bool fresh = !ReferenceEquals(data, _data);
            _data = data;
            _meshVersion = data.Version;
            var from = updatePosition || fresh && !_wrote ? Feet : _pos;
            Place(from, data.Settings.placementSnapDistance);
            if (_hasDestination) { _pending = true; _goalFresh = false; }
        }
        return true;
    }

    void Place(Vector3 p, float snap)
    {
        var data = _data!;
        int c = data.FindCell(p, data.Settings.agentHeight, areaMask);
        if (c >= 0)
        {
            _rect = data.RectOf[c];
            _pos = data.ClampToRect(p, _rect);
            _warnedOffMesh = false;
            return;
        }
        if (data.FindNearest(p, snap, areaMask, out var q, out int r))
        {
            _rect = r; _pos = q;
            _warnedOffMesh = false;
            return;
        }
        _rect = -1;
        _pos = p;
        if (!_warnedOffMesh)
        {
            _warnedOffMesh = true;
            Log.Warning($"NavMeshAgent on {transform.Path} is not close enough to the navigation mesh");
        }
    }

    /// <summary>Asks for a path to <paramref name="target"/>; false when the agent is not active or not on the mesh.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!isActiveAndEnabled)
        {
            if (!_warnedInactive) { _warnedInactive = true; Log.Error($"SetDestination can only be called on an active agent that has been placed on a NavMesh ({transform.Path})"); }
            return false;
        }
        if (!EnsureData() || _rect < 0)
        {
            if (_data is not null && _rect < 0) Place(Feet, _data.Settings.placementSnapDistance);
            if (_rect < 0)
            {
                if (!_warnedInactive) { _warnedInactive = true; Log.Error($"SetDestination can only be called on an active agent that has been placed on a NavMesh ({transform.Path})"); }
                return false;
            }
        }
        var data = _data!;
        _destination = target;
        _hasDestination = true;
        ProjectGoal(target);
        if (!_pending && _corridor.Count > 0 && _pathVersion == data.Version && TryAdjustPath()) return true;
        _pending = true;
        return true;
    }

    void ProjectGoal(Vector3 target)
    {
        var data = _data!;
        int c = data.FindCell(target, data.Settings.agentHeight, areaMask);
        if (c >= 0) { _goalRect = data.RectOf[c]; _goal = data.ClampToRect(target, _goalRect); }
        else if (data.FindNearest(target, data.Settings.placementSnapDistance, areaMask, out var q, out int r)) { _goalRect = r; _goal = q; }
        else { _goalRect = -1; _goal = target; }
        _goalFresh = true;
    }

    // A destination that moved within the end of the current corridor (a chased target)
    // only needs the corners again, not a new search.
    bool TryAdjustPath()
    {
        int last = _corridor[^1];
        if (_status == NavMeshPathStatus.PathComplete && _goalRect >= 0)
        {
            if (_goalRect == last) { _endPoint = _goal; RecomputeCorners(false); return true; }
            if (_corridor.Count - _corridorStart >= 2 && _goalRect == _corridor[^2])
            {
                _corridor.RemoveAt(_corridor.Count - 1);
                _links.RemoveAt(_links.Count - 1);
                _endPoint = _goal;
                RecomputeCorners(false);
                return true;
            }
            var list = _data!.Links[last];
            for (int i = 0; i < list.Count; i++)
                if (list[i].To == _goalRect)
                {
                    _corridor.Add(_goalRect);
                    _links.Add(i);
                    _endPoint = _goal;
                    RecomputeCorners(false);
                    return true;
                }
        }
        // Still aiming at the same unreachable place: keep the partial path.
        if (_status == NavMeshPathStatus.PathPartial && _goalRect == _lastSearchGoalRect
            && (_goalRect >= 0 || Vector3.DistanceSquared(_goal, _lastSearchGoal) < 0.25f))
            return true;
        return false;
    }

    int _lastSearchGoalRect = int.MinValue;
    Vector3 _lastSearchGoal;

    void ComputePath()
    {
        _pending = false;
        var data = _data!;
        if (!_goalFresh) ProjectGoal(_destination);
        _goalFresh = false;
        _status = data.FindCorridor(_pos, _rect, _goal, _goalRect, areaMask, _corridor, _links, out var end);
        if (_goalRect < 0 && _status == NavMeshPathStatus.PathComplete) _status = NavMeshPathStatus.PathPartial;
        _endPoint = _status == NavMeshPathStatus.PathComplete ? _goal : end;
        _corridorStart = 0;
        _pathVersion = data.Version;
        _lastSearchGoalRect = _goalRect;
        _lastSearchGoal = _goal;
        if (_status == NavMeshPathStatus.PathInvalid) { _corners.Clear(); _cornerIndex = 0; _remaining = 0; return; }
        RecomputeCorners(true);
    }

    void RecomputeCorners(bool thorough)
    {
        _data!.StringPull(_pos, _endPoint, _corridor, _links, _corridorStart, _corners, thorough);
        // The first corner is where the agent stands.
        _cornerIndex = _corners.Count > 1 ? 1 : 0;
        UpdateRemaining();
    }

    void UpdateRemaining()
    {
        if (_cornerIndex >= _corners.Count) { _remaining = 0; return; }
        var c = _corners[_cornerIndex];
        float d = Horizontal(c - _pos).Length();
        for (int i = _cornerIndex + 1; i < _corners.Count; i++) d += Vector3.Distance(_corners[i - 1], _corners[i]);
        _remaining = d;
    }

    static Vector3 Horizontal(Vector3 v) => new(v.X, 0, v.Z);

    void ClearPath()
    {
        _hasDestination = false;
        _pending = false;
        _corridor.Clear(); _links.Clear(); _corners.Clear();
        _corridorStart = 0; _cornerIndex = 0; _remaining = 0;
        _status = NavMeshPathStatus.PathInvalid;
        _lastSearchGoalRect = int.MinValue;
    }

    /// <summary>Forgets the destination and path; the agent coasts to a stop.</summary>
    public void ResetPath() => ClearPath();

    /// <summary>Puts the agent at once at the mesh point nearest to <paramref name="newPosition"/> (within the warp search distance); clears its path.</summary>
    public bool Warp(Vector3 newPosition)
    {
        _sys ??= NavigationSystem.Of(Runtime.Current);
        _sys.CurrentData();
        if (!EnsureData())
        {
            transform.position = newPosition + new Vector3(0, baseOffset, 0);
            return false;
        }
        var data = _data!;
        if (!data.FindNearest(newPosition, data.Settings.warpSnapDistance, areaMask, out var q, out int r)) return false;
        _pos = q; _rect = r;
        ClearPath();
        _velocity = _desired = Vector3.Zero;
        transform.position = q + new Vector3(0, baseOffset, 0);
        _lastWritten = q;
        _wrote = true;
        return true;
    }

    /// <summary>Moves by <paramref name="offset"/> along the mesh surface now, sliding along borders.</summary>
    public void Move(Vector3 offset)
    {
        if (!EnsureData() || _rect < 0) return;
        _pos = _data!.MoveAlongSurface(_pos, _rect, offset, true, out int r, out _, out _);
        if (r != _rect) { _rect = r; OnRectChanged(); }
        if (updatePosition) WriteTransform();
    }

    /// <summary>A path from the agent to <paramref name="targetPosition"/>, without following it.</summary>
    public bool CalculatePath(Vector3 targetPosition, NavMeshPath path)
    {
        if (!EnsureData() || _rect < 0) { path.ClearCorners(); return false; }
        return NavMesh.CalculatePath(_pos, targetPosition, areaMask, path);
    }

    void WriteTransform()
    {
        // An agent standing still leaves its transform (and what follows it, a kinematic body) untouched.
        if (_wrote && _pos == _lastWritten && Vector3.DistanceSquared(Feet, _pos) < 1e-10f) return;
        transform.position = _pos + new Vector3(0, baseOffset, 0);
        _lastWritten = _pos;
        _wrote = true;
    }

    // Entering another rectangle: drop the corridor behind (the corners stay as planned), or
    // plan again if the agent left the corridor.
    void OnRectChanged()
    {
        if (!_hasDestination || _pending || _corridor.Count == 0) return;
        for (int i = _corridorStart; i < _corridor.Count; i++)
            if (_corridor[i] == _rect) { _corridorStart = i; return; }
        for (int i = _corridorStart - 1; i >= 0; i--)
            if (_corridor[i] == _rect) { _corridorStart = i; return; }
        _pending = true;
    }
}
