// Text size from the character count, for headless runs where no font is loaded.
using System.Numerics;

namespace Compline.Engine;

public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold)
        => new(text.Length * fontSize * (bold ? 0.58f : 0.55f), fontSize);
}
