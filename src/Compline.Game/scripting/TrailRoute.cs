// Lays a hint trail out where the player walks and where the eye already looks. The marks a
// designer puts under the trail (each child's place, in order: the segments' starts, then the
// goal) are the waypoints; the way along a leg is the navigation mesh's path between its two
// ends, so the trail goes round furniture and never over a sofa or under a chair. Arrows
// float a little under the eye along it, turned to the camera and pointing the way the path
// goes as seen from there, so they read by shape at eye level; a ring on the floor marks
// where a leg ends. Where the waypoints turn back on themselves (to a key and back to the
// door) the trail is split into legs and only the leg being walked shows, so every arrow
// points one way: a leg ends when an item lying at its end is taken (or the player has been
// there and gone on), or, with none there, when the player reaches it. No mark stands on or
// just in front of an item. The whole trail hides while a cutscene plays (the player's body
// is switched off then). The Trail on the same object animates these marks; the designer's
// own sprites are switched off.
namespace Compline.Game;

public class TrailRoute : Component
{
    /// <summary>Height of an arrow above the walked surface, metres: a hand's breadth under the eye (1.6), so it reads at eye level from under a metre away.</summary>
    public float Height = 1.25f;

    /// <summary>Metres between two arrows along the way.</summary>
    public float Spacing = 0.9f;

    /// <summary>The last arrow of a leg stands this far (along the way) short of its end.</summary>
    public float StopShort = 0.9f;

    /// <summary>No mark within this horizontal distance of an item lying free.</summary>
    public float ClearOfItems = 0.55f;

    /// <summary>A leg with no item at its end is done when the player comes this near it (horizontally).</summary>
    public float ReachedWithin = 1.2f;

    /// <summary>An item within this distance of a leg's end is what that leg leads to.</summary>
    public float ItemAtEnd = 2.2f;

    /// <summary>Width of an arrow, metres.</summary>
    public float ArrowSize = 0.3f;

    /// <summary>Width of the ring at a leg's end, metres.</summary>
    public float RingSize = 0.7f;

    // A leg turns back where the way in and the way out differ by more than this, degrees.
    const float TurnBackAngle = 120f;
    // A leg whose item is not taken still ends once the player has been there and gone this far on.
    const float LeftBehind = 3.5f;
    // An item this far from where it lay has been taken.
    const float TakenDistance = 0.3f;

    sealed class Mark
    {
        public Transform T = null!;
        public SpriteRenderer R = null!;
        public Vector3 Way;
        public bool Used, Ring;
    }

    sealed class Leg
    {
        public readonly List<Vector3> Waypoints = new();
        public readonly List<Mark> Marks = new();
        public readonly List<(Transform Item, Vector3 At)> Items = new();
        public Transform Root = null!;
        public Vector3 End;
        public bool Visited;
    }

    readonly List<Leg> _legs = new();
    readonly List<Vector3> _way = new();
    readonly NavMeshPath _path = new();
    readonly Collider[] _overlaps = new Collider[16];
    int _current;
    int _bakeSeen = -1;
    bool _shown, _played;

    /// <summary>The leg now shown (0 first).</summary>
    public int CurrentLeg => _current;

    /// <summary>How many legs the trail has.</summary>
    public int LegCount => _legs.Count;

    /// <summary>The places of the current leg's marks in use, arrows then the ring.</summary>
    public IEnumerable<Vector3> CurrentMarks => _current < _legs.Count
        ? _legs[_current].Marks.Where(m => m.Used).Select(m => m.T.position)
        : Enumerable.Empty<Vector3>();

    /// <summary>Every leg's arrows in use (not its ring), by leg: where each stands and the way it points.</summary>
    public IReadOnlyList<(Vector3 P, Vector3 Way)[]> LegArrows =>
        _legs.Select(l => l.Marks.Where(m => m.Used && !m.Ring).Select(m => (m.T.position, m.Way)).ToArray()).ToArray();

    /// <summary>Whether the trail's marks are drawn now.</summary>
    public bool Shown => _shown;

    protected override void Awake()
    {
        var points = new List<Vector3>();
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            points.Add(child.position);
            child.gameObject.SetActive(false);
        }
        SplitIntoLegs(points);
        Layout();
        Show(false);
    }

    // Legs end where the way turns back on itself; each leg starts where the last one ended.
    void SplitIntoLegs(List<Vector3> points)
    {
        if (points.Count == 0) return;
        var leg = NewLeg();
        leg.Waypoints.Add(points[0]);
        for (int k = 1; k < points.Count; k++)
        {
            leg.Waypoints.Add(points[k]);
            if (k + 1 < points.Count && TurnsBack(points[k - 1], points[k], points[k + 1]))
            {
                leg = NewLeg();
                leg.Waypoints.Add(points[k]);
            }
        }
        foreach (var l in _legs) l.End = l.Waypoints[^1];
    }

    Leg NewLeg()
    {
        var root = new GameObject($"Leg{_legs.Count}").transform;
        root.SetParent(transform, false);
        var leg = new Leg { Root = root };
        _legs.Add(leg);
        return leg;
    }

    static bool TurnsBack(Vector3 a, Vector3 b, Vector3 c)
    {
        var inWay = Flat(b - a);
        var outWay = Flat(c - b);
        if (inWay.LengthSquared() < 1e-4f || outWay.LengthSquared() < 1e-4f) return false;
        float cos = Vector3.Dot(Vector3.Normalize(inWay), Vector3.Normalize(outWay));
        return cos < MathF.Cos(TurnBackAngle * Mathf.Deg2Rad);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    // Places every leg's marks along the navigation mesh's way (again whenever the mesh is
    // baked anew: furniture switched on with a floor, a wall broken down).
    void Layout()
    {
        _bakeSeen = BakeCount();
        var items = FindObjectsOfType<PickAbleObjects>().Where(p => p.gameObject.activeInHierarchy).Select(p => p.transform).ToList();
        bool added = false;
        foreach (var leg in _legs)
        {
            leg.Items.Clear();
            foreach (var item in items)
                if (Vector3.Distance(item.position, leg.End) <= ItemAtEnd) leg.Items.Add((item, item.position));
            WayOf(leg);
            added |= PlaceMarks(leg, items);
        }
        if (added) GetComponent<Trail>()?.GetPairs();
        if (_shown) ShowLeg();
    }

    // The walked way of a leg: the mesh's shortest way between its two ends (the marks in
    // between were drawn by hand and may stand beside a stair or on a sofa). While the way is
    // not through yet (a wall still stands) the hand-drawn marks lead, each stretch from the
    // mesh as far as it reaches; without a mesh, straight lines between them.
    void WayOf(Leg leg)
    {
        var wp = leg.Waypoints;
        _way.Clear();
        if (wp.Count == 1) { _way.Add(wp[0]); return; }
        if (Stretch(wp[0], wp[^1]) != NavMeshPathStatus.PathComplete)
        {
            _way.Clear();
            for (int i = 0; i + 1 < wp.Count; i++) Stretch(wp[i], wp[i + 1]);
        }
        leg.End = _way[^1];
    }

    NavMeshPathStatus Stretch(Vector3 a, Vector3 b)
    {
        if (NavMesh.CalculatePath(a, b, NavMesh.AllAreas, _path) && _path.cornerCount >= 2)
        {
            var corners = _path.corners;
            for (int c = 0; c < corners.Length; c++)
                if (_way.Count == 0 || Vector3.DistanceSquared(_way[^1], corners[c]) > 1e-4f) _way.Add(corners[c]);
            return _path.status;
        }
        if (_way.Count == 0) _way.Add(a);
        _way.Add(b);
        return NavMeshPathStatus.PathInvalid;
    }

    bool PlaceMarks(Leg leg, List<Transform> items)
    {
        foreach (var m in leg.Marks) m.Used = false;
        float total = 0f;
        for (int i = 0; i + 1 < _way.Count; i++) total += Vector3.Distance(_way[i], _way[i + 1]);
        int used = 0;
        bool added = false;
        bool mesh = HasMesh();
        for (float s = Spacing * 0.6f; s <= total - StopShort; s += Spacing)
        {
            var (p, dir) = At(s);
            if (!OnSurface(ref p) && mesh) continue;
            var at = p + new Vector3(0f, Height, 0f);
            if (NearItem(p, items) || InSolid(at)) continue;
            added |= Use(leg, used++, at, dir, ring: false);
        }
        // The ring where the leg ends, stepped back along the way off any item lying there.
        for (float s = total; s >= 0f; s -= 0.2f)
        {
            var (p, dir) = At(s);
            OnSurface(ref p);
            if (NearItem(p, items) && s > 0.2f) continue;
            added |= Use(leg, used++, p + new Vector3(0f, 0.02f, 0f), dir, ring: true);
            break;
        }
        return added;
    }

    // The point and direction at a distance along the way.
    (Vector3 P, Vector3 Dir) At(float s)
    {
        if (_way.Count == 1) return (_way[0], Vector3.UnitZ);
        for (int i = 0; i + 1 < _way.Count; i++)
        {
            float len = Vector3.Distance(_way[i], _way[i + 1]);
            if (s <= len || i + 2 == _way.Count)
            {
                var flat = Flat(_way[i + 1] - _way[i]);
                var dir = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
                float t = len > 1e-4f ? Math.Clamp(s / len, 0f, 1f) : 0f;
                return (Vector3.Lerp(_way[i], _way[i + 1], t), dir);
            }
            s -= len;
        }
        return (_way[^1], Vector3.UnitZ);
    }

    // Straight lines between corners cut across steps: the mesh's own height is the floor's.
    // False where no walked surface lies under the point (a stretch drawn through a wall).
    static bool OnSurface(ref Vector3 p)
    {
        for (float lift = 0f; lift <= 1.2f; lift += 0.6f)
            if (NavMesh.SamplePosition(p + new Vector3(0f, lift, 0f), out var hit, 0.6f, NavMesh.AllAreas)
                && new Vector2(hit.position.X - p.X, hit.position.Z - p.Z).Length() < 0.3f)
            {
                p = new Vector3(p.X, hit.position.Y, p.Z);
                return true;
            }
        return false;
    }

    // An arrow never stands in a wall, a door frame or a piece of furniture.
    bool InSolid(Vector3 at)
    {
        int n = Physics.OverlapSphereNonAlloc(at, ArrowSize * 0.5f, _overlaps);
        for (int i = 0; i < n; i++)
            if (_overlaps[i].IsStaticSolid) return true;
        return false;
    }

    static bool HasMesh() => NavMesh.SamplePosition(Vector3.Zero, out _, 1e6f, NavMesh.AllAreas);

    bool NearItem(Vector3 p, List<Transform> items)
    {
        foreach (var item in items)
        {
            var d = item.position - p;
            if (d.Y > -0.5f && d.Y < Height + 0.6f && Flat(d).Length() < ClearOfItems) return true;
        }
        return false;
    }

    // Puts mark i of the leg at p (making it if the leg has too few); true when one was made.
    bool Use(Leg leg, int i, Vector3 p, Vector3 dir, bool ring)
    {
        bool made = false;
        while (leg.Marks.Count <= i)
        {
            var go = new GameObject($"Mark{leg.Marks.Count}");
            go.transform.SetParent(leg.Root, false);
            var r = go.AddComponent<SpriteRenderer>();
            var trail = GetComponent<Trail>();
            r.color = trail != null ? trail.Alpha : Color.white;
            leg.Marks.Add(new Mark { T = go.transform, R = r });
            made = true;
        }
        var m = leg.Marks[i];
        m.Used = true;
        m.Ring = ring;
        m.Way = dir;
        m.R.sprite = ring ? TrailArt.Goal : TrailArt.Arrow;
        float size = ring ? RingSize : ArrowSize;
        m.T.localScale = Vector3.One * (size / 0.5f);
        m.T.position = p;
        // A ring lies flat on the floor; arrows are turned to the camera each frame.
        m.T.rotation = ring ? Rotation.Euler(90f, 0f, 0f) : Rotation.LookRotation(dir, Vector3.UnitY);
        return made;
    }

    static int BakeCount() => Runtime.CurrentOrNull is { } rt ? NavigationSystem.Of(rt).BakeCount : 0;

    protected override void LateUpdate()
    {
        if (_legs.Count == 0) return;
        if (BakeCount() != _bakeSeen) Layout();
        var player = GameManager.instance != null ? GameManager.instance.Player : null;
        bool play = player == null || player.activeInHierarchy;
        // Laid out again as play first starts: the level's items and props are in place by then.
        if (play && !_played) { _played = true; Layout(); }
        if (play != _shown) { _shown = play; ShowLeg(); }
        if (!play) return;
        if (_current + 1 < _legs.Count && player != null && LegDone(_legs[_current], player.transform.position))
        {
            _current++;
            ShowLeg();
        }
        Face();
    }

    bool LegDone(Leg leg, Vector3 player)
    {
        var d = player - leg.End;
        bool there = Flat(d).Length() <= ReachedWithin && MathF.Abs(d.Y) < 1.5f;
        if (leg.Items.Count == 0) return there;
        foreach (var (item, at) in leg.Items)
            if (item == null || !item.gameObject.activeInHierarchy || Vector3.Distance(item.position, at) > TakenDistance) return true;
        // Been there and gone on without it (the item there was not the one needed): the way goes on too.
        leg.Visited |= there;
        return leg.Visited && Flat(d).Length() > LeftBehind;
    }

    void Show(bool on)
    {
        _shown = on;
        ShowLeg();
    }

    void ShowLeg()
    {
        for (int l = 0; l < _legs.Count; l++)
            foreach (var m in _legs[l].Marks)
                m.R.Enabled = _shown && l == _current && m.Used;
    }

    // Each arrow faces the camera and points along the way as the camera sees it: ahead is up
    // the screen, a bend leans left or right.
    void Face()
    {
        var cam = Camera.main;
        if (cam == null) return;
        var eye = cam.transform.position;
        foreach (var m in _legs[_current].Marks)
        {
            if (!m.Used || m.Ring) continue;
            var toMark = m.T.position - eye;
            if (toMark.LengthSquared() < 1e-4f) continue;
            var f = Vector3.Normalize(toMark);
            var up = m.Way - f * Vector3.Dot(m.Way, f);
            if (up.LengthSquared() < 0.04f) up += Vector3.UnitY * 0.2f;
            m.T.rotation = Rotation.LookRotation(f, up);
            // The one being walked past shrinks away rather than filling the view.
            float near = Math.Clamp((toMark.Length() - 0.4f) / 0.8f, 0.3f, 1f);
            m.T.localScale = Vector3.One * (ArrowSize / 0.5f * near);
        }
    }
}
