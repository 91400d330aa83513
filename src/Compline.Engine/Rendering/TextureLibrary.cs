// Procedural textures for a game that ships no art: wood planks, plaster, stone, grass,
// brushed metal, woven fabric, noise, brick, floor tiles, a checker, a white texel, a soft
// particle dot and blood splatters. Every texture tiles and is the same on every run.
// Names may carry a size, "wood@128" (a power of two from 8 to 1024; 256 by default) and
// splatters a variant, "blood2". Registered with Assets as the fallback for Texture2D.
using System.Numerics;

namespace Compline.Engine;

/// <summary>
/// Turns a name into pixels: Generate splits it with TryParseName, then hands it to Blood or runs
/// the matching function from s_generators once per pixel. The material functions work out a
/// brightness from TileableNoise and simple geometry, then scale a base colour with Mul. They tile
/// because the noise periods equal the number of noise cells across the square, and they come out
/// the same each time because the seeds are fixed numbers.
/// </summary>
public static class TextureLibrary
{
    /// <summary>
    /// TryParseName does not check this value, so it must itself be a power of two of at least 8.
    /// </summary>
    public const int DefaultSize = 256;

    /// <summary>
    /// u and v are pixel centres strictly between 0 and 1; size is there for details measured in
    /// pixels, such as seams.
    /// </summary>
    delegate Color Shader(float u, float v, int size);

    /// <summary>
    /// "blood" is absent because it needs a variant number; Generate, Makes and Names each handle
    /// it separately.
    /// </summary>
    static readonly Dictionary<string, Shader> s_generators = new(StringComparer.OrdinalIgnoreCase)
    {
        ["noise"] = Noise, ["wood"] = Wood, ["plaster"] = Plaster, ["stone"] = Stone, ["grass"] = Grass,
        ["metal"] = Metal, ["fabric"] = Fabric, ["brick"] = Brick, ["tiles"] = Tiles, ["checker"] = Checker,
        ["white"] = (_, _, _) => Color.white, ["particle"] = Particle,
    };

    /// <summary>The names that make a texture (splatters: "blood", "blood2", "blood3", ...).</summary>
    public static IEnumerable<string> Names => s_generators.Keys.Append("blood");

    /// <summary>Whether the name is one the library makes (a base name, with a size or a splatter variant where allowed).</summary>
    public static bool Makes(string name)
        => TryParseName(name, out var baseName, out _, out _)
        && (baseName.Equals("blood", StringComparison.OrdinalIgnoreCase) || s_generators.ContainsKey(baseName));

    /// <summary>Makes the named texture, or null when the name is not one of the library's.</summary>
    public static Texture2D? Generate(string name)
    {
        if (!TryParseName(name, out var baseName, out int size, out int variant)) return null;
        if (baseName.Equals("blood", StringComparison.OrdinalIgnoreCase)) return Blood(name, size, variant);
        if (!s_generators.TryGetValue(baseName, out var shade)) return null;
        // A flat colour gains nothing from more pixels, so even "white@512" becomes 8 x 8.
        if (baseName.Equals("white", StringComparison.OrdinalIgnoreCase)) size = Math.Min(size, 8);
        var tex = new Texture2D(name, size, size);
        // Sampling at centres keeps u below 1, so (int)(u * size) gives back x and never size.
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                tex.SetPixel(x, y, shade((x + 0.5f) / size, (y + 0.5f) / size, size));
        // The dot is a single sprite, not a surface pattern, so it is the exception that does not
        // repeat.
        if (baseName.Equals("particle", StringComparison.OrdinalIgnoreCase)) tex.Repeat = false;
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// The size is cut off before the variant is read, so "blood2@128" gives "blood", 128 and 2.
    /// The out values mean nothing when this returns false.
    /// </summary>
    static bool TryParseName(string name, out string baseName, out int size, out int variant)
    {
        baseName = name.Trim();
        size = DefaultSize;
        variant = 1;
        int at = baseName.IndexOf('@');
        if (at >= 0)
        {
            // A power of two shares no bits with the number below it: 128 & 127 is 0, but 96 & 95
            // is 64, so "wood@96" is refused.
            if (!int.TryParse(baseName.AsSpan(at + 1), out size) || size < 8 || size > 1024 || (size & (size - 1)) != 0) return false;
            baseName = baseName[..at];
        }
        // Whatever follows "blood" must be a number of 1 or more, so a generator whose name began
        // with "blood" could not be reached.
        if (baseName.StartsWith("blood", StringComparison.OrdinalIgnoreCase) && baseName.Length > 5)
        {
            if (!int.TryParse(baseName.AsSpan(5), out variant) || variant < 1) return false;
            baseName = "blood";
        }
        return baseName.Length > 0;
    }

    static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    /// <summary>
    /// Scales brightness only: alpha is kept, and channels are clamped because k can pass 1.
    /// </summary>
    static Color Mul(Color c, float k) => new(Math.Clamp(c.r * k, 0, 1), Math.Clamp(c.g * k, 0, 1), Math.Clamp(c.b * k, 0, 1), c.a);

    static Color Noise(float u, float v, int size)
    {
        float n = TileableNoise.Fractal(u, v, 4, 5, 11);
        return new Color(n, n, n);
    }

    // Vertical planks, each with its own tone and grain, dark seams between them.
    static Color Wood(float u, float v, int size)
    {
        const int planks = 4;
        float pu = u * planks;
        int plank = (int)MathF.Floor(pu);
        // Position within the plank, 0 to 1. The grain need not match between planks, since a seam
        // hides each border.
        float across = pu - plank;
        float tone = 0.82f + 0.3f * TileableNoise.Hash(plank, 0, 3);
        float warp = TileableNoise.Fractal(u, v, 2, 3, 17) * 2.5f;
        float grain = MathF.Sin((across * 6f + warp + plank * 1.7f) * MathF.PI * 2f) * 0.5f + 0.5f;
        // The periods 64 and 8 must equal the factors on u and v, or the grain would break at the
        // texture's edges.
        float fine = TileableNoise.Value(u * 64f, v * 8f, 64, 8, 23);
        float k = tone * (0.78f + 0.14f * grain + 0.12f * fine);
        // Distance to the nearest plank edge in pixels. At size 256 a plank is 64 wide, so centres
        // lie 0.5, 1.5, ... from the edge and one pixel on each side darkens.
        float seam = MathF.Min(across, 1f - across) * size / planks;
        if (seam < 1.2f) k *= 0.45f;
        // A butt joint in each plank at its own height.
        float joint = MathF.Abs(Frac(v + TileableNoise.Hash(plank, 1, 5)) - 0.5f) * size;
        if (joint < 0.8f) k *= 0.55f;
        return Mul(Rgb(150, 101, 62), k);
    }

    static Color Plaster(float u, float v, int size)
    {
        float blot = TileableNoise.Fractal(u, v, 3, 4, 31);
        // One hash per pixel gives a fine grit, where the fractal gives broad blotches.
        float grain = TileableNoise.Hash((int)(u * size), (int)(v * size), 37);
        float k = 0.86f + 0.12f * blot + 0.05f * (grain - 0.5f);
        return Mul(Rgb(214, 206, 188), k);
    }

    static Color Stone(float u, float v, int size)
    {
        var (f1, f2, cell) = TileableNoise.Cellular(u, v, 6, 41);
        // Zero where two stones are equally near, growing inwards, so small values mark the gaps.
        // Below 0.08 the factor climbs from 0.35 at the border to 0.75.
        float edge = f2 - f1;
        float tone = 0.7f + 0.35f * TileableNoise.Hash(cell, 3, 43);
        float rough = TileableNoise.Fractal(u, v, 8, 3, 47);
        float k = tone * (0.8f + 0.25f * rough);
        if (edge < 0.08f) k *= 0.35f + edge * 5f;
        return Mul(Rgb(128, 126, 120), k);
    }

    static Color Grass(float u, float v, int size)
    {
        float patch = TileableNoise.Fractal(u, v, 3, 3, 53);
        // 64 cells across but 16 down makes each noise cell four times as tall as wide, which
        // reads as blades.
        float blades = TileableNoise.Value(u * 64f, v * 16f, 64, 16, 59);
        float k = 0.7f + 0.25f * patch + 0.2f * (blades - 0.5f);
        var c = Color.Lerp(Rgb(58, 96, 40), Rgb(96, 120, 52), patch);
        return Mul(c, k);
    }

    // Brushed: fine streaks along u, faint large-scale mottling.
    static Color Metal(float u, float v, int size)
    {
        // Two cells across and size / 2 down stretch the noise into streaks two pixels high.
        float streak = TileableNoise.Fractal(u, v, 1, 1, 61) * 0.3f + TileableNoise.Value(u * 2f, v * size * 0.5f, 2, size / 2, 67) * 0.7f;
        float mottle = TileableNoise.Fractal(u, v, 2, 3, 71);
        float k = 0.8f + 0.12f * streak + 0.1f * mottle;
        return Mul(Rgb(150, 154, 160), k);
    }

    static Color Fabric(float u, float v, int size)
    {
        // A thread is four pixels wide. Sizes from 8 up in powers of two make the thread count
        // even, so the over-and-under pattern meets itself at the edges.
        float threads = size / 4f;
        float wx = MathF.Sin(u * threads * MathF.Tau) * 0.5f + 0.5f;
        float wy = MathF.Sin(v * threads * MathF.Tau) * 0.5f + 0.5f;
        bool over = ((int)(u * threads) + (int)(v * threads)) % 2 == 0;
        float weave = over ? wx : wy;
        float fuzz = TileableNoise.Fractal(u, v, 16, 2, 79);
        float k = 0.72f + 0.2f * weave + 0.12f * fuzz;
        return Mul(Rgb(120, 42, 44), k);
    }

    static Color Brick(float u, float v, int size)
    {
        const int rows = 8, cols = 4;
        float rv = v * rows;
        int row = (int)MathF.Floor(rv);
        // Odd rows shift by half a brick, so their last brick runs off the right edge and
        // continues on the left.
        float ru = u * cols + (row % 2 == 0 ? 0f : 0.5f);
        int col = (int)MathF.Floor(ru);
        float fu = ru - col, fv = rv - row;
        float mortarU = MathF.Min(fu, 1f - fu) * size / cols, mortarV = MathF.Min(fv, 1f - fv) * size / rows;
        float rough = TileableNoise.Fractal(u, v, 16, 2, 83);
        if (mortarU < 1.5f || mortarV < 1.5f) return Mul(Rgb(170, 164, 150), 0.8f + 0.2f * rough);
        // Wrapping col gives both halves of a cut brick one tone: at u = 0.95 in an odd row ru is
        // 4.3, so col 4 becomes 0, as at the left edge.
        float tone = 0.8f + 0.3f * TileableNoise.Hash(((col % cols) + cols) % cols, row, 89);
        return Mul(Rgb(140, 62, 44), tone * (0.85f + 0.2f * rough));
    }

    static Color Tiles(float u, float v, int size)
    {
        const int n = 4;
        float fu = Frac(u * n), fv = Frac(v * n);
        // Pixels to the nearest tile edge; below 1.5 takes one pixel from each tile, a joint two
        // pixels wide.
        float grout = MathF.Min(MathF.Min(fu, 1f - fu), MathF.Min(fv, 1f - fv)) * size / n;
        float rough = TileableNoise.Fractal(u, v, 8, 2, 97);
        if (grout < 1.5f) return Mul(Rgb(90, 88, 84), 0.9f + 0.2f * rough);
        float tone = 0.9f + 0.12f * TileableNoise.Hash((int)(u * n), (int)(v * n), 101);
        return Mul(Rgb(206, 204, 196), tone * (0.95f + 0.08f * rough));
    }

    /// <summary>
    /// Eight squares a side, an even count, so colours still alternate across the texture's edges.
    /// </summary>
    static Color Checker(float u, float v, int size)
        => ((int)(u * 8) + (int)(v * 8)) % 2 == 0 ? Rgb(200, 200, 200) : Rgb(60, 60, 60);

    static Color Particle(float u, float v, int size)
    {
        // Doubled so that d reaches 1 at the middle of each side; the corners lie beyond and stay
        // clear.
        float d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, 0.5f)) * 2f;
        float a = Math.Clamp(1f - d, 0f, 1f);
        return new Color(1, 1, 1, a * a * (3f - 2f * a));
    }

    // A splatter on a transparent background: a central blot with a ragged rim and droplets.
    static Texture2D Blood(string name, int size, int variant)
    {
        var tex = new Texture2D(name, size, size) { Repeat = false };
        // Each variant has its own seed (1037 for 1, 1074 for 2), which moves the droplets and
        // reshapes the rim.
        int seed = 1000 + variant * 37;
        var drops = new (Vector2 P, float R)[14];
        for (int i = 0; i < drops.Length; i++)
        {
            float ang = TileableNoise.Hash(i, 0, seed) * MathF.Tau;
            // Droplet centres lie 0.22 to 0.46 from the middle, around a blot whose rim varies
            // between 0.16 and 0.24.
            float dist = 0.22f + 0.24f * TileableNoise.Hash(i, 1, seed);
            drops[i] = (new Vector2(0.5f + MathF.Cos(ang) * dist, 0.5f + MathF.Sin(ang) * dist), 0.01f + 0.035f * TileableNoise.Hash(i, 2, seed));
        }
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / size, (y + 0.5f) / size);
                var d = p - new Vector2(0.5f, 0.5f);
                float ang = MathF.Atan2(d.Y, d.X);
                // The angle is mapped to 0..1 and the noise wraps there, so the rim has no step
                // where Atan2 jumps from pi to -pi.
                float rim = 0.16f + 0.08f * TileableNoise.Fractal(ang / MathF.Tau + 0.5f, 0.5f, 6, 3, seed);
                // Alpha rises over four pixels inside the rim, and over two for droplets. Taking
                // the maximum keeps overlaps from adding up.
                float a = Math.Clamp((rim - d.Length()) * size * 0.25f, 0f, 1f);
                foreach (var (dp, r) in drops) a = MathF.Max(a, Math.Clamp((r - Vector2.Distance(p, dp)) * size * 0.5f, 0f, 1f));
                float shade = 0.55f + 0.3f * TileableNoise.Fractal(p.X, p.Y, 8, 2, seed + 3);
                tex.SetPixel(x, y, new Color(0.55f * shade, 0.02f, 0.03f, a));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Also lands in 0..1 for negative input: -0.25 gives 0.75.
    /// </summary>
    static float Frac(float x) => x - MathF.Floor(x);
}
