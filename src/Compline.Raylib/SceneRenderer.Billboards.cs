// Flat things drawn through rlgl's batch in world space: sprites (in their object's plane or
// facing the camera), 3D text (glyph quads from the font atlas, in the label's plane) and
// particles (camera-facing squares).
using System.Numerics;
using Compline.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Compline.Raylib;

internal sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// Filled by the first system drawn without a texture of its own, then reused by later ones, so
    /// the image is generated once.
    /// </summary>
    Compline.Engine.Texture2D? _particleTexture;

    /// <summary>
    /// Must run between Begin(Quads) and End with the texture already set. uv is left, top, width
    /// and height; a negative width or height mirrors the image. Corners go out as tl, bl, br, tr,
    /// and facing does not matter because Immediate turned culling off.
    /// </summary>
    static void Quad(Vector3 tl, Vector3 tr, Vector3 br, Vector3 bl, Vector4 uv, RlColor c)
    {
        // Makes room for all four vertices first: a full batch is drawn here, between quads, and
        // not in the middle of one.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        float u0 = uv.X, v0 = uv.Y, u1 = uv.X + uv.Z, v1 = uv.Y + uv.W;
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
    }

    /// <summary>
    /// DrawTransparent calls Immediate before this, which sets the blend mode and marks the batch
    /// as pending; the quad reaches the screen when that batch is flushed.
    /// </summary>
    void DrawSprite(SpriteRenderer s)
    {
        var t = s.transform;
        var tex = _textures.Get(s.sprite?.texture);
        var uv = s.sprite?.uv ?? new Vector4(0, 0, 1, 1);
        // Starts at the far edge and runs backwards: x 0.25 with width 0.5 becomes x 0.75 with
        // width -0.5, so Quad gets u0 = 0.75 and u1 = 0.25.
        if (s.flipX) { uv.X += uv.Z; uv.Z = -uv.Z; }
        if (s.flipY) { uv.Y += uv.W; uv.W = -uv.W; }
        var scale = t.lossyScale;
        var half = s.LocalSize * 0.5f;
        Vector3 right, up;
        // A billboard takes only position and scale from its object; the object's rotation has no
        // effect.
        if (s.billboard) { right = _camRight * (half.X * scale.X); up = _camUp * (half.Y * scale.Y); }
        else { right = t.right * (half.X * scale.X); up = t.up * (half.Y * scale.Y); }
        var c = t.position;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Quad(c - right + up, c + right + up, c + right - up, c - right - up, uv, Convert.ToRaylib(s.color));
        Rlgl.End();
        Rlgl.SetTexture(0);
        Counts.DrawCalls++;
    }

    void DrawParticles(ParticleSystem ps)
    {
        var tex = _textures.Get(ps.texture ?? (_particleTexture ??= TextureLibrary.Generate("particle@64")));
        bool local = ps.simulationSpace == ParticleSystemSimulationSpace.Local;
        var world = ps.transform.localToWorldMatrix;
        var uv = new Vector4(0, 0, 1, 1);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly var p in ps.Particles)
        {
            // Local particles follow the object as it moves. Only the position goes through the
            // matrix, so the object's scale spreads particles out without enlarging them.
            var pos = local ? Vector3.Transform(p.position, world) : p.position;
            float h = ps.SizeOf(p) * 0.5f;
            var r = _camRight * h;
            var u = _camUp * h;
            Quad(pos - r + u, pos + r + u, pos + r - u, pos - r - u, uv, Convert.ToRaylib(ps.ColorOf(p)));
            Counts.Particles++;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Counts.DrawCalls++;
    }

    // Rasterised size of 3D text: large enough to stay sharp up close.
    const int TextRaster = 64;

    /// <summary>
    /// Lays the text out in font pixels with y down and the anchor at the origin, then scales each
    /// glyph corner by k and takes it through the label's matrix.
    /// </summary>
    void DrawText(TextMesh tm)
    {
        var text = tm.text.AsSpan();
        if (text.IsEmpty) return;
        var font = _fonts.Get(TextRaster, tm.bold);
        float px = font.BaseSize;
        // World units per font pixel.
        float k = tm.LineHeight / px;
        var block = TextLayout.Measure(font, text, px);
        // ax and ay are the shares of the block left of and above the origin; align is the share
        // of a line's spare width put before it. For a centred anchor, a block 200 wide and a
        // right-aligned line of 120, x starts at -100 + 80 = -20.
        float ax = tm.anchor switch { TextAlign.UpperCenter or TextAlign.MiddleCenter or TextAlign.LowerCenter => 0.5f, TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => 1f, _ => 0f };
        float ay = tm.anchor switch { TextAlign.MiddleLeft or TextAlign.MiddleCenter or TextAlign.MiddleRight => 0.5f, TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => 1f, _ => 0f };
        float align = tm.alignment switch { TextAlignment.Center => 0.5f, TextAlignment.Right => 1f, _ => 0f };
        var m = tm.transform.localToWorldMatrix;
        var c = Convert.ToRaylib(tm.color);
        float tw = font.Texture.Width, th = font.Texture.Height;
        float lineStep = px * TextLayout.LineGap * tm.lineSpacing;
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        int start = 0;
        float y = -block.Y * ay;
        // Start may equal the length: text ending in a newline has an empty last line, whose slice
        // is valid and leaves through the break.
        while (start <= text.Length)
        {
            int end = text[start..].IndexOf('\n');
            var line = end < 0 ? text[start..] : text.Slice(start, end);
            float x = -block.X * ax + (block.X - TextLayout.LineWidth(font, line, px)) * align;
            for (int i = 0; i < line.Length; i++)
            {
                // i goes by ref so that Next can take more than one char for a codepoint.
                int cp = TextLayout.Next(line, ref i);
                int g = Raylib_cs.Raylib.GetGlyphIndex(font, cp);
                var rec = font.Recs[g];
                var info = font.Glyphs[g];
                if (cp != ' ')
                {
                    // Font pixels run right and down; the label's plane runs right (+X) and up (+Y).
                    float gx = x + info.OffsetX - font.GlyphPadding, gy = y + info.OffsetY - font.GlyphPadding;
                    // The quad and its uv grow by the same padding on each side, so the glyph
                    // keeps its scale: a 10-wide rectangle with padding 4 is drawn 18 wide.
                    float gw = rec.Width + 2 * font.GlyphPadding, gh = rec.Height + 2 * font.GlyphPadding;
                    var tl = Vector3.Transform(new Vector3(gx * k, -gy * k, 0), m);
                    var tr = Vector3.Transform(new Vector3((gx + gw) * k, -gy * k, 0), m);
                    var br = Vector3.Transform(new Vector3((gx + gw) * k, -(gy + gh) * k, 0), m);
                    var bl = Vector3.Transform(new Vector3(gx * k, -(gy + gh) * k, 0), m);
                    var uv = new Vector4((rec.X - font.GlyphPadding) / tw, (rec.Y - font.GlyphPadding) / th, gw / tw, gh / th);
                    Quad(tl, tr, br, bl, uv, c);
                }
                // Outside the test above, since a space draws nothing but still moves the pen.
                x += TextLayout.Advance(font, cp);
            }
            if (end < 0) break;
            start += end + 1;
            y += lineStep;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Counts.DrawCalls++;
    }
}
