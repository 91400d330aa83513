// The hint trail's floor sprites, drawn in code: "trail/arrow", a solid arrow pointing along
// the sprite's up (+Y; laid flat, the direction the trail leads), and "trail/goal", a ring
// around a dot for where the trail ends. White shapes with a dark rim, so the cue is the
// shape and its brightness (the trail tints them lit or dark) and reads on light and dark
// floors alike, whatever the colours. Registered when the game's assembly loads, before any
// content names them; each is half a metre across.
using System.Runtime.CompilerServices;

namespace Compline.Game;

public static class TrailArt
{
    public const string ArrowName = "trail/arrow";
    public const string GoalName = "trail/goal";

    const int Size = 128;
    const float PixelsPerUnit = 256f;

    static Sprite? s_arrow, s_goal;

    public static Sprite Arrow => s_arrow ??= Make(ArrowName, ArrowDistance);

    public static Sprite Goal => s_goal ??= Make(GoalName, GoalDistance);

#pragma warning disable CA2255 // the game assembly is the application's own, not a shared library
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        _ = Arrow;
        _ = Goal;
    }

    static Sprite Make(string name, Func<float, float, float> distance)
    {
        var tex = new Texture2D(name, Size, Size) { Repeat = false };
        float px = 2f / Size;
        // The dark rim's width, in the -1..1 units of the shape.
        const float rim = 0.09f;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Centred coordinates in -1..1, v up (row 0 is the top of the texture).
                float u = (x + 0.5f) / Size * 2f - 1f, v = 1f - (y + 0.5f) / Size * 2f;
                float d = distance(u, v);
                float fill = Math.Clamp(0.5f - d / px, 0f, 1f);
                float outer = Math.Clamp(0.5f - (d - rim) / px, 0f, 1f);
                // White inside, near-black on the rim, clear beyond, each edge smoothed over a pixel.
                float shade = fill;
                float alpha = MathF.Max(fill, outer * 0.85f);
                tex.SetPixel(x, y, new Color(shade, shade, shade, alpha));
            }
        tex.Apply();
        var sprite = new Sprite(name, tex) { pixelsPerUnit = PixelsPerUnit };
        Assets.Add(name, tex);
        Assets.Add(name, sprite);
        return sprite;
    }

    // Signed distance (negative inside) to an arrow: a head from v 0.05 to its tip at 0.88,
    // over a shaft down to -0.85. Convex parts use the largest distance to their edges.
    static float ArrowDistance(float u, float v)
    {
        float head = MathF.Max(Edge(u, v, 0f, 0.88f, -0.72f, 0.05f), MathF.Max(Edge(u, v, 0.72f, 0.05f, 0f, 0.88f), 0.05f - v));
        float shaft = MathF.Max(MathF.Abs(u) - 0.24f, MathF.Max(v - 0.1f, -0.85f - v));
        return MathF.Min(head, shaft);
    }

    // A ring around a dot: where the trail ends.
    static float GoalDistance(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        return MathF.Min(MathF.Abs(r - 0.66f) - 0.13f, r - 0.24f);
    }

    // Signed distance to the line from a to b; negative on its left (inside a shape wound counter-clockwise).
    static float Edge(float u, float v, float ax, float ay, float bx, float by)
    {
        float ex = bx - ax, ey = by - ay;
        float len = MathF.Sqrt(ex * ex + ey * ey);
        return ((u - ax) * ey - (v - ay) * ex) / len;
    }
}
