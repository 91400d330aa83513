// The voxel columns of a bake: for each (x, z) column an ordered list of solid spans, each
// with the height of its bottom and top and whether its top surface is walkable. Boxes are
// rasterised conservatively (every column a box touches gets its span), so thin walls leave
// no holes. Spans that touch or overlap merge; the merged top keeps the walkability of the
// surface that forms it.
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Compline.Engine;

internal sealed class NavMeshHeightfield
{
    // Spans closer than this vertically are one solid (a wall standing on a floor slab).
    const float TouchGap = 0.02f;

    public readonly int Width, Depth;
    public readonly float OriginX, OriginZ, CellSize;
    public readonly int[] Heads;
    public float[] Min = new float[1024], Max = new float[1024];
    public bool[] Walk = new bool[1024];
    public int[] Next = new int[1024];
    int _count, _free = -1;
    readonly float _mergeThreshold, _cosSlope;

    public NavMeshHeightfield(int width, int depth, float originX, float originZ, float cellSize, float mergeThreshold, float maxSlopeDegrees)
    {
        Width = width; Depth = depth; OriginX = originX; OriginZ = originZ; CellSize = cellSize;
        Heads = new int[width * depth];
        Array.Fill(Heads, -1);
        _mergeThreshold = mergeThreshold;
        _cosSlope = MathF.Cos(maxSlopeDegrees * Mathf.Deg2Rad);
    }

    int Alloc()
    {
        if (_free >= 0) { int f = _free; _free = Next[f]; return f; }
        if (_count == Min.Length)
        {
            int n = _count * 2;
            Array.Resize(ref Min, n); Array.Resize(ref Max, n); Array.Resize(ref Walk, n); Array.Resize(ref Next, n);
        }
        return _count++;
    }

    void Release(int s) { Next[s] = _free; _free = s; }

    /// <summary>Adds a solid span to a column, merging it with the spans it touches.</summary>
    public void AddSpan(int col, float min, float max, bool walkable)
    {
        int s = Alloc();
        Min[s] = min; Max[s] = max; Walk[s] = walkable;
        int prev = -1, cur = Heads[col];
        while (cur != -1)
        {
            if (Min[cur] > Max[s] + TouchGap) break;
            if (Max[cur] < Min[s] - TouchGap) { prev = cur; cur = Next[cur]; continue; }
            if (Min[cur] < Min[s]) Min[s] = Min[cur];
            // The surface on top decides walkability; tops at the same height (a floor's edge
            // under a wall's side) count as walkable if either is.
            if (Max[cur] > Max[s] + _mergeThreshold) Walk[s] = Walk[cur];
            else if (Max[cur] >= Max[s] - _mergeThreshold) Walk[s] |= Walk[cur];
            if (Max[cur] > Max[s]) Max[s] = Max[cur];
            int nx = Next[cur];
            Release(cur);
            if (prev == -1) Heads[col] = nx; else Next[prev] = nx;
            cur = nx;
        }
        Next[s] = cur;
        if (prev == -1) Heads[col] = s; else Next[prev] = s;
    }

    public void Rasterize(in NavBox box)
    {
        box.Axes(out var a0, out var a1, out var a2);
        // A box with an axis (nearly) vertical is a prism: a footprint with one height range.
        var r = box.Rotation;
        int up = MathF.Abs(Vector3.Transform(Vector3.UnitY, r).Y) > 0.9998f ? 1
               : MathF.Abs(Vector3.Transform(Vector3.UnitX, r).Y) > 0.9998f ? 0
               : MathF.Abs(Vector3.Transform(Vector3.UnitZ, r).Y) > 0.9998f ? 2 : -1;
        if (up >= 0)
        {
            var (v, u1, u2) = up switch { 0 => (a0, a1, a2), 1 => (a1, a0, a2), _ => (a2, a0, a1) };
            RasterizePrism(box.Center, MathF.Abs(v.Y), new Vector2(u1.X, u1.Z), new Vector2(u2.X, u2.Z));
        }
        else RasterizeTilted(box.Center, a0, a1, a2);
    }

    void RasterizePrism(Vector3 c, float halfHeight, Vector2 e1, Vector2 e2)
    {
        float ex = MathF.Abs(e1.X) + MathF.Abs(e2.X), ez = MathF.Abs(e1.Y) + MathF.Abs(e2.Y);
        if (!CellRange(c.X - ex, c.X + ex, c.Z - ez, c.Z + ez, out int x0, out int x1, out int z0, out int z1)) return;
        float ymin = c.Y - halfHeight, ymax = c.Y + halfHeight;
        float l1 = e1.Length(), l2 = e2.Length();
        // Edges along the grid axes: the bounding range is the footprint.
        bool aligned = MathF.Abs(e1.X) <= 1e-5f * l1 || MathF.Abs(e1.Y) <= 1e-5f * l1;
        var n1 = l1 > 1e-9f ? e1 / l1 : Vector2.UnitX;
        var n2 = l2 > 1e-9f ? e2 / l2 : Vector2.UnitY;
        float hc = CellSize * 0.5f;
        for (int z = z0; z <= z1; z++)
        {
            float pz = OriginZ + (z + 0.5f) * CellSize;
            for (int x = x0; x <= x1; x++)
            {
                if (!aligned)
                {
                    float px = OriginX + (x + 0.5f) * CellSize;
                    var d = new Vector2(px - c.X, pz - c.Z);
                    // Separating axes of a rotated rectangle against the cell square.
                    if (MathF.Abs(Vector2.Dot(d, n1)) > l1 + hc * (MathF.Abs(n1.X) + MathF.Abs(n1.Y)) - 1e-4f) continue;
                    if (MathF.Abs(Vector2.Dot(d, n2)) > l2 + hc * (MathF.Abs(n2.X) + MathF.Abs(n2.Y)) - 1e-4f) continue;
                }
                AddSpan(z * Width + x, ymin, ymax, true);
            }
        }
    }

    bool CellRange(float minX, float maxX, float minZ, float maxZ, out int x0, out int x1, out int z0, out int z1)
    {
        // Touching a column's border is not overlapping it.
        const float eps = 1e-4f;
        x0 = (int)MathF.Floor((minX - OriginX) / CellSize + eps);
        x1 = (int)MathF.Ceiling((maxX - OriginX) / CellSize - eps) - 1;
        z0 = (int)MathF.Floor((minZ - OriginZ) / CellSize + eps);
        z1 = (int)MathF.Ceiling((maxZ - OriginZ) / CellSize - eps) - 1;
        x0 = Math.Max(x0, 0); z0 = Math.Max(z0, 0);
        x1 = Math.Min(x1, Width - 1); z1 = Math.Min(z1, Depth - 1);
        return x0 <= x1 && z0 <= z1;
    }

    // A tilted box (a ramp) is rasterised face by face: each face's triangles are clipped to
    // each column, and the box's span in a column runs from the lowest to the highest point
    // of its surface there. The walkability is that of the face that forms the top.
    float[]? _tmin, _tmax;
    bool[]? _twalk;

    void RasterizeTilted(Vector3 c, Vector3 a0, Vector3 a1, Vector3 a2)
    {
        var e = Vector3.Abs(a0) + Vector3.Abs(a1) + Vector3.Abs(a2);
        if (!CellRange(c.X - e.X, c.X + e.X, c.Z - e.Z, c.Z + e.Z, out int x0, out int x1, out int z0, out int z1)) return;
        int w = x1 - x0 + 1, d = z1 - z0 + 1, n = w * d;
        if (_tmin is null || _tmin.Length < n) { _tmin = new float[n]; _tmax = new float[n]; _twalk = new bool[n]; }
        Array.Fill(_tmin, float.PositiveInfinity, 0, n);
        Array.Fill(_tmax!, float.NegativeInfinity, 0, n);
        Array.Clear(_twalk!, 0, n);
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            corners[i] = c + ((i & 1) != 0 ? a0 : -a0) + ((i & 2) != 0 ? a1 : -a1) + ((i & 4) != 0 ? a2 : -a2);
        // Faces by the axis they face along and its sign: corner bits (axis bit fixed).
        for (int axis = 0; axis < 3; axis++)
        {
            int bit = 1 << axis, o1 = 1 << ((axis + 1) % 3), o2 = 1 << ((axis + 2) % 3);
            var av = axis == 0 ? a0 : axis == 1 ? a1 : a2;
            var nrm = av.LengthSquared() > 1e-12f ? Vector3.Normalize(av) : Vector3.UnitY;
            for (int sgn = 0; sgn < 2; sgn++)
            {
                int b = sgn == 1 ? bit : 0;
                bool walk = (sgn == 1 ? nrm.Y : -nrm.Y) >= _cosSlope;
                var p0 = corners[b]; var p1 = corners[b | o1]; var p2 = corners[b | o1 | o2]; var p3 = corners[b | o2];
                ClipTriangle(p0, p1, p2, walk, x0, z0, w, d);
                ClipTriangle(p0, p2, p3, walk, x0, z0, w, d);
            }
        }
        for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++)
            {
                int i = z * w + x;
                if (_tmax![i] < _tmin[i]) continue;
                AddSpan((z + z0) * Width + x + x0, _tmin[i], _tmax[i], _twalk![i]);
            }
    }

    void ClipTriangle(Vector3 v0, Vector3 v1, Vector3 v2, bool walk, int bx, int bz, int bw, int bd)
    {
        Span<Vector3> bufA = stackalloc Vector3[12], bufB = stackalloc Vector3[12], row = stackalloc Vector3[12], cell = stackalloc Vector3[12], rest = stackalloc Vector3[12];
        float minZ = MathF.Min(v0.Z, MathF.Min(v1.Z, v2.Z)), maxZ = MathF.Max(v0.Z, MathF.Max(v1.Z, v2.Z));
        int z0 = Math.Max(bz, (int)MathF.Floor((minZ - OriginZ) / CellSize));
        int z1 = Math.Min(bz + bd - 1, (int)MathF.Floor((maxZ - OriginZ) / CellSize));
        bufA[0] = v0; bufA[1] = v1; bufA[2] = v2;
        int nIn = 3;
        // Skip the part of the triangle below the first row.
        CutStrip(bufA, ref nIn, row, bufB, OriginZ + z0 * CellSize, 2);
        for (int z = z0; z <= z1 && nIn >= 3; z++)
        {
            int nRow = CutStrip(bufA, ref nIn, row, bufB, OriginZ + (z + 1) * CellSize, 2);
            if (nRow < 3) continue;
            var (minX, maxX) = Extent(row[..nRow], 0);
            int x0 = Math.Max(bx, (int)MathF.Floor((minX - OriginX) / CellSize));
            int x1 = Math.Min(bx + bw - 1, (int)MathF.Floor((maxX - OriginX) / CellSize));
            // Likewise the part of the row left of the first cell.
            CutStrip(row, ref nRow, cell, rest, OriginX + x0 * CellSize, 0);
            for (int x = x0; x <= x1 && nRow >= 3; x++)
            {
                int nCell = CutStrip(row, ref nRow, cell, rest, OriginX + (x + 1) * CellSize, 0);
                if (nCell < 3) continue;
                var (lo, hi) = Extent(cell[..nCell], 1);
                int k = (z - bz) * bw + (x - bx);
                if (lo < _tmin![k]) _tmin[k] = lo;
                if (hi > _tmax![k] + _mergeThreshold) { _tmax[k] = hi; _twalk![k] = walk; }
                else if (hi >= _tmax[k] - _mergeThreshold) { _twalk![k] |= walk; if (hi > _tmax[k]) _tmax[k] = hi; }
            }
        }
    }

    /// <summary>Cuts the strip below coord(axis) = line off <paramref name="poly"/>, which keeps the rest; returns the strip's corner count.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int CutStrip(Span<Vector3> poly, ref int n, Span<Vector3> strip, Span<Vector3> scratch, float line, int axis)
    {
        DividePoly(poly, n, strip, out int nStrip, scratch, out n, line, axis);
        scratch[..n].CopyTo(poly);
        return nStrip;
    }

    /// <summary>The lowest and highest coordinate of the corners along one axis (0 x, 1 y, 2 z).</summary>
    static (float Lo, float Hi) Extent(ReadOnlySpan<Vector3> corners, int axis)
    {
        float lo = corners[0][axis], hi = lo;
        for (int i = 1; i < corners.Length; i++) { lo = MathF.Min(lo, corners[i][axis]); hi = MathF.Max(hi, corners[i][axis]); }
        return (lo, hi);
    }

    /// <summary>Splits a convex polygon by the plane coord(axis) = line into the part below and the part above.</summary>
    static void DividePoly(ReadOnlySpan<Vector3> inp, int n, Span<Vector3> below, out int nb, Span<Vector3> above, out int na, float line, int axis)
    {
        Span<float> d = stackalloc float[12];
        for (int i = 0; i < n; i++) d[i] = line - (axis == 0 ? inp[i].X : inp[i].Z);
        nb = 0; na = 0;
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            bool ina = d[j] >= 0, inb = d[i] >= 0;
            if (ina != inb)
            {
                float s = d[j] / (d[j] - d[i]);
                var p = inp[j] + (inp[i] - inp[j]) * s;
                below[nb++] = p; above[na++] = p;
                if (d[i] > 0) below[nb++] = inp[i];
                else if (d[i] < 0) above[na++] = inp[i];
            }
            else
            {
                if (d[i] >= 0)
                {
                    below[nb++] = inp[i];
                    if (d[i] != 0) continue;
                }
                above[na++] = inp[i];
            }
        }
    }

    public int SpanCount => _count;
}
