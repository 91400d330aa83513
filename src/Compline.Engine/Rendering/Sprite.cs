// A sprite: a rectangle of a texture (UI images, sprite renderers, the blood overlay, the
// hint trail's arrows).
using System.Numerics;

namespace Compline.Engine;

public sealed class Sprite : ISharedAsset
{
    public string name { get; }
    public Texture2D texture { get; }

    /// <summary>Source rectangle in 0..1 texture coordinates: x, y (top-left), width, height.</summary>
    public Vector4 uv { get; }

    public float pixelsPerUnit { get; init; } = 100f;

    public Sprite(string name, Texture2D texture) : this(name, texture, new Vector4(0, 0, 1, 1)) { }

    public Sprite(string name, Texture2D texture, Vector4 uv) { this.name = name; this.texture = texture; this.uv = uv; }

    public Vector2 Size => new(texture.width * uv.Z, texture.height * uv.W);
}
