// One command of the frame's 2D layer: what to draw, where, and how.
using System.Numerics;

namespace Compline.Engine;

public struct Draw2DCommand
{
    public Draw2DKind Kind;
    /// <summary>Screen rectangle in pixels: x, y (top-left), width, height.</summary>
    public Vector4 Rect;
    public Color Color;
    /// <summary>Image: the texture's content name; Text: the text (rich-text tags already resolved into runs).</summary>
    public string? Text;
    /// <summary>Image: source rectangle in 0..1 texture coordinates (x, y, w, h).</summary>
    public Vector4 Uv;
    public float FontSize;
    public TextAlign Align;
    /// <summary>Rotation in degrees about the rectangle's centre (images), or outline thickness.</summary>
    public float Rotation;
    public bool Bold;
    /// <summary>Text: slanted (rich-text italics).</summary>
    public bool Italic;
    /// <summary>Image fill (0..1) for filled images; 1 draws the whole image.</summary>
    public float Fill;
}
