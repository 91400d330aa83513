// A UI text: font size (canvas units), colour, alignment in its rectangle, wrapping at the
// rectangle's width, and the rich-text subset of RichText. Layout measures through the
// backend's text measurer and is cached until the text, its size, style or rectangle change,
// so a steady text draws without allocating. Each laid-out run becomes one text command
// in the overlay, already positioned (upper-left aligned in its own rectangle).
using System.Numerics;

namespace Compline.Engine;

public sealed partial class Text : Graphic
{
    string _text = "";

    [SerializeField]
    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value;
            _layoutValid = false;
        }
    }

    public int fontSize = 24;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAlign alignment = TextAlign.UpperLeft;
    public bool supportRichText = true;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Overflow;

    /// <summary>Line height as a multiple of the line's largest font size.</summary>
    public float lineSpacing = 1f;

    /// <summary>Lines in the current layout (laid out for the element's current rectangle).</summary>
    public int LineCount { get { EnsureLayoutForCurrentRect(); return _lineCount; } }

    /// <summary>Width of the widest line and height of all lines, in pixels, for the current rectangle.</summary>
    public Vector2 LaidOutSize { get { EnsureLayoutForCurrentRect(); return new Vector2(_laidOutWidth, _laidOutHeight); } }

    protected internal override void Populate(DrawList2D overlay, Vector4 rect, Color multiply, Vector2 scale)
    {
        EnsureLayout(rect.Z, rect.W, scale.Y);
        for (int i = 0; i < _runCount; i++)
        {
            ref readonly var r = ref _runs[i];
            var baseColor = r.HasColor ? r.Color.WithAlpha(r.Color.a * color.a) : color;
            var c = baseColor * multiply;
            if (c.a <= 0f) continue;
            overlay.Add(new Draw2DCommand
            {
                Kind = Draw2DKind.Text,
                Rect = new Vector4(rect.X + r.X, rect.Y + r.Y, r.Width, r.Size),
                Text = r.Text,
                FontSize = r.Size,
                Color = c,
                Align = TextAlign.UpperLeft,
                Bold = r.Bold,
                Italic = r.Italic,
                Fill = 1f,
            });
        }
    }

    void EnsureLayoutForCurrentRect()
    {
        var rect = RectTransform.ResolveScreenRect(transform, out var scale);
        EnsureLayout(rect.Z, rect.W, scale.Y);
    }
}
