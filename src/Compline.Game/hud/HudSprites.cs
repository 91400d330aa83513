// The level HUD's drawn shapes (crosshair dot and ring, the hint trail's chevron), made once
// on first use and registered as sprites.
namespace Compline.Game;

public static class HudSprites
{
    public enum Shape { Dot, Ring, Chevron, Vignette }

    static readonly Sprite?[] s_made = new Sprite?[4];

    public static Sprite Get(Shape shape) => s_made[(int)shape] ??= Make(shape);

    static Sprite Make(Shape shape)
    {
        const int n = 64;
        var name = "hud/" + shape.ToString().ToLowerInvariant();
        var tex = new Texture2D(name, n, n) { Repeat = false };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Centred coordinates in -1..1, y up; one pixel is 2/n.
                float u = (x + 0.5f) / n * 2f - 1f, v = 1f - (y + 0.5f) / n * 2f;
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp(Alpha(shape, u, v, 2f / n), 0f, 1f)));
            }
        tex.Apply();
        Assets.Add(name, tex);
        var sprite = new Sprite(name, tex);
        Assets.Add(name, sprite);
        return sprite;
    }

    // Coverage with a one-pixel soft edge.
    static float Alpha(Shape shape, float u, float v, float px)
    {
        float r = MathF.Sqrt(u * u + v * v);
        switch (shape)
        {
            case Shape.Dot: return (1f - r) / px;
            case Shape.Ring: return MathF.Min((1f - r) / px, (r - 0.72f) / px);
            case Shape.Vignette:
            {
                // Clear in the middle, darkening smoothly toward the edges and corners.
                float t = Math.Clamp((r - 0.55f) / 0.85f, 0f, 1f);
                return t * t * (3f - 2f * t);
            }
            default:
                // A chevron pointing up (+v): two bars meeting at the top.
                float d = MathF.Min(Bar(u, v, -0.75f, -0.35f, 0f, 0.55f), Bar(u, v, 0.75f, -0.35f, 0f, 0.55f));
                return (0.2f - d) / px;
        }
    }

    // Distance from (u, v) to the segment (ax, ay)-(bx, by).
    static float Bar(float u, float v, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay;
        float t = Math.Clamp(((u - ax) * dx + (v - ay) * dy) / (dx * dx + dy * dy), 0f, 1f);
        float ex = u - (ax + t * dx), ey = v - (ay + t * dy);
        return MathF.Sqrt(ex * ex + ey * ey);
    }
}
