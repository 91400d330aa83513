// The 2D layer of a frame as plain draw commands (rectangles, images, text, clipping), in
// back-to-front order. The UI system fills it after LateUpdate; a backend draws it over
// the 3D view. Commands are structs in a reused list, so a steady frame allocates nothing.
using System.Numerics;

namespace Compline.Engine;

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
