// Measures and draws one run of text with a raylib font, the same way for both, so what the
// UI lays out with the measurer is exactly what is drawn. Newlines start a new line.
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Compline.Raylib;

internal static unsafe class TextLayout
{
    public const float LineGap = 1.2f;

    /// <summary>Width of the widest line and total height, in pixels at `size`.</summary>
    public static Vector2 Measure(Font font, ReadOnlySpan<char> text, float size)
    {
        float scale = size / font.BaseSize;
        float w = 0, line = 0;
        int lines = 1;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = Next(text, ref i);
            if (cp == '\n') { w = MathF.Max(w, line); line = 0; lines++; continue; }
            line += Advance(font, cp) * scale;
        }
        w = MathF.Max(w, line);
        return new Vector2(w, size + (lines - 1) * size * LineGap);
    }

    public static float LineWidth(Font font, ReadOnlySpan<char> text, float size)
    {
        float scale = size / font.BaseSize, w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = Next(text, ref i);
            if (cp == '\n') break;
            w += Advance(font, cp) * scale;
        }
        return w;
    }

    public static int Next(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) return char.ConvertToUtf32(c, s[++i]);
        return c;
    }

    public static float Advance(Font font, int cp)
    {
        int g = GetGlyphIndex(font, cp);
        int adv = font.Glyphs[g].AdvanceX;
        return adv != 0 ? adv : font.Recs[g].Width;
    }

    /// <summary>Draws lines of text with their top-left at `origin`, each line placed by `align` (0 left, 0.5 centre, 1 right) within `width`.</summary>
    public static void Draw(Font font, ReadOnlySpan<char> text, Vector2 origin, float size, float width, float align, Color tint)
    {
        float scale = size / font.BaseSize;
        int start = 0;
        float y = origin.Y;
        while (start <= text.Length)
        {
            int end = text[start..].IndexOf('\n');
            var line = end < 0 ? text[start..] : text.Slice(start, end);
            float x = origin.X + (width - LineWidth(font, line, size)) * align;
            for (int i = 0; i < line.Length; i++)
            {
                int cp = Next(line, ref i);
                if (cp != ' ') DrawTextCodepoint(font, cp, new Vector2(MathF.Round(x), MathF.Round(y)), size, tint);
                x += Advance(font, cp) * scale;
            }
            if (end < 0) break;
            start += end + 1;
            y += size * LineGap;
        }
    }
}
