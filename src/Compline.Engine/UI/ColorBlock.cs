// The tints a selectable puts on its target graphic in each state, and how long a change
// of tint takes (unscaled seconds).
namespace Compline.Engine;

[Serializable]
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.9608f, 0.9608f, 0.9608f),
        pressedColor = new Color(0.7843f, 0.7843f, 0.7843f),
        disabledColor = new Color(0.7843f, 0.7843f, 0.7843f, 0.502f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}
