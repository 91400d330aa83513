// The bake: static solid boxes → voxel columns → walkable floor cells → cells kept clear of
// walls and drops by the agent radius → rectangles with border links.
//
// Walkability follows the usual voxel rules: a span's top is walkable if the surface forming
// it is no steeper than the slope limit, it has the agent's height free above it, and no
// neighbour drops away by more than the climb height (a ledge). Neighbouring floors connect
// when their heights differ by at most the climb and the agent fits between both. Cells are
// then eroded by the radius from the border of the connected floor. Boxes are rasterised
// conservatively (a column touched is covered), which already moves walls up to a cell
// toward the agent, so the erosion keeps cells whose centre is at least radius − half a cell
// from that border (measured to the border's segments, so convex corners are not cut short).
using System.Diagnostics;
using System.Numerics;

namespace Compline.Engine;

internal static class NavMeshBuilder
{
    const float ClimbSlack = 1e-3f;

    public static NavMeshData? Build(IReadOnlyList<NavBox> boxes, NavMeshBuildSettings settings, out string? warning)
    {
        warning = null;
        if (boxes.Count == 0) return null;
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        foreach (var b in boxes)
        {
            b.WorldBounds(out var lo, out var hi);
            min = Vector3.Min(min, lo); max = Vector3.Max(max, hi);
        }
        float cs = MathF.Max(0.01f, settings.cellSize);
        float margin = 2 * cs;
        float sx = max.X - min.X + 2 * margin, sz = max.Z - min.Z + 2 * margin;
        double columns = Math.Ceiling(sx / cs) * Math.Ceiling(sz / cs);
        if (columns > settings.maxColumns)
        {
            float grown = cs * MathF.Sqrt((float)(columns / settings.maxColumns)) * 1.01f;
            warning = $"Navigation: the level spans {sx:0} x {sz:0} m; sampled with {grown:0.00} m cells instead of {cs:0.00} m";
            cs = grown;
            margin = 2 * cs;
            sx = max.X - min.X + 2 * margin; sz = max.Z - min.Z + 2 * margin;
        }
        int w = Math.Max(1, (int)MathF.Ceiling(sx / cs)), d = Math.Max(1, (int)MathF.Ceiling(sz / cs));
        float ox = min.X - margin, oz = min.Z - margin;

        var hf = new NavMeshHeightfield(w, d, ox, oz, cs, settings.agentClimb, settings.agentSlope);
        foreach (var b in boxes) hf.Rasterize(b);
        FilterLowHangingObstacles(hf, settings.agentClimb);
        FilterLedges(hf, settings.agentHeight, settings.agentClimb);
        FilterLowHeight(hf, settings.agentHeight);
        var data = Compact(hf, settings, cs);
        Erode(data, settings, cs);
        RemoveSmallRegions(data, settings, cs);
        data.BuildAllRects();
        return data;
    }

    static float Top(NavMeshHeightfield hf, int s) => hf.Next[s] >= 0 ? hf.Min[hf.Next[s]] : float.PositiveInfinity;

    // A low unwalkable span on a walkable one (a kerb) can be stepped onto.
    static void FilterLowHangingObstacles(NavMeshHeightfield hf, float climb)
    {
        for (int col = 0; col < hf.Heads.Length; col++)
        {
            bool prevWalk = false;
            float prevMax = 0;
            for (int s = hf.Heads[col]; s != -1; s = hf.Next[s])
            {
                bool walk = hf.Walk[s];
                if (!walk && prevWalk && hf.Max[s] - prevMax <= climb) hf.Walk[s] = true;
                prevWalk = walk;
                prevMax = hf.Max[s];
            }
        }
    }

    static void FilterLedges(NavMeshHeightfield hf, float height, float climb)
    {
        int w = hf.Width, d = hf.Depth;
        for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++)
                for (int s = hf.Heads[z * w + x]; s != -1; s = hf.Next[s])
                {
                    if (!hf.Walk[s]) continue;
                    float bot = hf.Max[s], top = Top(hf, s);
                    float minh = float.PositiveInfinity, asmin = bot, asmax = bot;
                    for (int dir = 0; dir < 4; dir++)
                    {
                        int nx = x + NavMeshData.Dx[dir], nz = z + NavMeshData.Dz[dir];
                        if ((uint)nx >= (uint)w || (uint)nz >= (uint)d) { minh = float.NegativeInfinity; break; }
                        int ns = hf.Heads[nz * w + nx];
                        // The open space under the neighbour's lowest span is a drop.
                        float ntop = ns != -1 ? hf.Min[ns] : float.PositiveInfinity;
                        if (MathF.Min(top, ntop) - bot > height) { minh = float.NegativeInfinity; break; }
                        for (; ns != -1; ns = hf.Next[ns])
                        {
                            float nbot = hf.Max[ns];
                            ntop = Top(hf, ns);
                            if (MathF.Min(top, ntop) - MathF.Max(bot, nbot) > height)
                            {
                                float dh = nbot - bot;
                                minh = MathF.Min(minh, dh);
                                if (MathF.Abs(dh) <= climb + ClimbSlack) { asmin = MathF.Min(asmin, nbot); asmax = MathF.Max(asmax, nbot); }
                            }
                        }
                    }
                    // A little slack: steps of exactly half the climb up and down stay walkable despite rounding.
                    if (minh < -climb - ClimbSlack || asmax - asmin > climb + ClimbSlack) hf.Walk[s] = false;
                }
    }

    static void FilterLowHeight(NavMeshHeightfield hf, float height)
    {
        for (int col = 0; col < hf.Heads.Length; col++)
            for (int s = hf.Heads[col]; s != -1; s = hf.Next[s])
                if (hf.Walk[s] && Top(hf, s) - hf.Max[s] < height) hf.Walk[s] = false;
    }

    static NavMeshData Compact(NavMeshHeightfield hf, NavMeshBuildSettings st, float cs)
    {
        int w = hf.Width, d = hf.Depth, cols = w * d;
        var colStart = new int[cols];
        var colCount = new byte[cols];
        int n = 0;
        for (int col = 0; col < cols; col++)
        {
            colStart[col] = n;
            int k = 0;
            for (int s = hf.Heads[col]; s != -1; s = hf.Next[s]) if (hf.Walk[s] && k < 255) k++;
            colCount[col] = (byte)k;
            n += k;
        }
        var floor = new float[n];
        var ceil = new float[n];
        var cellCol = new int[n];
        for (int col = 0; col < cols; col++)
        {
            int i = colStart[col], k = 0;
            for (int s = hf.Heads[col]; s != -1 && k < colCount[col]; s = hf.Next[s])
            {
                if (!hf.Walk[s]) continue;
                floor[i] = hf.Max[s]; ceil[i] = Top(hf, s); cellCol[i] = col;
                i++; k++;
            }
        }
        var conn = new int[n * 4];
        Array.Fill(conn, -1);
        float climb = st.agentClimb, height = st.agentHeight;
        for (int col = 0; col < cols; col++)
        {
            int x = col % w, z = col / w;
            for (int c = colStart[col], e = c + colCount[col]; c < e; c++)
                for (int dir = 0; dir < 4; dir++)
                {
                    int nx = x + NavMeshData.Dx[dir], nz = z + NavMeshData.Dz[dir];
                    if ((uint)nx >= (uint)w || (uint)nz >= (uint)d) continue;
                    int ncol = nz * w + nx;
                    int best = -1;
                    float bestDh = float.PositiveInfinity;
                    for (int m = colStart[ncol], me = m + colCount[ncol]; m < me; m++)
                    {
                        float dh = MathF.Abs(floor[m] - floor[c]);
                        if (dh > climb + ClimbSlack) continue;
                        if (MathF.Min(ceil[c], ceil[m]) - MathF.Max(floor[c], floor[m]) < height) continue;
                        if (dh < bestDh) { bestDh = dh; best = m; }
                    }
                    conn[c * 4 + dir] = best;
                }
        }
        var walkable = new bool[n];
        Array.Fill(walkable, true);
        return new NavMeshData(st, cs, hf.OriginX, hf.OriginZ, w, d, colStart, colCount, floor, cellCol, conn, walkable);
    }

    // Distance from each cell centre to the border of the connected floor (the cell sides with
    // no neighbour), found by passing the nearest border segment on to neighbouring cells in
    // two raster sweeps, diagonals included, so that convex corners are measured to the
    // corner point. Cells nearer than radius - half a cell are dropped.
    static void Erode(NavMeshData data, NavMeshBuildSettings st, float cs)
    {
        float keep = st.agentRadius - cs * 0.5f;
        if (keep <= 0f) return;
        int n = data.CellCount;
        var conn = data.Conn;
        var seg = new float[n * 4];
        var d2 = new float[n];
        float ox = data.OriginX, oz = data.OriginZ;
        int w = data.Width;
        for (int c = 0; c < n; c++)
        {
            d2[c] = float.PositiveInfinity;
            int col = data.CellCol[c], x = col % w, z = col / w;
            for (int dir = 0; dir < 4; dir++)
            {
                if (conn[c * 4 + dir] >= 0) continue;
                float x0 = ox + x * cs, x1 = x0 + cs, z0 = oz + z * cs, z1 = z0 + cs;
                switch (dir)
                {
                    case 0: Set(seg, c, x0, z0, x0, z1); break;
                    case 2: Set(seg, c, x1, z0, x1, z1); break;
                    case 3: Set(seg, c, x0, z0, x1, z0); break;
                    default: Set(seg, c, x0, z1, x1, z1); break;
                }
                d2[c] = cs * cs * 0.25f;
                break;
            }
        }
        // Cells are stored column by column, columns row by row: index order is a raster scan.
        for (int c = 0; c < n; c++)
        {
            int a = conn[c * 4 + 0];
            if (a >= 0) { Relax(c, a); int aa = conn[a * 4 + 3]; if (aa >= 0) Relax(c, aa); }
            a = conn[c * 4 + 3];
            if (a >= 0) { Relax(c, a); int aa = conn[a * 4 + 2]; if (aa >= 0) Relax(c, aa); }
        }
        for (int c = n - 1; c >= 0; c--)
        {
            int a = conn[c * 4 + 2];
            if (a >= 0) { Relax(c, a); int aa = conn[a * 4 + 1]; if (aa >= 0) Relax(c, aa); }
            a = conn[c * 4 + 1];
            if (a >= 0) { Relax(c, a); int aa = conn[a * 4 + 0]; if (aa >= 0) Relax(c, aa); }
        }
        data.NearestBorder = seg;
        float keep2 = (keep - 1e-4f) * (keep - 1e-4f);
        for (int c = 0; c < n; c++)
        {
            data.Clearance[c] = MathF.Sqrt(d2[c]);
            if (d2[c] < keep2) data.Walkable[c] = false;
        }

        void Relax(int c, int from)
        {
            if (float.IsPositiveInfinity(d2[from])) return;
            int col = data.CellCol[c];
            float px = ox + (col % w + 0.5f) * cs, pz = oz + (col / w + 0.5f) * cs;
            int f = from * 4;
            float ax = seg[f], az = seg[f + 1], bx = seg[f + 2], bz = seg[f + 3];
            float dx = bx - ax, dz = bz - az, len = dx * dx + dz * dz;
            float t = len > 0 ? Math.Clamp(((px - ax) * dx + (pz - az) * dz) / len, 0f, 1f) : 0f;
            float qx = ax + dx * t - px, qz = az + dz * t - pz, dd = qx * qx + qz * qz;
            if (dd >= d2[c]) return;
            d2[c] = dd;
            int k = c * 4;
            seg[k] = ax; seg[k + 1] = az; seg[k + 2] = bx; seg[k + 3] = bz;
        }

        static void Set(float[] seg, int c, float ax, float az, float bx, float bz)
        {
            int k = c * 4;
            seg[k] = ax; seg[k + 1] = az; seg[k + 2] = bx; seg[k + 3] = bz;
        }
    }

    static void RemoveSmallRegions(NavMeshData data, NavMeshBuildSettings st, float cs)
    {
        int minCells = (int)MathF.Ceiling(st.minRegionArea / (cs * cs));
        if (minCells <= 1) return;
        int n = data.CellCount;
        var region = new int[n];
        Array.Fill(region, -1);
        var queue = new int[Math.Max(1, n)];
        var members = new List<int>();
        int next = 0;
        for (int seed = 0; seed < n; seed++)
        {
            if (!data.Walkable[seed] || region[seed] >= 0) continue;
            int head = 0, tail = 0;
            queue[tail++] = seed;
            region[seed] = next;
            members.Clear();
            while (head < tail)
            {
                int c = queue[head++];
                members.Add(c);
                for (int dir = 0; dir < 4; dir++)
                {
                    int m = data.Conn[c * 4 + dir];
                    if (m < 0 || !data.Walkable[m] || region[m] >= 0) continue;
                    region[m] = next;
                    queue[tail++] = m;
                }
            }
            if (members.Count < minCells) foreach (var c in members) data.Walkable[c] = false;
            next++;
        }
    }

    /// <summary>Times a bake (milliseconds), for the log and benchmarks.</summary>
    public static NavMeshData? BuildTimed(IReadOnlyList<NavBox> boxes, NavMeshBuildSettings settings, out string? warning, out double ms)
    {
        long t0 = Stopwatch.GetTimestamp();
        var data = Build(boxes, settings, out warning);
        ms = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        return data;
    }
}
