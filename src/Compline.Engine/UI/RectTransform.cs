// The rectangle of a UI element, placed relative to its parent's rectangle. It sits beside
// the object's Transform. Conventions follow the usual UI layout vocabulary: anchors,
// pivot and positions are Y-up (anchor (0,0) is the parent's bottom-left corner, (1,1) its
// top-right), and offsets are in canvas units, which the canvas scales to pixels.
// Screen rectangles (GetScreenRect) are pixels from the top-left corner, Y down, like the
// input and the 2D draw list.
//
// The rectangle in the parent (Y-up, canvas units):
//   min = anchorMin * parentSize + offsetMin,   max = anchorMax * parentSize + offsetMax
//   offsetMin = anchoredPosition - sizeDelta * pivot
//   offsetMax = anchoredPosition + sizeDelta * (1 - pivot)
// The Transform's local scale (x, y) scales the rectangle about its pivot and scales the
// offsets and fonts of everything below it.
using System.Numerics;

namespace Compline.Engine;

public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Lower-left corner relative to the lower-left anchor (canvas units).</summary>
    [SerializeField]
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - offsetMin;
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor (canvas units).</summary>
    [SerializeField]
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - offsetMax;
            sizeDelta += d;
            anchoredPosition += d * pivot;
        }
    }

    /// <summary>This element's rectangle on screen in pixels (x, y from the top-left, width, height).</summary>
    public Vector4 GetScreenRect() => ResolveScreenRect(transform, out _);

    /// <summary>The screen-pixel centre of the rectangle.</summary>
    public Vector2 GetScreenCenter()
    {
        var r = GetScreenRect();
        return new Vector2(r.X + r.Z * 0.5f, r.Y + r.W * 0.5f);
    }

    /// <summary>
    /// Places this rectangle in <paramref name="parent"/> (screen pixels, Y down). <paramref name="scale"/>
    /// is the pixels per canvas unit inherited from above; on return it is the scale for the children.
    /// </summary>
    public Vector4 Compute(Vector4 parent, ref Vector2 scale)
    {
        // Sizes come straight from anchors and size delta, not as max - min, so they do not
        // wobble by rounding as the element moves (a scrolling list keeps its texts' layout).
        float pw = parent.Z, ph = parent.W;
        float w = (anchorMax.X - anchorMin.X) * pw + sizeDelta.X * scale.X;
        float h = (anchorMax.Y - anchorMin.Y) * ph + sizeDelta.Y * scale.Y;
        // Lower-left corner, Y-up inside the parent, in pixels.
        float minX = anchorMin.X * pw + (anchoredPosition.X - sizeDelta.X * pivot.X) * scale.X;
        float minY = anchorMin.Y * ph + (anchoredPosition.Y - sizeDelta.Y * pivot.Y) * scale.Y;
        var ls = transform.localScale;
        if (ls.X != 1f || ls.Y != 1f)
        {
            float px = minX + w * pivot.X, py = minY + h * pivot.Y;
            w *= ls.X; h *= ls.Y;
            minX = px - w * pivot.X; minY = py - h * pivot.Y;
            scale *= new Vector2(ls.X, ls.Y);
        }
        return new Vector4(parent.X + minX, parent.Y + ph - (minY + h), w, h);
    }

    /// <summary>
    /// The screen rectangle of any object in a UI tree: a root canvas fills the screen, an object
    /// without a RectTransform fills its parent. <paramref name="scale"/> is the pixels per canvas
    /// unit that apply to the object's children.
    /// </summary>
    internal static Vector4 ResolveScreenRect(Transform t, out Vector2 scale)
    {
        var canvas = t.gameObject.GetComponent<Canvas>();
        if (canvas is not null && canvas.IsRootCanvas)
        {
            var screen = Canvas.CurrentScreenSize();
            scale = new Vector2(canvas.ComputeScaleFactor(screen));
            return new Vector4(0, 0, screen.X, screen.Y);
        }
        Vector4 parentRect;
        if (t.parent is null)
        {
            var screen = Canvas.CurrentScreenSize();
            scale = Vector2.One;
            parentRect = new Vector4(0, 0, screen.X, screen.Y);
        }
        else parentRect = ResolveScreenRect(t.parent, out scale);
        var rt = t.gameObject.GetComponent<RectTransform>();
        return rt is null ? parentRect : rt.Compute(parentRect, ref scale);
    }
}
