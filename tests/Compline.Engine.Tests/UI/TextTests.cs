/*
 * Checks rich text parsing, line layout and the reuse of finished layouts. Parsing is tested
 * directly on RichText; layout is tested by drawing a text through Box and reading the text
 * commands back with Runs. The numbers rely on the fixed character widths of the headless
 * measurer, so they can be worked out by hand. Reuse is tested by reference: a drawn string that
 * is still the same object has not been laid out again.
 */
using System.Numerics;
using Compline.Engine;

namespace Compline.Engine.Tests.UI;

public class TextTests
{
    /// <summary>
    /// Turns a span into its text plus flags, such as "big[ #ff0000ff s40]". The span's start and
    /// length index the source with its tags still in it. Colour and size each bring a leading
    /// space, even when no flag comes before them.
    /// </summary>
    static string Describe(string source, RichTextSpan s)
    {
        var flags = (s.Bold ? "b" : "") + (s.Italic ? "i" : "");
        if (s.HasColor) flags += $" #{(int)MathF.Round(s.Color.r * 255):x2}{(int)MathF.Round(s.Color.g * 255):x2}{(int)MathF.Round(s.Color.b * 255):x2}{(int)MathF.Round(s.Color.a * 255):x2}";
        if (s.Size > 0) flags += $" s{s.Size}";
        return $"{source.Substring(s.Start, s.Length)}[{flags}]";
    }

    /// <summary>
    /// Tags that are unknown, malformed or closed without being opened stay as visible text,
    /// together with their closing tags. A closing tag ends only its own style, so in
    /// "&lt;b&gt;&lt;i&gt;x&lt;/b&gt;y&lt;/i&gt;" the y stays italic. An empty pair yields no span
    /// but still splits the text around it.
    /// </summary>
    public static TheoryData<string, string[]> RichCases => new()
    {
        { "plain", new[] { "plain[]" } },
        { "<b>bold</b> rest", new[] { "bold[b]", " rest[]" } },
        { "<b>bold <i>both</i></b> <color=red>r<size=40>big</size></color>!",
            new[] { "bold [b]", "both[bi]", " []", "r[ #ff0000ff]", "big[ #ff0000ff s40]", "![]" } },
        { "<color=#00FF0080>half<color=blue>blue</color>back</color>", new[] { "half[ #00ff0080]", "blue[ #0000ffff]", "back[ #00ff0080]" } },
        { "<u>under</u> <b>x</b>", new[] { "<u>under</u> []", "x[b]" } },
        { "a</b>c", new[] { "a</b>c[]" } },
        { "<color=nope>x</color>", new[] { "<color=nope>x</color>[]" } },
        { "<size=abc>x</size>", new[] { "<size=abc>x</size>[]" } },
        { "a < b > c", new[] { "a < b > c[]" } },
        { "<b>open to the end", new[] { "open to the end[b]" } },
        { "<B>x</B><COLOR=\"#00ff00\">y</color><size='30'>z</size>", new[] { "x[b]", "y[ #00ff00ff]", "z[ s30]" } },
        { "<b><i>x</b>y</i>", new[] { "x[bi]", "y[i]" } },
        { "x<b></b>y", new[] { "x[]", "y[]" } },
        { "<b>", System.Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(RichCases))]
    public void The_rich_text_subset_nests_and_leaves_anything_else_as_text(string source, string[] expected)
    {
        var spans = new List<RichTextSpan>();
        RichText.Parse(source, spans);
        Assert.Equal(expected, spans.Select(s => Describe(source, s)));
        // Strip has to agree with the parser, so its result must equal the span texts joined
        // together. Cutting at the last bracket removes just the flags that Describe added.
        Assert.Equal(string.Concat(expected.Select(e => e[..e.LastIndexOf('[')])), RichText.Strip(source));
    }

    /// <summary>
    /// The caller owns the returned harness and must dispose it. The box has its top-left corner at
    /// the screen's origin, so at 1920x1080 the drawn positions equal the offsets inside the box.
    /// </summary>
    static (UIHarness ui, Text text) Box(string content, float width, float height, TextAlign align = TextAlign.UpperLeft, int w = 1920, int h = 1080)
    {
        var ui = new UIHarness(w, h);
        var canvas = UIBuilder.Canvas();
        var text = UIBuilder.Text(canvas.transform, "Hint", UIRect.At(UIAnchor.TopLeft, 0, 0, width, height), content, 20, align);
        text.rectTransform!.pivot = new Vector2(0, 1);
        text.color = Color.white;
        ui.Frame();
        return (ui, text);
    }

    /// <summary>
    /// Invariant formatting keeps the decimal point on machines whose culture writes a comma, which
    /// would break the expected strings.
    /// </summary>
    static string[] Runs(UIHarness ui) => ui.Runtime.Overlay.Commands.ToArray()
        .Where(c => c.Kind == Draw2DKind.Text)
        .Select(c => FormattableString.Invariant($"{c.Text}@{c.Rect.X:0.#},{c.Rect.Y:0.#}{(c.Bold ? " b" : "")}{(c.Italic ? " i" : "")}")).ToArray();

    // The headless measurer is 0.55 x size a character (0.58 bold): 11 px at size 20, so 10 characters fit in 110 px.
    public static TheoryData<string, float, float, TextAlign, string[]> LayoutCases => new()
    {
        { "hello world again", 110, 200, TextAlign.UpperLeft, new[] { "hello@0,0", "world@0,20", "again@0,40" } },
        { "hello you", 110, 200, TextAlign.UpperLeft, new[] { "hello you@0,0" } },
        { "hello world again", 110, 200, TextAlign.UpperCenter, new[] { "hello@27.5,0", "world@27.5,20", "again@27.5,40" } },
        { "hi", 110, 100, TextAlign.MiddleRight, new[] { "hi@88,40" } },
        { "hi", 110, 100, TextAlign.LowerLeft, new[] { "hi@0,80" } },
        { "abcdefghijklmnop", 110, 200, TextAlign.UpperLeft, new[] { "abcdefghij@0,0", "klmnop@0,20" } },
        { "a\n\nb", 110, 200, TextAlign.UpperLeft, new[] { "a@0,0", "b@0,40" } },
        { "  indented", 220, 200, TextAlign.UpperLeft, new[] { "  indented@0,0" } },
        { "<b>Win</b> now", 220, 200, TextAlign.UpperLeft, new[] { "Win@0,0 b", " now@34.8,0" } },
        { "<i>Killed</i> by nun", 110, 200, TextAlign.UpperLeft, new[] { "Killed@0,0 i", " by@66,0", "nun@0,20" } },
        { "<size=40>Big</size> small", 400, 200, TextAlign.UpperLeft, new[] { "Big@0,0", " small@66,20" } },
    };

    [Theory]
    [MemberData(nameof(LayoutCases))]
    public void Text_wraps_at_the_rectangle_and_places_its_runs(string content, float width, float height, TextAlign align, string[] expected)
    {
        var (ui, _) = Box(content, width, height, align);
        using (ui)
        {
            Assert.Equal(expected, Runs(ui));
            ui.AssertNoExceptions();
        }
    }

    [Fact]
    public void Overflow_truncation_colours_and_canvas_scale_apply()
    {
        var (ui, text) = Box("hello world again", 110, 30, w: 1280, h: 720);
        using (ui)
        {
            // At 1280x720 everything is two thirds: 110 units are 73.3 px, 20 units 13.3 px (7.33 px a character).
            Assert.Equal(new[] { "hello@0,0", "world@0,13.3", "again@0,26.7" }, Runs(ui));
            // The box is 30 units or 20 px high. The first line ends at 13.3 px and fits; the
            // second would end at 26.7 px and is dropped whole.
            text.verticalOverflow = VerticalWrapMode.Truncate;
            ui.Frame();
            Assert.Equal(new[] { "hello@0,0" }, Runs(ui));
            Assert.Equal(1, text.LineCount);
            // The new text is 14 characters or about 103 px, wider than the 73.3 px box, yet it
            // must stay on one line. Truncation is still on, so a wrapped second line would
            // disappear.
            text.horizontalOverflow = HorizontalWrapMode.Overflow;
            text.text = "<color=#ff0000>Mission</color> failed";
            text.color = new Color(1, 1, 1, 0.5f);
            ui.Frame();
            var cmds = ui.Runtime.Overlay.Commands.ToArray();
            Assert.Equal(new[] { "Mission", " failed" }, cmds.Select(c => c.Text));
            // A colour tag replaces the text's own red, green and blue, but the alpha of the text
            // still applies to it.
            Assert.Equal(new Color(1, 0, 0, 0.5f), cmds[0].Color);
            Assert.Equal(new Color(1, 1, 1, 0.5f), cmds[1].Color);
            Assert.Equal(20f * 2f / 3f, cmds[0].FontSize, 3);
        }
    }

    [Fact]
    public void A_steady_text_keeps_its_layout_until_something_it_depends_on_changes()
    {
        var (ui, text) = Box("steady words here", 110, 200);
        using (ui)
        {
            var first = ui.Runtime.Overlay.Commands[0].Text;
            ui.Frame(3);
            Assert.Same(first, ui.Runtime.Overlay.Commands[0].Text);
            // Assigning equal text must not throw the layout away, so the same string object is
            // drawn again.
            text.text = "steady words here";
            ui.Frame();
            Assert.Same(first, ui.Runtime.Overlay.Commands[0].Text);
            // At 300 px the 17 characters, 187 px, fit on one line. At size 40 a character takes
            // 22 px, so "steady words" needs 264 px and "here" moves to the next line.
            text.rectTransform!.sizeDelta = new Vector2(300, 200);
            ui.Frame();
            Assert.Equal("steady words here", ui.Runtime.Overlay.Commands[0].Text);
            text.fontSize = 40;
            ui.Frame();
            Assert.Equal(new[] { "steady words@0,0", "here@0,40" }, Runs(ui));
        }
    }

    [Fact]
    public void Texts_in_a_scrolling_list_keep_their_layout_while_the_list_moves()
    {
        using var ui = new UIHarness(1280, 720);
        var canvas = UIBuilder.Canvas();
        var list = UIBuilder.ScrollView(canvas.transform, "LevelPanels", UIRect.At(UIAnchor.Center, 0, 0, 600, 700), new Vector2(0, 2000));
        for (int i = 0; i < 20; i++) UIBuilder.Button(list.content!.transform, "Level" + i, "Level " + (i + 1), UIRect.TopRow(i * 100, 90));
        ui.Frame();
        // First throws if the label is not drawn, so the row has to stay in view. The list moves
        // 39 * 1.37 = 53.4 units at most, and the second row starts 100 units down.
        string? Label() => ui.Runtime.Overlay.Commands.ToArray().First(c => c.Text == "Level 2").Text;
        var before = Label();
        for (int i = 0; i < 40; i++)
        {
            // The uneven step puts the labels at fractional pixel positions, where rounding could
            // make an unchanged size look different and force a new layout.
            list.content!.anchoredPosition = new Vector2(0, i * 1.37f);
            ui.Frame();
            Assert.Same(before, Label());
        }
    }
}
