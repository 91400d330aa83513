// The 2D layer of a frame as plain draw commands (rectangles, images, text, clipping), in
// back-to-front order. The UI system fills it after LateUpdate; a backend draws it over
// the 3D view. Commands are structs in a reused list, so a steady frame allocates nothing.
using System.Numerics;

namespace Compline.Engine;

public enum Draw2DKind { Rect, RectOutline, Image, Text, PushClip, PopClip, Circle }

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>RGBA colour with components 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static readonly Color white = new(1, 1, 1), black = new(0, 0, 0), clear = new(0, 0, 0, 0),
        red = new(1, 0, 0), green = new(0, 1, 0), blue = new(0, 0, 1), yellow = new(1, 0.92f, 0.016f),
        gray = new(0.5f, 0.5f, 0.5f), grey = gray, cyan = new(0, 1, 1), magenta = new(1, 0, 1);

    public static Color Lerp(Color x, Color y, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static Color operator *(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a * k);
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);
    public readonly bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? o) => o is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHex(string s, out Color c)
    {
        c = white;
        s = s.TrimStart('#');
        if (s.Length is not (6 or 8) || !uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out var v)) return false;
        if (s.Length == 6) v = (v << 8) | 0xFF;
        c = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
}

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

public sealed class DrawList2D
{
    Draw2DCommand[] _items = new Draw2DCommand[256];

    public int Count { get; private set; }

    public ReadOnlySpan<Draw2DCommand> Commands => _items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(in Draw2DCommand c)
    {
        if (Count == _items.Length) Array.Resize(ref _items, Count * 2);
        _items[Count++] = c;
    }

    /// <summary>Whether an opaque, unclipped rectangle covers a screen of this size (a loading
    /// panel): whatever would be drawn under the layer is then never seen.</summary>
    public bool CoversScreen(float width, float height)
    {
        int clips = 0;
        for (int i = 0; i < Count; i++)
        {
            ref readonly var c = ref _items[i];
            if (c.Kind == Draw2DKind.PushClip) clips++;
            else if (c.Kind == Draw2DKind.PopClip) clips--;
            else if (c.Kind == Draw2DKind.Rect && clips == 0 && c.Color.a >= 1f
                && c.Rect.X <= 0f && c.Rect.Y <= 0f && c.Rect.X + c.Rect.Z >= width && c.Rect.Y + c.Rect.W >= height) return true;
        }
        return false;
    }

    public void Rect(Vector4 rect, Color color) => Add(new Draw2DCommand { Kind = Draw2DKind.Rect, Rect = rect, Color = color });

    public void Text(string text, Vector4 rect, float size, Color color, TextAlign align = TextAlign.UpperLeft, bool bold = false)
        => Add(new Draw2DCommand { Kind = Draw2DKind.Text, Rect = rect, Text = text, FontSize = size, Color = color, Align = align, Bold = bold });

    public void Image(string texture, Vector4 rect, Color color, Vector4 uv, float rotation = 0f, float fill = 1f)
        => Add(new Draw2DCommand { Kind = Draw2DKind.Image, Rect = rect, Text = texture, Color = color, Uv = uv, Rotation = rotation, Fill = fill });

    /// <summary>Clips what follows to the rectangle (already intersected with any enclosing clip) until the matching PopClip, which restores the enclosing one.</summary>
    public void PushClip(Vector4 rect) => Add(new Draw2DCommand { Kind = Draw2DKind.PushClip, Rect = rect });
    public void PopClip() => Add(new Draw2DCommand { Kind = Draw2DKind.PopClip });
}
