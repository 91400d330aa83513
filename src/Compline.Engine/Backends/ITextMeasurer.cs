// Text metrics for UI layout. The backend measures with its real font; headless runs use
// a fixed-width approximation so layout is reproducible.
using System.Numerics;

namespace Compline.Engine;

public interface ITextMeasurer
{
    /// <summary>Width and height in pixels of one line of text at the given size.</summary>
    Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold);
}
