// Draws the frame's 2D layer (Runtime.Overlay) exactly as given, in order: rectangles,
// outlines, circles, images (a source rectangle of a named texture, rotated about their
// centre, cut to their fill from the left), text aligned in its rectangle, and nested clip
// rectangles. Then the scene-refused error panel and the F3 statistics, when shown.
using System.Numerics;
using Compline.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Compline.Raylib;

/// <summary>
/// Turns overlay commands into immediate raylib calls, so all drawing here must run between
/// BeginDrawing and EndDrawing, as RaylibBackend.Render does. Render calls Draw first, then
/// DrawError and DrawStats, so those two land on top. The textures and fonts are shared with the
/// scene renderer and disposed by the backend, not here.
/// </summary>
internal sealed class OverlayRenderer
{
    readonly GpuTextures _textures;
    readonly FontSet _fonts;
    /// <summary>
    /// Entries are already intersected with their parents, so the top one alone describes the
    /// visible area.
    /// </summary>
    readonly Vector4[] _clips = new Vector4[32];
    int _clipDepth;

    public OverlayRenderer(GpuTextures textures, FontSet fonts) { _textures = textures; _fonts = fonts; }

    /// <summary>
    /// Clips still open after the last command are popped at the end; otherwise the scissor would
    /// also cut the error panel and statistics drawn next.
    /// </summary>
    public void Draw(DrawList2D list)
    {
        _clipDepth = 0;
        foreach (ref readonly var c in list.Commands)
        {
            var r = c.Rect;
            switch (c.Kind)
            {
                case Draw2DKind.Rect:
                    DrawRectangleRec(new Rectangle(r.X, r.Y, r.Z, r.W), Convert.ToRaylib(c.Color));
                    break;
                case Draw2DKind.RectOutline:
                    // An outline has no use for rotation, so that field carries its line
                    // thickness; zero or less gives 1 pixel.
                    DrawRectangleLinesEx(new Rectangle(r.X, r.Y, r.Z, r.W), c.Rotation > 0f ? c.Rotation : 1f, Convert.ToRaylib(c.Color));
                    break;
                case Draw2DKind.Circle:
                    // The circle is the largest that fits, centred: a 40 by 20 rectangle gives
                    // radius 10.
                    DrawCircleV(new Vector2(r.X + r.Z * 0.5f, r.Y + r.W * 0.5f), MathF.Min(r.Z, r.W) * 0.5f, Convert.ToRaylib(c.Color));
                    break;
                case Draw2DKind.Image:
                    DrawImage(c);
                    break;
                case Draw2DKind.Text:
                    DrawTextRun(c);
                    break;
                case Draw2DKind.PushClip:
                    PushClip(r);
                    break;
                case Draw2DKind.PopClip:
                    PopClip();
                    break;
            }
        }
        while (_clipDepth > 0) PopClip();
    }

    void DrawImage(in Draw2DCommand c)
    {
        var tex = _textures.Find(c.Text);
        var r = c.Rect;
        float fill = Math.Clamp(c.Fill, 0f, 1f);
        if (fill <= 0f) return;
        var gpu = _textures.Get(tex);
        // Uv holds x, y, width and height as fractions of the texture; zero width and height
        // together mean the whole texture.
        var uv = c.Uv.Z == 0f && c.Uv.W == 0f ? new Vector4(0, 0, 1, 1) : c.Uv;
        var src = new Rectangle(uv.X * gpu.Width, uv.Y * gpu.Height, uv.Z * gpu.Width * fill, uv.W * gpu.Height);
        // Source and destination widths shrink by the same fill, so the picture is cut, not
        // squeezed. At X 100, width 200 and fill 0.25, the destination is placed at 200 with width
        // 50; the origin of 100 then puts its left edge back at 100.
        var dst = new Rectangle(r.X + r.Z * 0.5f, r.Y + r.W * 0.5f, r.Z * fill, r.W);
        // Rotation turns about the rectangle's centre; a partial fill keeps its left edge.
        var origin = new Vector2(r.Z * 0.5f, r.W * 0.5f);
        DrawTexturePro(gpu, src, dst, origin, c.Rotation, Convert.ToRaylib(c.Color));
    }

    void DrawTextRun(in Draw2DCommand c)
    {
        if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0f) return;
        // Oblique faces keep the upright advances, so a run measured upright fits its italics.
        var font = _fonts.Get(c.FontSize, c.Bold, c.Italic);
        var size = TextLayout.Measure(font, c.Text, c.FontSize);
        var r = c.Rect;
        // Share of the spare width left of the text: 0, 0.5 or 1; ay does the same for height.
        float ax = c.Align switch { TextAlign.UpperCenter or TextAlign.MiddleCenter or TextAlign.LowerCenter => 0.5f, TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => 1f, _ => 0f };
        float ay = c.Align switch { TextAlign.MiddleLeft or TextAlign.MiddleCenter or TextAlign.MiddleRight => 0.5f, TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => 1f, _ => 0f };
        // Centring 80 pixels of text in 200 shifts it by 60. Text wider than its rectangle makes
        // the difference negative, so centred text overhangs both sides equally.
        var origin = new Vector2(r.X + (r.Z - size.X) * ax, r.Y + (r.W - size.Y) * ay);
        TextLayout.Draw(font, c.Text, origin, c.FontSize, size.X, ax, Convert.ToRaylib(c.Color));
    }

    void PushClip(Vector4 r)
    {
        if (_clipDepth > 0)
        {
            // Nested clips show only what every enclosing clip shows.
            var p = _clips[_clipDepth - 1];
            float x0 = MathF.Max(r.X, p.X), y0 = MathF.Max(r.Y, p.Y);
            float x1 = MathF.Min(r.X + r.Z, p.X + p.Z), y1 = MathF.Min(r.Y + r.W, p.Y + p.W);
            // Clips that don't overlap would give a negative size; zero hides everything instead.
            // A parent spanning 0 to 100 and a child spanning 80 to 130 leave 80 to 100.
            r = new Vector4(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
        if (_clipDepth < _clips.Length) _clips[_clipDepth++] = r;
        Scissor(r);
    }

    void PopClip()
    {
        // A pop without a matching push does nothing.
        if (_clipDepth == 0) return;
        _clipDepth--;
        // raylib holds one scissor rectangle, not a stack, so the enclosing clip must be set
        // again.
        if (_clipDepth == 0) EndScissorMode();
        else Scissor(_clips[_clipDepth - 1]);
    }

    static void Scissor(Vector4 r) => BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Z), (int)MathF.Ceiling(r.W));

    /// <summary>The reason a scene was refused, over everything, until a scene loads.</summary>
    public void DrawError(string error, int width)
    {
        const float size = 18f, pad = 12f;
        var font = _fonts.Get(size, false);
        var bold = _fonts.Get(size, true);
        var box = TextLayout.Measure(font, error, size);
        // Title line, message and three pads: above, between and below.
        float h = box.Y + pad * 3 + size;
        DrawRectangleRec(new Rectangle(0, 0, width, h), new RlColor(90, 10, 14, 235));
        DrawRectangleRec(new Rectangle(0, h - 3, width, 3), new RlColor(230, 60, 60, 255));
        TextLayout.Draw(bold, "This scene could not be loaded", new Vector2(pad, pad), size, width, 0f, new RlColor(255, 220, 220, 255));
        TextLayout.Draw(font, error, new Vector2(pad, pad * 2 + size), size, width, 0f, RlColor.White);
    }

    /// <summary>
    /// The fixed labels take 68 characters, leaving 92 for the seven numbers.
    /// </summary>
    readonly char[] _statsBuffer = new char[160];

    /// <summary>The F3 overlay: frame rate and what the frame drew (formatted without allocating).</summary>
    public void DrawStats(in FrameCounts k, float frameMs)
    {
        var font = _fonts.Get(16f, false);
        var span = _statsBuffer.AsSpan();
        int n = 0;
        Append(span, ref n, "frame ");
        // w is the count of characters written, so n stays at the end of the text for the next
        // piece.
        frameMs.TryFormat(span[n..], out int w, "0.0"); n += w;
        Append(span, ref n, " ms  draws ");
        k.DrawCalls.TryFormat(span[n..], out w); n += w;
        Append(span, ref n, "  batches ");
        k.Batches.TryFormat(span[n..], out w); n += w;
        Append(span, ref n, "  dynamic ");
        k.DynamicMeshes.TryFormat(span[n..], out w); n += w;
        Append(span, ref n, "  blended ");
        k.Transparent.TryFormat(span[n..], out w); n += w;
        Append(span, ref n, "  lights ");
        k.Lights.TryFormat(span[n..], out w); n += w;
        Append(span, ref n, "  particles ");
        k.Particles.TryFormat(span[n..], out w); n += w;
        var text = span[..n];
        var size = TextLayout.Measure(font, text, 16f);
        DrawRectangleRec(new Rectangle(6, 6, size.X + 12, size.Y + 8), new RlColor(0, 0, 0, 170));
        TextLayout.Draw(font, text, new Vector2(12, 10), 16f, size.X, 0f, new RlColor(200, 255, 200, 255));
    }

    /// <summary>
    /// CopyTo throws if the text doesn't fit in what is left of the buffer.
    /// </summary>
    static void Append(Span<char> s, ref int n, string text) { text.AsSpan().CopyTo(s[n..]); n += text.Length; }
}
