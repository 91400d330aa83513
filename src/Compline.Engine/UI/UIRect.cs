// A RectTransform's placement as a value, for building UI in code: anchors, pivot,
// anchored position and size delta, in canvas units (Y-up).
using System.Numerics;

namespace Compline.Engine;

public readonly record struct UIRect(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
{
    /// <summary>
    /// A fixed-size rectangle whose pivot is the anchor point itself: At(UIAnchor.BottomRight, -40, 40, 200, 80)
    /// keeps a 200x80 box 40 units in from the parent's bottom-right corner at any screen size.
    /// </summary>
    public static UIRect At(Vector2 anchor, float x, float y, float width, float height)
        => new(anchor, anchor, anchor, new Vector2(x, y), new Vector2(width, height));

    /// <summary>Fills the parent.</summary>
    public static UIRect Fill => Stretch(0f, 0f, 0f, 0f);

    /// <summary>Stretches across the parent with margins in canvas units.</summary>
    public static UIRect Stretch(float left, float top, float right, float bottom)
        => new(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f), new Vector2(-(left + right), -(top + bottom)));

    /// <summary>A band of the given height across the parent's top, <paramref name="y"/> units below it.</summary>
    public static UIRect TopRow(float y, float height, float left = 0f, float right = 0f)
        => new(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2((left - right) * 0.5f, -y), new Vector2(-(left + right), height));

    public void ApplyTo(RectTransform rt)
    {
        rt.anchorMin = AnchorMin;
        rt.anchorMax = AnchorMax;
        rt.pivot = Pivot;
        rt.anchoredPosition = Position;
        rt.sizeDelta = Size;
    }
}
