// A sprite or a plain coloured rectangle. Filled images draw a part of themselves
// (fillAmount 0..1) from one edge, for progress, countdown and cutting bars; the cut is made
// here in the rectangle and the texture coordinates, so every backend draws it the same.
using System.Numerics;

namespace Compline.Engine;

public sealed class Image : Graphic
{
    public enum Type { Simple, Filled }

    public enum FillMethod { Horizontal, Vertical }

    public Sprite? sprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>0 fills from the left (horizontal) or bottom (vertical); 1 from the right or top.</summary>
    public int fillOrigin;

    /// <summary>Keeps the sprite's proportions, centred in the rectangle.</summary>
    public bool preserveAspect;

    float _fillAmount = 1f;

    [SerializeField]
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    protected internal override void Populate(DrawList2D overlay, Vector4 rect, Color multiply, Vector2 scale)
    {
        var c = color * multiply;
        if (c.a <= 0f) return;
        var uv = sprite?.uv ?? new Vector4(0, 0, 1, 1);
        if (preserveAspect && sprite is not null) rect = FitAspect(rect, sprite.Size);
        if (type == Type.Filled)
        {
            float f = _fillAmount;
            if (f <= 0f) return;
            if (fillMethod == FillMethod.Horizontal)
            {
                float w = rect.Z * f;
                if (fillOrigin == 1) { rect.X += rect.Z - w; uv.X += uv.Z * (1f - f); }
                rect.Z = w; uv.Z *= f;
            }
            else
            {
                // Screen rows grow downwards and texture row 0 is the top, so a bar filling from
                // the bottom keeps the lower part of both.
                float h = rect.W * f;
                if (fillOrigin != 1) { rect.Y += rect.W - h; uv.Y += uv.W * (1f - f); }
                rect.W = h; uv.W *= f;
            }
        }
        if (rect.Z <= 0f || rect.W <= 0f) return;
        if (sprite is not null) overlay.Image(sprite.texture.name, rect, c, uv);
        else overlay.Rect(rect, c);
    }

    static Vector4 FitAspect(Vector4 r, Vector2 size)
    {
        if (size.X <= 0f || size.Y <= 0f || r.Z <= 0f || r.W <= 0f) return r;
        float sa = size.X / size.Y, ra = r.Z / r.W;
        if (ra > sa) { float w = r.W * sa; r.X += (r.Z - w) * 0.5f; r.Z = w; }
        else { float h = r.Z / sa; r.Y += (r.W - h) * 0.5f; r.W = h; }
        return r;
    }
}
