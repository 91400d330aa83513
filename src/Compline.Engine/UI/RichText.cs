// The rich-text subset of UI texts: <b>, <i>, <color=#RRGGBB|#RRGGBBAA|name>, <size=N>
// (N in canvas units), each closed by its </tag>. Tags nest; each kind keeps its own stack,
// so <b><i>x</b></i> works too. Anything else stays as text: unknown tags, a closing tag
// with nothing open, a colour or size that does not parse. A tag left open applies to the
// end. Tag names are not case-sensitive; values may be quoted; a tag has no spaces, so
// "a < b > c" stays text.
using System.Globalization;

namespace Compline.Engine;

public static class RichText
{
    static readonly Dictionary<string, Color> s_names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Hex(0x00FFFF), ["black"] = Hex(0x000000), ["blue"] = Hex(0x0000FF), ["brown"] = Hex(0xA52A2A),
        ["cyan"] = Hex(0x00FFFF), ["darkblue"] = Hex(0x0000A0), ["fuchsia"] = Hex(0xFF00FF), ["green"] = Hex(0x008000),
        ["grey"] = Hex(0x808080), ["gray"] = Hex(0x808080), ["lightblue"] = Hex(0xADD8E6), ["lime"] = Hex(0x00FF00),
        ["magenta"] = Hex(0xFF00FF), ["maroon"] = Hex(0x800000), ["navy"] = Hex(0x000080), ["olive"] = Hex(0x808000),
        ["orange"] = Hex(0xFFA500), ["purple"] = Hex(0x800080), ["red"] = Hex(0xFF0000), ["silver"] = Hex(0xC0C0C0),
        ["teal"] = Hex(0x008080), ["white"] = Hex(0xFFFFFF), ["yellow"] = Hex(0xFFFF00),
    };

    static Color Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    enum Tag { Bold, Italic, Color, Size }

    [ThreadStatic] static List<Color>? t_colors;
    [ThreadStatic] static List<float>? t_sizes;

    /// <summary>Splits <paramref name="text"/> into styled spans of visible text (indices into the source), replacing the list's contents.</summary>
    public static void Parse(string text, List<RichTextSpan> spans)
    {
        spans.Clear();
        int bold = 0, italic = 0;
        // Scratch stacks kept per thread: a text that changes every frame (a countdown) is parsed every frame.
        var colors = t_colors ??= new List<Color>(2);
        var sizes = t_sizes ??= new List<float>(2);
        colors.Clear();
        sizes.Clear();
        int segStart = 0, i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<' || !TryReadTag(text, i, out int end, out var tag, out bool closing, out Color color, out float size))
            {
                i++;
                continue;
            }
            if (closing)
            {
                bool open = tag switch { Tag.Bold => bold > 0, Tag.Italic => italic > 0, Tag.Color => colors.Count > 0, _ => sizes.Count > 0 };
                if (!open) { i++; continue; }
            }
            // The text before the tag keeps the style that was in force before it.
            Flush(spans, segStart, i, Current(bold, italic, colors, sizes));
            switch (tag)
            {
                case Tag.Bold: bold += closing ? -1 : 1; break;
                case Tag.Italic: italic += closing ? -1 : 1; break;
                case Tag.Color: if (closing) colors.RemoveAt(colors.Count - 1); else colors.Add(color); break;
                case Tag.Size: if (closing) sizes.RemoveAt(sizes.Count - 1); else sizes.Add(size); break;
            }
            i = end;
            segStart = end;
        }
        Flush(spans, segStart, text.Length, Current(bold, italic, colors, sizes));
    }

    /// <summary>The parsed spans' visible text joined, for tests and plain-text uses.</summary>
    public static string Strip(string text)
    {
        var spans = new List<RichTextSpan>();
        Parse(text, spans);
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var s in spans) sb.Append(text, s.Start, s.Length);
        return sb.ToString();
    }

    readonly record struct Style(bool Bold, bool Italic, bool HasColor, Color Color, float Size);

    static Style Current(int bold, int italic, List<Color> colors, List<float> sizes)
        => new(bold > 0, italic > 0, colors.Count > 0, colors.Count > 0 ? colors[^1] : Color.white, sizes.Count > 0 ? sizes[^1] : 0f);

    static void Flush(List<RichTextSpan> spans, int start, int end, Style st)
    {
        if (end <= start) return;
        var span = new RichTextSpan(start, end - start, st.Bold, st.Italic, st.HasColor, st.Color, st.Size);
        if (spans.Count > 0)
        {
            var last = spans[^1];
            if (last.Start + last.Length == start && last.SameStyle(span)) { spans[^1] = last with { Length = last.Length + span.Length }; return; }
        }
        spans.Add(span);
    }

    static bool TryReadTag(string s, int at, out int end, out Tag tag, out bool closing, out Color color, out float size)
    {
        end = 0; tag = default; closing = false; color = Color.white; size = 0f;
        int close = -1;
        for (int k = at + 1; k < s.Length; k++)
        {
            if (s[k] == '>') { close = k; break; }
            if (s[k] == '<' || s[k] == '\n') return false;
        }
        if (close < 0) return false;
        var body = s.AsSpan(at + 1, close - at - 1);
        end = close + 1;
        if (body.Length > 0 && body[0] == '/')
        {
            closing = true;
            var name = body[1..];
            if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) tag = Tag.Bold;
            else if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) tag = Tag.Italic;
            else if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) tag = Tag.Color;
            else if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) tag = Tag.Size;
            else return false;
            return true;
        }
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase)) { tag = Tag.Bold; return true; }
        if (body.Equals("i", StringComparison.OrdinalIgnoreCase)) { tag = Tag.Italic; return true; }
        int eq = body.IndexOf('=');
        if (eq <= 0) return false;
        var key = body[..eq];
        var value = Unquote(body[(eq + 1)..]);
        if (key.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            tag = Tag.Color;
            return TryParseColor(value, out color);
        }
        if (key.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            tag = Tag.Size;
            if (value.EndsWith("px", StringComparison.OrdinalIgnoreCase)) value = value[..^2];
            return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out size) && float.IsFinite(size) && size > 0f;
        }
        return false;
    }

    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
        => v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    /// <summary>"#RRGGBB", "#RRGGBBAA" or a colour name (red, white, orange…).</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value.Length > 0 && value[0] == '#') return Color.TryParseHex(value.ToString(), out color);
        var lookup = s_names.GetAlternateLookup<ReadOnlySpan<char>>();
        return lookup.TryGetValue(value, out color);
    }
}
