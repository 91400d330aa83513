// The front end's drawn shapes, made once on first use and shared by every screen.
namespace Compline.Game;

internal static class FrontSprites
{
    static readonly Sprite?[] s_made = new Sprite?[Enum.GetValues<FrontArt.Shape>().Length];

    public static Sprite Get(FrontArt.Shape shape)
    {
        int i = (int)shape;
        if ((uint)i >= (uint)s_made.Length) i = 0;
        return s_made[i] ??= Make((FrontArt.Shape)i);
    }

    static Sprite Make(FrontArt.Shape shape)
    {
        int n = shape == FrontArt.Shape.Padlock ? 96 : 128;
        var name = "frontend/" + shape.ToString().ToLowerInvariant();
        var tex = new Texture2D(name, n, n) { Repeat = false };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Centred coordinates in -1..1, y up.
                float u = (x + 0.5f) / n * 2f - 1f, v = 1f - (y + 0.5f) / n * 2f;
                float a = Alpha(shape, u, v, n);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp(a, 0f, 1f)));
            }
        tex.Apply();
        Assets.Add(name, tex);
        var sprite = new Sprite(name, tex);
        Assets.Add(name, sprite);
        return sprite;
    }

    static float Alpha(FrontArt.Shape shape, float u, float v, int n)
    {
        float r = MathF.Sqrt(u * u + v * v);
        float px = 2f / n;
        switch (shape)
        {
            case FrontArt.Shape.Vignette:
                return Smooth(0.45f, 1.35f, r);
            case FrontArt.Shape.Glow:
                return MathF.Pow(Math.Clamp(1f - r, 0f, 1f), 2.2f);
            case FrontArt.Shape.Disc:
                return (0.98f - r) / px;
            case FrontArt.Shape.Ring:
                return MathF.Min((0.98f - r) / px, (r - 0.78f) / px);
            case FrontArt.Shape.FadeUp:
                // Opaque at the bottom, clear at the top.
                return Smooth(1f, -1f, v);
            case FrontArt.Shape.FadeDown:
                return Smooth(-1f, 1f, v);
            case FrontArt.Shape.FadeRight:
                // Opaque at the left, clear at the right.
                return Smooth(1f, -1f, u);
            case FrontArt.Shape.Padlock:
                return Padlock(u, v, px);
            default:
                return 0f;
        }
    }

    // A padlock: a rounded body over the lower part and a shackle arc above it, with a keyhole.
    static float Padlock(float u, float v, float px)
    {
        // Body: a rounded rectangle from y -0.9 to 0.1, x -0.7 to 0.7.
        float bx = MathF.Abs(u) - 0.58f, by = MathF.Abs(v + 0.4f) - 0.38f;
        float body = -(MathF.Sqrt(MathF.Max(bx, 0f) * MathF.Max(bx, 0f) + MathF.Max(by, 0f) * MathF.Max(by, 0f)) + MathF.Min(MathF.Max(bx, by), 0f) - 0.12f);
        // Keyhole: a small disc and slot cut out of the body.
        float hole = MathF.Max(0.11f - MathF.Sqrt(u * u + (v + 0.3f) * (v + 0.3f)), MathF.Min(0.05f - MathF.Abs(u), 0.2f - MathF.Abs(v + 0.5f)));
        body = MathF.Min(body, -hole);
        // Shackle: the upper half of a ring centred above the body, with straight legs down into it.
        float cy = 0.25f;
        float ring = 0.1f - MathF.Abs(MathF.Sqrt(u * u + (v - cy) * (v - cy)) - 0.42f);
        if (v < cy) ring = 0.1f - MathF.Abs(MathF.Abs(u) - 0.42f);
        if (v < -0.1f) ring = -1f;
        return MathF.Max(body, ring) / px;
    }

    static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
