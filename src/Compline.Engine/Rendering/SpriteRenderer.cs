// A flat picture in the level: a sprite (or, without one, a plain coloured square) tinted by
// `color`, in the object's XY plane facing -Z, or turned to face the camera when `billboard`
// is set. Its size is the sprite's pixels over its pixels-per-unit, times the object's scale.
// Drawn unlit and blended, after the opaque geometry.
using System.Numerics;

namespace Compline.Engine;

public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.white;
    public bool flipX, flipY;
    public bool billboard;

    /// <summary>Width and height in local units (before the object's scale).</summary>
    public Vector2 LocalSize => sprite is null ? Vector2.One : sprite.Size / MathF.Max(1e-3f, sprite.pixelsPerUnit);

    public override Bounds bounds
    {
        get
        {
            var s = LocalSize * new Vector2(MathF.Abs(transform.lossyScale.X), MathF.Abs(transform.lossyScale.Y));
            float r = MathF.Max(s.X, s.Y);
            return new Bounds(transform.position, new Vector3(r, r, r));
        }
    }
}
