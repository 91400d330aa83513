// One stretch of a rich text's source between tags, with the style the tags around it give.
namespace Compline.Engine;

public readonly record struct RichTextSpan(int Start, int Length, bool Bold, bool Italic, bool HasColor, Color Color, float Size)
{
    public bool SameStyle(in RichTextSpan o)
        => Bold == o.Bold && Italic == o.Italic && HasColor == o.HasColor && (!HasColor || Color == o.Color) && Size == o.Size;
}
