// Path search over the rectangles: A* from the start rectangle to the goal's, each node
// entered at the nearest point of the shared border, falling back to the reachable rectangle
// nearest the goal (a partial path). The corridor of rectangles is then string-pulled (the
// funnel algorithm) through the borders, inset half a cell so that corners keep the same
// clearance as the cells' centres.
using System.Numerics;

namespace Compline.Engine;

internal sealed partial class NavMeshData
{
    float[] _g = Array.Empty<float>();
    int[] _parent = Array.Empty<int>(), _parentLink = Array.Empty<int>(), _seen = Array.Empty<int>(), _done = Array.Empty<int>();
    Vector3[] _entry = Array.Empty<Vector3>();
    int _gen;
    int[] _heapNode = new int[256];
    float[] _heapF = new float[256];
    int _heapCount;
    Vector3[] _portalL = new Vector3[64], _portalR = new Vector3[64];

    const float HeuristicWeight = 1.5f;

    /// <summary>Rectangles expanded by the last search (benchmarks read it).</summary>
    public int LastExpanded { get; private set; }

    void EnsureWorkspace()
    {
        if (_g.Length >= RectCapacity) return;
        int n = Math.Max(RectCapacity, 64);
        _g = new float[n]; _parent = new int[n]; _parentLink = new int[n]; _seen = new int[n]; _done = new int[n]; _entry = new Vector3[n];
        _gen = 0;
    }

    void HeapPush(int node, float f)
    {
        if (_heapCount == _heapNode.Length) { Array.Resize(ref _heapNode, _heapCount * 2); Array.Resize(ref _heapF, _heapCount * 2); }
        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heapF[p] <= f) break;
            _heapNode[i] = _heapNode[p]; _heapF[i] = _heapF[p];
            i = p;
        }
        _heapNode[i] = node; _heapF[i] = f;
    }

    int HeapPop(out float f)
    {
        int top = _heapNode[0];
        f = _heapF[0];
        int last = --_heapCount;
        if (last > 0)
        {
            int n = _heapNode[last]; float nf = _heapF[last];
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1;
                if (l >= last) break;
                int m = l + 1 < last && _heapF[l + 1] < _heapF[l] ? l + 1 : l;
                if (_heapF[m] >= nf) break;
                _heapNode[i] = _heapNode[m]; _heapF[i] = _heapF[m];
                i = m;
            }
            _heapNode[i] = n; _heapF[i] = nf;
        }
        return top;
    }

    /// <summary>
    /// Finds the corridor of rectangles from <paramref name="startRect"/> toward <paramref name="end"/> (in
    /// <paramref name="endRect"/>, or -1 when the goal is off the mesh). <paramref name="links"/>[i] is the index, in
    /// the links of corridor[i], of the border crossed to corridor[i + 1].
    /// </summary>
    public NavMeshPathStatus FindCorridor(Vector3 start, int startRect, Vector3 end, int endRect, int areaMask, List<int> corridor, List<int> links, out Vector3 endPoint)
    {
        corridor.Clear(); links.Clear();
        endPoint = end;
        LastExpanded = 0;
        if (startRect < 0 || !Rects[startRect].Alive) return NavMeshPathStatus.PathInvalid;
        if (startRect == endRect) { corridor.Add(startRect); return NavMeshPathStatus.PathComplete; }
        // A goal off the mesh or on another island: aim for the start island's rectangle nearest to it.
        bool partial = false;
        int goal = endRect;
        if (goal < 0 || ComponentOf(goal) != ComponentOf(startRect) || !AreaOk(goal, areaMask))
        {
            partial = true;
            goal = NearestRectOfIsland(end, ComponentOf(startRect), areaMask);
            endPoint = ClampToRect(end, goal);
            if (goal == startRect) { corridor.Add(startRect); return NavMeshPathStatus.PathPartial; }
        }
        EnsureWorkspace();
        if (++_gen == int.MaxValue) { Array.Clear(_seen); Array.Clear(_done); _gen = 1; }
        int gen = _gen;
        _heapCount = 0;
        var target = partial ? endPoint : end;
        _seen[startRect] = gen; _g[startRect] = 0; _parent[startRect] = -1; _entry[startRect] = start;
        HeapPush(startRect, Vector3.Distance(start, target));
        int best = startRect;
        float bestDist = float.PositiveInfinity;
        bool reached = false;
        while (_heapCount > 0)
        {
            int n = HeapPop(out _);
            if (_done[n] == gen) continue;
            _done[n] = gen;
            LastExpanded++;
            if (n == goal) { reached = true; break; }
            var pos = _entry[n];
            var list = Links[n];
            for (int li = 0; li < list.Count; li++)
            {
                var l = list[li];
                int m = l.To;
                if (_done[m] == gen || !Rects[m].Alive || !AreaOk(m, areaMask)) continue;
                var p = NearestOnSegment(l.Lo, l.Hi, pos);
                float g = _g[n] + Vector3.Distance(pos, p);
                if (_seen[m] == gen && g >= _g[m]) continue;
                _seen[m] = gen; _g[m] = g; _parent[m] = n; _parentLink[m] = li; _entry[m] = p;
                float h = Vector3.Distance(p, target);
                // Weighted toward the goal: far fewer rectangles expanded on open ground, and the funnel
                // straightens what little the corridor gives away.
                HeapPush(m, g + h * HeuristicWeight);
                if (h < bestDist) { bestDist = h; best = m; }
            }
        }
        // Islands are kept up to date, so this is only a guard: stop where the search got nearest.
        if (!reached) { goal = best; partial = true; endPoint = ClampToRect(end, best); }
        for (int n = goal; n >= 0; n = _parent[n]) corridor.Add(n);
        corridor.Reverse();
        for (int i = 1; i < corridor.Count; i++) links.Add(_parentLink[corridor[i]]);
        return partial ? NavMeshPathStatus.PathPartial : NavMeshPathStatus.PathComplete;
    }

    int NearestRectOfIsland(Vector3 p, int island, int areaMask)
    {
        int best = -1;
        float bestD = float.PositiveInfinity;
        for (int r = 0; r < RectCapacity; r++)
        {
            ref var R = ref Rects[r];
            if (!R.Alive || _component[r] != island || !AreaOk(r, areaMask)) continue;
            float x0 = OriginX + R.X0 * CellSize, x1 = OriginX + (R.X1 + 1) * CellSize;
            float z0 = OriginZ + R.Z0 * CellSize, z1 = OriginZ + (R.Z1 + 1) * CellSize;
            float dx = p.X < x0 ? x0 - p.X : p.X > x1 ? p.X - x1 : 0;
            float dz = p.Z < z0 ? z0 - p.Z : p.Z > z1 ? p.Z - z1 : 0;
            float dy = p.Y < R.MinY ? R.MinY - p.Y : p.Y > R.MaxY ? p.Y - R.MaxY : 0;
            float d = dx * dx + dy * dy + dz * dz;
            if (d < bestD) { bestD = d; best = r; }
        }
        return best;
    }

    static Vector3 NearestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z, len = dx * dx + dz * dz;
        float t = len > 1e-12f ? Math.Clamp(((p.X - a.X) * dx + (p.Z - a.Z) * dz) / len, 0f, 1f) : 0f;
        return a + (b - a) * t;
    }

    /// <summary>The inset end points of a border crossing (low and high along the side), with floor heights.</summary>
    void PortalPoints(int rect, in NavLink l, out Vector3 lo, out Vector3 hi)
    {
        ref var R = ref Rects[rect];
        int side = l.Side;
        bool xSide = (side & 1) == 0;
        float edge = side switch
        {
            0 => OriginX + R.X0 * CellSize,
            2 => OriginX + (R.X1 + 1) * CellSize,
            3 => OriginZ + R.Z0 * CellSize,
            _ => OriginZ + (R.Z1 + 1) * CellSize,
        };
        int ex = side == 0 ? R.X0 : R.X1, ez = side == 3 ? R.Z0 : R.Z1;
        float ya = BorderHeight(rect, xSide ? ex : l.A, xSide ? l.A : ez, side);
        float yb = BorderHeight(rect, xSide ? ex : l.B, xSide ? l.B : ez, side);
        if (xSide)
        {
            lo = new Vector3(edge, ya, OriginZ + (l.A + 0.5f) * CellSize);
            hi = new Vector3(edge, yb, OriginZ + (l.B + 0.5f) * CellSize);
        }
        else
        {
            lo = new Vector3(OriginX + (l.A + 0.5f) * CellSize, ya, edge);
            hi = new Vector3(OriginX + (l.B + 0.5f) * CellSize, yb, edge);
        }
    }

    float BorderHeight(int rect, int ix, int iz, int side)
    {
        int c = CellOfRect(ix, iz, rect);
        if (c < 0) return Rects[rect].MinY;
        int n = Conn[c * 4 + side];
        return n >= 0 ? (Floor[c] + Floor[n]) * 0.5f : Floor[c];
    }

    /// <summary>Left and right end of a crossing as seen travelling out of <paramref name="rect"/> through it.</summary>
    void Portal(int rect, in NavLink l, out Vector3 left, out Vector3 right)
    {
        var lo = l.Lo; var hi = l.Hi;
        // Facing +x the right hand is -z; facing +z it is +x (left-handed, +y up).
        switch (l.Side)
        {
            case 2: left = hi; right = lo; break;
            case 0: left = lo; right = hi; break;
            case 1: left = lo; right = hi; break;
            default: left = hi; right = lo; break;
        }
    }

    static float TriArea2(Vector3 a, Vector3 b, Vector3 c)
        => (c.X - a.X) * (b.Z - a.Z) - (b.X - a.X) * (c.Z - a.Z);

    static bool Same(Vector3 a, Vector3 b) => (a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z) < 1e-8f;

    /// <summary>The corner points of the shortest way from <paramref name="start"/> to <paramref name="end"/> through the corridor, from corridor index <paramref name="from"/>.</summary>
    /// <remarks><paramref name="thorough"/>: try straight-line shortcuts past every corner (a new path), not only past corners close together (a quick update).</remarks>
    public void StringPull(Vector3 start, Vector3 end, List<int> corridor, List<int> links, int from, List<Vector3> corners, bool thorough = true)
    {
        corners.Clear();
        int n = corridor.Count - from;
        if (n <= 0) return;
        int np = n + 1;
        if (_portalL.Length < np) { _portalL = new Vector3[np * 2]; _portalR = new Vector3[np * 2]; }
        _portalL[0] = _portalR[0] = start;
        for (int i = 0; i < n - 1; i++)
        {
            int r = corridor[from + i];
            var l = Links[r][links[from + i]];
            Portal(r, l, out _portalL[i + 1], out _portalR[i + 1]);
        }
        _portalL[n] = _portalR[n] = end;

        corners.Add(start);
        Vector3 apex = start, pl = start, pr = start;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        int guard = np * 4 + 16;
        for (int i = 1; i < np && guard-- > 0; i++)
        {
            var left = _portalL[i]; var right = _portalR[i];
            if (TriArea2(apex, pr, right) <= 0f)
            {
                if (Same(apex, pr) || TriArea2(apex, pl, right) > 0f) { pr = right; rightIndex = i; }
                else
                {
                    apex = pl; apexIndex = leftIndex;
                    if (!Same(corners[^1], apex)) corners.Add(apex);
                    pl = pr = apex; leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (TriArea2(apex, pl, left) >= 0f)
            {
                if (Same(apex, pl) || TriArea2(apex, pr, left) < 0f) { pl = left; leftIndex = i; }
                else
                {
                    apex = pr; apexIndex = rightIndex;
                    if (!Same(corners[^1], apex)) corners.Add(apex);
                    pl = pr = apex; leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        if (!Same(corners[^1], end) || corners.Count == 1) corners.Add(end);
        else corners[^1] = end;
        Shortcut(corners, thorough);
    }

    // The funnel can only straighten within the corridor; where the corridor zigzags between
    // rectangles (around a corner where four meet, or where the goal-bound search cut across
    // open ground) a corner is dropped if the straight line past it stays on connected cells and
    // as far from the floor's border as kept cells are. A quick update only tries corners close
    // to a neighbour (the four-rectangle kinks).
    void Shortcut(List<Vector3> corners, bool thorough)
    {
        if (corners.Count < 3) return;
        int write = 1, i = 0;
        for (int k = 1; k < corners.Count; k++)
        {
            bool last = k == corners.Count - 1;
            if (!last && (thorough || Near(corners[k], corners[i]) || Near(corners[k], corners[k + 1])) && Visible(corners[i], corners[k + 1])) continue;
            corners[write++] = corners[k];
            i = k;
        }
        corners.RemoveRange(write, corners.Count - write);
    }

    static bool Near(Vector3 a, Vector3 b) => (a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z) < 1f;

    float SegmentDistance(Vector3 a, Vector3 b, int cell)
    {
        if (NearestBorder.Length == 0 || float.IsPositiveInfinity(Clearance[cell])) return float.PositiveInfinity;
        int k = cell * 4;
        var p = new Vector2(a.X, a.Z); var q = new Vector2(b.X, b.Z);
        var u = new Vector2(NearestBorder[k], NearestBorder[k + 1]); var v = new Vector2(NearestBorder[k + 2], NearestBorder[k + 3]);
        if (SegmentsCross(p, q, u, v)) return 0f;
        return MathF.Min(MathF.Min(PointSegment(p, u, v), PointSegment(q, u, v)), MathF.Min(PointSegment(u, p, q), PointSegment(v, p, q)));
    }

    static float PointSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float l = ab.LengthSquared();
        float t = l > 1e-12f ? Math.Clamp(Vector2.Dot(p - a, ab) / l, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        static float Cr(Vector2 o, Vector2 p, Vector2 q) => (p.X - o.X) * (q.Y - o.Y) - (p.Y - o.Y) * (q.X - o.X);
        float d1 = Cr(c, d, a), d2 = Cr(c, d, b), d3 = Cr(a, b, c), d4 = Cr(a, b, d);
        return ((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0));
    }

    /// <summary>Whether a straight walk from a to b over connected cells stays on the mesh with full clearance.</summary>
    bool Visible(Vector3 a, Vector3 b)
    {
        int c = FindCell(a, Settings.agentClimb + 0.05f);
        if (c < 0) return false;
        float fx = (a.X - OriginX) / CellSize, fz = (a.Z - OriginZ) / CellSize;
        float tx = (b.X - OriginX) / CellSize, tz = (b.Z - OriginZ) / CellSize;
        int ix = (int)MathF.Floor(fx), iz = (int)MathF.Floor(fz);
        int ex = (int)MathF.Floor(tx), ez = (int)MathF.Floor(tz);
        float dx = tx - fx, dz = tz - fz;
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        float tdx = dx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity, tdz = dz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float nx = dx != 0 ? (dx > 0 ? (ix + 1 - fx) : (fx - ix)) * tdx : float.PositiveInfinity;
        float nz = dz != 0 ? (dz > 0 ? (iz + 1 - fz) : (fz - iz)) * tdz : float.PositiveInfinity;
        float keep = Settings.agentRadius - CellSize * 0.5f - 1e-3f;
        int steps = Math.Abs(ex - ix) + Math.Abs(ez - iz) + 2;
        for (int s = 0; s < steps && (ix != ex || iz != ez); s++)
        {
            int dir;
            if (nx < nz) { dir = sx > 0 ? 2 : 0; ix += sx; nx += tdx; }
            else { dir = sz > 0 ? 1 : 3; iz += sz; nz += tdz; }
            c = Conn[c * 4 + dir];
            if (c < 0 || RectOf[c] < 0) return false;
            if (Clearance[c] < keep + CellSize * 1.5f && SegmentDistance(a, b, c) < keep) return false;
        }
        return ix == ex && iz == ez && MathF.Abs(Floor[c] - b.Y) <= Settings.agentClimb + 0.05f;
    }
}
