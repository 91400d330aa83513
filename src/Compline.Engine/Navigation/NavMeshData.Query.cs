// Point queries on a baked mesh: which rectangle a point stands in, the nearest point of the
// mesh within a distance, the floor height at a point, and moving along the surface with
// sliding along its borders.
using System.Numerics;

namespace Compline.Engine;

internal sealed partial class NavMeshData
{
    bool AreaOk(int rect, int areaMask) => (areaMask & (1 << Rects[rect].Area)) != 0;

    /// <summary>The mesh cell in the point's column whose floor best matches its height (floors below preferred), or -1.</summary>
    public int FindCell(Vector3 p, float maxDy, int areaMask = -1)
    {
        int col = ColumnAt(p.X, p.Z);
        if (col < 0) return -1;
        int best = -1;
        float bestCost = float.PositiveInfinity;
        int s = ColStart[col], e = s + ColCount[col];
        for (int c = s; c < e; c++)
        {
            int r = RectOf[c];
            if (r < 0 || !AreaOk(r, areaMask)) continue;
            float dy = p.Y - Floor[c];
            if (MathF.Abs(dy) > maxDy) continue;
            // A point a little above a floor stands on it; a floor above the point costs more.
            float cost = dy >= -Settings.agentClimb ? MathF.Abs(dy) : -dy * 2f;
            if (cost < bestCost) { bestCost = cost; best = c; }
        }
        return best;
    }

    public int LocateRect(Vector3 p)
    {
        int c = FindCell(p, Settings.agentHeight);
        return c < 0 ? -1 : RectOf[c];
    }

    /// <summary>The nearest point of the mesh to <paramref name="p"/> within <paramref name="maxDist"/> (straight-line, 3D).</summary>
    public bool FindNearest(Vector3 p, float maxDist, int areaMask, out Vector3 nearest, out int rect)
    {
        nearest = p; rect = -1;
        if (Width == 0 || !(maxDist >= 0)) return false;
        int cx = Math.Clamp((int)MathF.Floor((p.X - OriginX) / CellSize), 0, Width - 1);
        int cz = Math.Clamp((int)MathF.Floor((p.Z - OriginZ) / CellSize), 0, Depth - 1);
        float best = maxDist * maxDist;
        bool found = false;
        int kmax = (int)MathF.Ceiling(MathF.Min(maxDist, 1e6f) / CellSize) + 1;
        kmax = Math.Min(kmax, Math.Max(Width, Depth));
        for (int k = 0; k <= kmax; k++)
        {
            float ring = (k - 1) * CellSize;
            if (k > 1 && ring * ring > best) break;
            int zlo = cz - k, zhi = cz + k, xlo = cx - k, xhi = cx + k;
            for (int z = zlo; z <= zhi; z++)
            {
                if ((uint)z >= (uint)Depth) continue;
                bool edgeRow = z == zlo || z == zhi;
                for (int x = xlo; x <= xhi; x += edgeRow ? 1 : Math.Max(1, xhi - xlo))
                {
                    if ((uint)x < (uint)Width && TryColumn(x, z, p, areaMask, ref best, ref nearest, ref rect)) found = true;
                    if (xhi == xlo) break;
                }
            }
        }
        return found;
    }

    bool TryColumn(int x, int z, Vector3 p, int areaMask, ref float best, ref Vector3 nearest, ref int rect)
    {
        int col = z * Width + x;
        int s = ColStart[col], e = s + ColCount[col];
        bool found = false;
        float x0 = OriginX + x * CellSize, z0 = OriginZ + z * CellSize;
        for (int c = s; c < e; c++)
        {
            int r = RectOf[c];
            if (r < 0 || !AreaOk(r, areaMask)) continue;
            var q = new Vector3(Math.Clamp(p.X, x0, x0 + CellSize), Floor[c], Math.Clamp(p.Z, z0, z0 + CellSize));
            float d = Vector3.DistanceSquared(p, q);
            if (d <= best) { best = d; nearest = q; rect = r; found = true; }
        }
        return found;
    }

    /// <summary>Floor height at a point inside rectangle <paramref name="rect"/>, smoothed across neighbouring cells.</summary>
    public float FloorAt(float x, float z, int rect)
    {
        ref var R = ref Rects[rect];
        float fx = (x - OriginX) / CellSize, fz = (z - OriginZ) / CellSize;
        int ix = Math.Clamp((int)MathF.Floor(fx), R.X0, R.X1), iz = Math.Clamp((int)MathF.Floor(fz), R.Z0, R.Z1);
        int c = CellOfRect(ix, iz, rect);
        if (c < 0) return R.MinY;
        float f0 = Floor[c];
        float u = Math.Clamp(fx - (ix + 0.5f), -0.5f, 0.5f), v = Math.Clamp(fz - (iz + 0.5f), -0.5f, 0.5f);
        float h = f0;
        int nx = Conn[c * 4 + (u >= 0 ? 2 : 0)];
        if (nx >= 0 && RectOf[nx] >= 0) h += (Floor[nx] - f0) * MathF.Abs(u);
        int nz = Conn[c * 4 + (v >= 0 ? 1 : 3)];
        if (nz >= 0 && RectOf[nz] >= 0) h += (Floor[nz] - f0) * MathF.Abs(v);
        return h;
    }

    public void RectBounds(int rect, out float x0, out float z0, out float x1, out float z1)
    {
        ref var R = ref Rects[rect];
        x0 = OriginX + R.X0 * CellSize; x1 = OriginX + (R.X1 + 1) * CellSize;
        z0 = OriginZ + R.Z0 * CellSize; z1 = OriginZ + (R.Z1 + 1) * CellSize;
    }

    /// <summary>The point of the rectangle nearest to <paramref name="p"/> (horizontally), on its floor.</summary>
    public Vector3 ClampToRect(Vector3 p, int rect)
    {
        RectBounds(rect, out var x0, out var z0, out var x1, out var z1);
        float x = Math.Clamp(p.X, x0, x1), z = Math.Clamp(p.Z, z0, z1);
        return new Vector3(x, FloorAt(x, z, rect), z);
    }

    int LinkAcross(int rect, int side, int k)
    {
        var list = Links[rect];
        for (int i = 0; i < list.Count; i++)
        {
            var l = list[i];
            if (l.Side == side && k >= l.A && k <= l.B) return l.To;
        }
        return -1;
    }

    /// <summary>
    /// Moves horizontally by <paramref name="delta"/> over the mesh from a point in <paramref name="rect"/>.
    /// At a border with no neighbour the move stops there (<paramref name="slide"/> false) or goes on along the border.
    /// </summary>
    public Vector3 MoveAlongSurface(Vector3 from, int rect, Vector3 delta, bool slide, out int endRect, out bool blocked, out Vector3 blockNormal)
    {
        float px = from.X, pz = from.Z, dx = delta.X, dz = delta.Z;
        int r = rect;
        blocked = false; blockNormal = default;
        for (int iter = 0; iter < 32; iter++)
        {
            RectBounds(r, out var x0, out var z0, out var x1, out var z1);
            px = Math.Clamp(px, x0, x1); pz = Math.Clamp(pz, z0, z1);
            float tx = px + dx, tz = pz + dz;
            if (tx >= x0 && tx <= x1 && tz >= z0 && tz <= z1) { px = tx; pz = tz; break; }
            float tExit = 1f;
            int side = -1;
            if (dx > 0 && tx > x1) { float t = (x1 - px) / dx; if (t < tExit) { tExit = t; side = 2; } }
            if (dx < 0 && tx < x0) { float t = (x0 - px) / dx; if (t < tExit) { tExit = t; side = 0; } }
            if (dz > 0 && tz > z1) { float t = (z1 - pz) / dz; if (t < tExit) { tExit = t; side = 1; } }
            if (dz < 0 && tz < z0) { float t = (z0 - pz) / dz; if (t < tExit) { tExit = t; side = 3; } }
            if (side < 0) { px = Math.Clamp(tx, x0, x1); pz = Math.Clamp(tz, z0, z1); break; }
            tExit = Math.Clamp(tExit, 0f, 1f);
            float cx = Math.Clamp(px + dx * tExit, x0, x1), cz = Math.Clamp(pz + dz * tExit, z0, z1);
            bool xSide = (side & 1) == 0;
            float along = xSide ? cz : cx;
            ref var R = ref Rects[r];
            int k = xSide
                ? Math.Clamp((int)MathF.Floor((along - OriginZ) / CellSize), R.Z0, R.Z1)
                : Math.Clamp((int)MathF.Floor((along - OriginX) / CellSize), R.X0, R.X1);
            int next = LinkAcross(r, side, k);
            float rem = 1f - tExit;
            px = cx; pz = cz;
            if (next >= 0)
            {
                dx *= rem; dz *= rem;
                r = next;
                continue;
            }
            if (!blocked)
            {
                blocked = true;
                blockNormal = new Vector3(-Dx[side], 0, -Dz[side]);
            }
            if (!slide) break;
            if (xSide) { dx = 0; dz *= rem; } else { dz = 0; dx *= rem; }
            if (MathF.Abs(dx) < 1e-7f && MathF.Abs(dz) < 1e-7f) break;
        }
        endRect = r;
        return new Vector3(px, FloorAt(px, pz, r), pz);
    }
}
