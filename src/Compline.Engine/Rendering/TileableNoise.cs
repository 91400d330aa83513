// Deterministic lattice noise that wraps around a period, so textures made from it tile
// without seams. Value noise with smooth interpolation, fractal sums, and cellular (Voronoi)
// distances. Pure functions of their inputs and seed: the same texture every run.
using System.Numerics;

namespace Compline.Engine;

public static class TileableNoise
{
    /// <summary>A hash of a lattice point to 0..1.</summary>
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu;
            h ^= h >> 13; h *= 0x5BD1E995u; h ^= h >> 15;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    static int Wrap(int v, int period) { int r = v % period; return r < 0 ? r + period : r; }

    /// <summary>Value noise in 0..1 at (x, y) in lattice units, repeating every `period` cells.</summary>
    public static float Value(float x, float y, int period, int seed) => Value(x, y, period, period, seed);

    /// <summary>Value noise that repeats every `periodX` cells across and `periodY` cells down (stretched patterns).</summary>
    public static float Value(float x, float y, int periodX, int periodY, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float sx = fx * fx * (3f - 2f * fx), sy = fy * fy * (3f - 2f * fy);
        int xa = Wrap(x0, periodX), xb = Wrap(x0 + 1, periodX), ya = Wrap(y0, periodY), yb = Wrap(y0 + 1, periodY);
        float a = Hash(xa, ya, seed), b = Hash(xb, ya, seed), c = Hash(xa, yb, seed), d = Hash(xb, yb, seed);
        return a + (b - a) * sx + (c - a) * sy + (a - b - c + d) * sx * sy;
    }

    /// <summary>Fractal sum of value noise in 0..1 over the unit square (u, v in 0..1), tiling at its edges.</summary>
    public static float Fractal(float u, float v, int basePeriod, int octaves, int seed, float persistence = 0.5f)
    {
        float sum = 0f, amp = 1f, norm = 0f;
        int period = Math.Max(1, basePeriod);
        for (int o = 0; o < octaves; o++)
        {
            sum += Value(u * period, v * period, period, seed + o * 101) * amp;
            norm += amp;
            amp *= persistence;
            period *= 2;
        }
        return sum / norm;
    }

    /// <summary>Distances to the nearest and second-nearest cell points, and the nearest cell's id, over a tiling grid of `cells` x `cells`.</summary>
    public static (float F1, float F2, int Cell) Cellular(float u, float v, int cells, int seed)
    {
        float x = u * cells, y = v * cells;
        int cx = (int)MathF.Floor(x), cy = (int)MathF.Floor(y);
        float f1 = float.MaxValue, f2 = float.MaxValue;
        int best = 0;
        for (int j = -1; j <= 1; j++)
            for (int i = -1; i <= 1; i++)
            {
                int gx = cx + i, gy = cy + j;
                int wx = Wrap(gx, cells), wy = Wrap(gy, cells);
                var p = new Vector2(gx + Hash(wx, wy, seed), gy + Hash(wx, wy, seed + 7));
                float d = Vector2.Distance(p, new Vector2(x, y));
                if (d < f1) { f2 = f1; f1 = d; best = wy * cells + wx; }
                else if (d < f2) f2 = d;
            }
        return (f1, f2, best);
    }
}
