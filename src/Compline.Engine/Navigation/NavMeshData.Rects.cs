// Rectangles over the walkable, unblocked cells (greedy: grow along +x, then add rows along
// +z while every cell is connected to its left and lower neighbour), their border links, and
// the local rebuild when carving obstacles block or free cells.
using System.Numerics;

namespace Compline.Engine;

internal sealed partial class NavMeshData
{
    /// <summary>
    /// Cell ids of the last accepted row and of the row being tested above it; BuildRectsIn swaps
    /// the two after each row it takes, and enlarges both to the longest allowed side.
    /// </summary>
    int[] _rowA = new int[64], _rowB = new int[64];
    readonly List<int> _created = new(), _touched = new(), _dissolved = new();
    /// <summary>
    /// Surviving rectangles whose links point at dissolved ones or must gain links to new ones.
    /// </summary>
    readonly HashSet<int> _relink = new();

    /// <summary>
    /// A cell stops being eligible once RectOf is set, which keeps rectangles from overlapping.
    /// </summary>
    bool Eligible(int c) => Walkable[c] && Blocked[c] == 0 && RectOf[c] == -1;

    /// <summary>First build: rectangles over the whole grid.</summary>
    public void BuildAllRects()
    {
        _created.Clear();
        BuildRectsIn(0, 0, Width - 1, Depth - 1, _created);
        // Links are read from RectOf of the neighbouring cells, so every rectangle must exist
        // before the first is linked; components in turn need all the links.
        foreach (var r in _created) ComputeLinks(r);
        ComputeComponents();
        MakeRoomForCarving();
    }

    /// <summary>Room for the rectangles and links that doors and props carving in and out make in play, so that allocates nothing.</summary>
    void MakeRoomForCarving()
    {
        const int LinksEach = 8;
        // Twice the ids used so far, at least 256: 100 rectangles give 256 slots, 300 give 600.
        int want = Math.Max(256, RectCapacity * 2);
        if (Rects.Length < want) { Array.Resize(ref Rects, want); Array.Resize(ref Links, want); }
        for (int i = 0; i < Links.Length; i++)
        {
            if (Links[i] is null) Links[i] = new List<NavLink>(LinksEach);
            else if (Links[i].Capacity < LinksEach) Links[i].Capacity = LinksEach;
        }
        if (_component.Length < Rects.Length) Array.Resize(ref _component, Rects.Length);
    }

    /// <summary>
    /// The bounds are inclusive and limit only where a rectangle may start; growth follows the
    /// connections and is not clipped to them.
    /// </summary>
    void BuildRectsIn(int x0, int z0, int x1, int z1, List<int> created)
    {
        // At least 1, so a cell that cannot grow still gets a rectangle of its own.
        int max = Math.Max(1, Settings.maxRectCells);
        if (_rowA.Length < max) { _rowA = new int[max]; _rowB = new int[max]; }
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int col = z * Width + x;
                int s = ColStart[col], e = s + ColCount[col];
                for (int c = s; c < e; c++)
                {
                    if (!Eligible(c)) continue;
                    int w = 1, cur = c;
                    _rowA[0] = c;
                    while (w < max)
                    {
                        // Direction 2 is +x and direction 1 is +z, as in Dx and Dz.
                        int n = Conn[cur * 4 + 2];
                        if (n < 0 || !Eligible(n)) break;
                        _rowA[w++] = n;
                        cur = n;
                    }
                    int id = AllocRect();
                    float minY = float.PositiveInfinity, maxY = float.NegativeInfinity;
                    for (int i = 0; i < w; i++) { RectOf[_rowA[i]] = id; minY = MathF.Min(minY, Floor[_rowA[i]]); maxY = MathF.Max(maxY, Floor[_rowA[i]]); }
                    int h = 1;
                    while (h < max)
                    {
                        bool ok = true;
                        for (int i = 0; i < w; i++)
                        {
                            int n = Conn[_rowA[i] * 4 + 1];
                            // The upper neighbour must also be the +x neighbour of the cell just
                            // placed in the new row; otherwise the row could hold cells side by
                            // side in the grid but not connected to each other.
                            if (n < 0 || !Eligible(n) || (i > 0 && Conn[_rowB[i - 1] * 4 + 2] != n)) { ok = false; break; }
                            _rowB[i] = n;
                        }
                        if (!ok) break;
                        // Cells are claimed only after the whole row has passed, so a row that
                        // fails at its last cell leaves nothing marked and its cells stay free for
                        // later rectangles.
                        for (int i = 0; i < w; i++) { RectOf[_rowB[i]] = id; minY = MathF.Min(minY, Floor[_rowB[i]]); maxY = MathF.Max(maxY, Floor[_rowB[i]]); }
                        (_rowA, _rowB) = (_rowB, _rowA);
                        h++;
                    }
                    // Both corners are inclusive: a start at x = 4 with w = 3 gives X1 = 6.
                    Rects[id] = new NavRect { X0 = x, Z0 = z, X1 = x + w - 1, Z1 = z + h - 1, MinY = minY, MaxY = maxY, Alive = true };
                    created.Add(id);
                }
            }
    }

    /// <summary>
    /// Walks the border cells of each side and joins neighbouring ones that lead to the same
    /// rectangle into one link. If cells 0 to 4 of a side lead to 7, 7, none, 9, 9, the result is a
    /// link to 7 over 0..1 and one to 9 over 3..4.
    /// </summary>
    void ComputeLinks(int r)
    {
        var list = Links[r];
        list.Clear();
        var R = Rects[r];
        for (int side = 0; side < 4; side++)
        {
            // Sides 0 and 2 face -x and +x, so their border runs along z; sides 1 and 3 run along
            // x.
            bool xSide = (side & 1) == 0;
            int k0 = xSide ? R.Z0 : R.X0, k1 = xSide ? R.Z1 : R.X1;
            int runTo = -1, runA = k0;
            for (int k = k0; k <= k1; k++)
            {
                int ix = side == 0 ? R.X0 : side == 2 ? R.X1 : k;
                int iz = side == 3 ? R.Z0 : side == 1 ? R.Z1 : k;
                int c = CellOfRect(ix, iz, r);
                int n = c >= 0 ? Conn[c * 4 + side] : -1;
                int to = n >= 0 ? RectOf[n] : -1;
                if (to == r) to = -1;
                if (to != runTo)
                {
                    if (runTo >= 0) list.Add(MakeLink(r, runTo, side, runA, k - 1));
                    runTo = to;
                    runA = k;
                }
            }
            // The loop closes a run only when the target changes, so one that reaches the corner
            // is closed here.
            if (runTo >= 0) list.Add(MakeLink(r, runTo, side, runA, k1));
        }
    }

    /// <summary>
    /// A and B are inclusive grid indices along the border: z for sides 0 and 2, x for sides 1 and
    /// 3.
    /// </summary>
    NavLink MakeLink(int rect, int to, int side, int a, int b)
    {
        var l = new NavLink { To = to, Side = (byte)side, A = a, B = b };
        PortalPoints(rect, l, out l.Lo, out l.Hi);
        return l;
    }

    /// <summary>Islands of rectangles that reach each other; a goal on another island is reached as near as the start's island allows.</summary>
    int[] _component = Array.Empty<int>();
    readonly Stack<int> _stack = new();

    /// <summary>
    /// Flood fill over the links, one number per island; dead slots keep -1. It relies on links
    /// running both ways, since it only follows them outward.
    /// </summary>
    void ComputeComponents()
    {
        if (_component.Length < RectCapacity) _component = new int[Math.Max(RectCapacity, 64) * 2];
        Array.Fill(_component, -1, 0, RectCapacity);
        int next = 0;
        for (int r = 0; r < RectCapacity; r++)
        {
            if (!Rects[r].Alive || _component[r] >= 0) continue;
            _component[r] = next;
            _stack.Push(r);
            while (_stack.Count > 0)
            {
                int n = _stack.Pop();
                var list = Links[n];
                for (int i = 0; i < list.Count; i++)
                {
                    int m = list[i].To;
                    if (_component[m] >= 0 || !Rects[m].Alive) continue;
                    // Labelled when pushed, not when popped, so no rectangle enters the stack
                    // twice.
                    _component[m] = next;
                    _stack.Push(m);
                }
            }
            next++;
        }
    }

    /// <summary>
    /// The unsigned comparison turns a negative id into a huge one, so -1 is rejected by the same
    /// test as an id past the end.
    /// </summary>
    public int ComponentOf(int rect) => (uint)rect < (uint)_component.Length ? _component[rect] : -1;

    /// <summary>Adds (+1) or removes (-1) one obstacle's cover from cells; collects the cells whose blocked state flipped.</summary>
    public void Carve(List<int> cells, int delta, List<int> flipped)
    {
        foreach (var c in cells)
        {
            bool before = Blocked[c] > 0;
            int v = Blocked[c] + delta;
            Blocked[c] = (ushort)Math.Clamp(v, 0, ushort.MaxValue);
            // Only a change between zero and non-zero counts. With two obstacles over a cell, the
            // count goes 1, 2, 1, 0 and the cell is reported at the first and last step only.
            if (before != Blocked[c] > 0 && Walkable[c]) flipped.Add(c);
        }
    }

    /// <summary>Rebuilds the rectangles over cells whose blocked state flipped, and the links around them.</summary>
    public void ApplyBlockChanges(List<int> flipped)
    {
        if (flipped.Count == 0) return;
        _dissolved.Clear(); _created.Clear(); _relink.Clear();
        int bx0 = int.MaxValue, bz0 = int.MaxValue, bx1 = -1, bz1 = -1;
        foreach (var c in flipped)
        {
            int x = CellX(c), z = CellZ(c);
            bx0 = Math.Min(bx0, x); bz0 = Math.Min(bz0, z); bx1 = Math.Max(bx1, x); bz1 = Math.Max(bz1, z);
            int r = RectOf[c];
            // Only newly blocked cells break up a rectangle; freed cells belong to none and just
            // widen the area to rebuild. The Contains test keeps an id from being freed twice,
            // which would hand it out twice later.
            if (r >= 0 && Blocked[c] > 0 && Rects[r].Alive && !_dissolved.Contains(r)) _dissolved.Add(r);
        }
        foreach (var r in _dissolved)
        {
            var R = Rects[r];
            // Neighbours must be noted now, because FreeRect clears this list.
            foreach (var l in Links[r]) _relink.Add(l.To);
            for (int z = R.Z0; z <= R.Z1; z++)
                for (int x = R.X0; x <= R.X1; x++)
                {
                    int c = CellOfRect(x, z, r);
                    if (c >= 0) RectOf[c] = -1;
                }
            bx0 = Math.Min(bx0, R.X0); bz0 = Math.Min(bz0, R.Z0); bx1 = Math.Max(bx1, R.X1); bz1 = Math.Max(bz1, R.Z1);
        }
        // A separate pass, since a dissolved rectangle may have been noted as the neighbour of
        // another. Freed ids can be reused by the build that follows.
        foreach (var r in _dissolved) { FreeRect(r); _relink.Remove(r); }
        BuildRectsIn(bx0, bz0, bx1, bz1, _created);
        foreach (var r in _created) { ComputeLinks(r); _relink.Remove(r); }
        // Old rectangles beside freed cells had no link to anything dissolved, so they are found
        // through the links of the new ones.
        foreach (var r in _created)
            foreach (var l in Links[r]) if (!_created.Contains(l.To)) _relink.Add(l.To);
        foreach (var r in _relink) if (Rects[r].Alive) ComputeLinks(r);
        ComputeComponents();
        BumpVersion();
    }

    /// <summary>The walkable cells an obstacle box covers, grown by the agent radius, within the agent's height above each floor.</summary>
    public void CollectObstacleCells(in NavBox box, float growBy, List<int> cells)
    {
        cells.Clear();
        box.Axes(out var a0, out var a1, out var a2);
        Span<Vector2> pts = stackalloc Vector2[8];
        Span<Vector2> hull = stackalloc Vector2[17];
        float ymin = float.PositiveInfinity, ymax = float.NegativeInfinity;
        for (int i = 0; i < 8; i++)
        {
            // Each bit of i picks the sign of one axis: i = 5 is +a0, -a1, +a2.
            var p = box.Center + ((i & 1) != 0 ? a0 : -a0) + ((i & 2) != 0 ? a1 : -a1) + ((i & 4) != 0 ? a2 : -a2);
            pts[i] = new Vector2(p.X, p.Z);
            ymin = MathF.Min(ymin, p.Y); ymax = MathF.Max(ymax, p.Y);
        }
        int nh = ConvexHull(pts, hull);
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity, minZ = float.PositiveInfinity, maxZ = float.NegativeInfinity;
        for (int i = 0; i < nh; i++) { minX = MathF.Min(minX, hull[i].X); maxX = MathF.Max(maxX, hull[i].X); minZ = MathF.Min(minZ, hull[i].Y); maxZ = MathF.Max(maxZ, hull[i].Y); }
        int x0 = Math.Max(0, (int)MathF.Floor((minX - growBy - OriginX) / CellSize));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((maxX + growBy - OriginX) / CellSize));
        int z0 = Math.Max(0, (int)MathF.Floor((minZ - growBy - OriginZ) / CellSize));
        int z1 = Math.Min(Depth - 1, (int)MathF.Floor((maxZ + growBy - OriginZ) / CellSize));
        float height = Settings.agentHeight;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(OriginX + (x + 0.5f) * CellSize, OriginZ + (z + 0.5f) * CellSize);
                // The index range is only a coarse bounding rectangle; this test rounds the grown
                // corners.
                if (DistanceToHull(p, hull[..nh]) >= growBy) continue;
                int col = z * Width + x;
                int s = ColStart[col], e = s + ColCount[col];
                for (int c = s; c < e; c++)
                {
                    // Blocked is not consulted, so a cell already covered by another obstacle is
                    // still listed and counted for this one.
                    if (!Walkable[c]) continue;
                    float f = Floor[c];
                    // The box must overlap the space from the floor to the agent's height. A top
                    // flush with the floor does not block, nor does an underside exactly at head
                    // height.
                    if (ymax > f + 0.01f && ymin < f + height) cells.Add(c);
                }
            }
    }

    // Andrew's monotone chain; collinear points are dropped, so a flat box gives a segment.
    static int ConvexHull(Span<Vector2> pts, Span<Vector2> hull)
    {
        int n = pts.Length;
        for (int i = 1; i < n; i++)
        {
            var v = pts[i];
            int j = i - 1;
            // Insertion sort by X, then Y, done in place, so the caller's points are reordered.
            while (j >= 0 && (pts[j].X > v.X || (pts[j].X == v.X && pts[j].Y > v.Y))) { pts[j + 1] = pts[j]; j--; }
            pts[j + 1] = v;
        }
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 1e-9f) k--;
            hull[k++] = pts[i];
        }
        // The second chain runs back from the next-to-last point; t stops it from popping corners
        // of the first chain.
        for (int i = n - 2, t = k + 1; i >= 0; i--)
        {
            while (k >= t && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 1e-9f) k--;
            hull[k++] = pts[i];
        }
        // The closing point repeats the first one. The corners run counter-clockwise in (X, Y),
        // which DistanceToHull needs.
        if (k > 1) k--;
        return k;
    }

    /// <summary>
    /// Positive when b lies to the left of the line from o to a: (0,0), (1,0), (0,1) gives 1.
    /// </summary>
    static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    static float DistanceToHull(Vector2 p, ReadOnlySpan<Vector2> hull)
    {
        int n = hull.Length;
        if (n == 1) return Vector2.Distance(p, hull[0]);
        if (n >= 3)
        {
            bool inside = true;
            // Inside means not to the right of any edge; fewer than three corners have no
            // interior, so they go straight to the edge distances.
            for (int i = 0; i < n && inside; i++) if (Cross(hull[i], hull[(i + 1) % n], p) < 0) inside = false;
            if (inside) return 0f;
        }
        float best = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            var a = hull[i]; var b = hull[(i + 1) % n];
            var ab = b - a;
            // Position of the nearest point along the edge, held to its ends: for an edge from
            // (0,0) to (4,0) and p = (6,0), 1.5 becomes 1 and the distance is 2. An edge of almost
            // no length counts as its start point, avoiding a division by zero.
            float t = ab.LengthSquared() > 1e-12f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }
}
