// The look shared by the stand-in services' dialogs and house ads: colours, panels,
// buttons and line wrapping. Text is wrapped when a dialog opens (or the screen changes
// size), never in a steady frame.
using System.Numerics;
using Compline.Engine;

namespace Compline.Services;

internal static class ServiceStyle
{
    public static readonly Color Scrim = new(0f, 0f, 0f, 0.72f);
    public static readonly Color Panel = new(0.11f, 0.11f, 0.13f, 1f);
    public static readonly Color PanelEdge = new(0.35f, 0.33f, 0.30f, 1f);
    public static readonly Color TextMain = new(0.93f, 0.91f, 0.86f, 1f);
    public static readonly Color TextDim = new(0.66f, 0.64f, 0.60f, 1f);
    public static readonly Color Accent = new(0.62f, 0.10f, 0.10f, 1f);
    public static readonly Color Button = new(0.22f, 0.21f, 0.23f, 1f);
    public static readonly Color Badge = new(0.96f, 0.78f, 0.20f, 1f);
    public static readonly Color PosterBack = new(0.025f, 0.022f, 0.03f, 1f);
    public static readonly Color Card = new(0.09f, 0.06f, 0.07f, 1f);

    static readonly string[] s_numbers = Enumerable.Range(0, 100).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>A cached decimal string for small counts (countdowns), so drawing them allocates nothing.</summary>
    public static string Number(int n) => (uint)n < (uint)s_numbers.Length ? s_numbers[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>How much larger than at 1280x720 a dialog is drawn on this screen, so it keeps its share of a large or full-screen window.</summary>
    public static float Scale(Vector2 screen) => Math.Clamp(MathF.Min(screen.X / 1280f, screen.Y / 720f), 0.5f, 4f);

    public static Vector4 Centered(Vector2 screen, float w, float h) => new((screen.X - w) / 2f, (screen.Y - h) / 2f, w, h);

    public static void Frame(DrawList2D d, Vector4 r, Color fill, Color edge, float thickness = 2f)
    {
        d.Rect(r, edge);
        d.Rect(new Vector4(r.X + thickness, r.Y + thickness, r.Z - 2 * thickness, r.W - 2 * thickness), fill);
    }

    public static void ButtonBox(DrawList2D d, Vector4 r, string label, Color fill, float size)
    {
        Frame(d, r, fill, PanelEdge, 1.5f);
        d.Text(label, r, size, TextMain, TextAlign.MiddleCenter, bold: true);
    }

    /// <summary>Splits text into lines that fit <paramref name="width"/> pixels at the given size; explicit newlines are kept.</summary>
    public static string[] Wrap(string text, float width, float size, ITextMeasurer m, bool bold = false)
    {
        if (string.IsNullOrEmpty(text)) return Array.Empty<string>();
        var lines = new List<string>();
        foreach (var para in text.Split('\n'))
        {
            var words = para.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var line = "";
            foreach (var w in words)
            {
                var tryLine = line.Length == 0 ? w : line + " " + w;
                if (line.Length > 0 && m.Measure(tryLine, size, bold).X > width) { lines.Add(line); line = w; }
                else line = tryLine;
            }
            lines.Add(line);
        }
        return lines.ToArray();
    }

    /// <summary>Draws pre-wrapped lines from the top of <paramref name="r"/>, centred or left-aligned.</summary>
    public static float Lines(DrawList2D d, string[] lines, Vector4 r, float size, Color color, bool centre, bool bold = false)
    {
        float y = r.Y, step = size * 1.3f;
        for (int i = 0; i < lines.Length && y + size <= r.Y + r.W + 0.5f; i++, y += step)
            d.Text(lines[i], new Vector4(r.X, y, r.Z, step), size, color, centre ? TextAlign.MiddleCenter : TextAlign.MiddleLeft, bold);
        return y;
    }
}
