// Text metrics for UI layout, from the same fonts and layout the backend draws with.
using System.Numerics;
using Compline.Engine;

namespace Compline.Raylib;

internal sealed class RaylibTextMeasurer : ITextMeasurer
{
    readonly FontSet _fonts;

    public RaylibTextMeasurer(FontSet fonts) => _fonts = fonts;

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold)
        => fontSize <= 0f ? Vector2.Zero : TextLayout.Measure(_fonts.Get(fontSize, bold), text, fontSize);
}
