// A scroll view: moves its content inside the viewport by dragging and by the mouse wheel,
// on the axes that are switched on, and keeps it clamped: content larger than the viewport
// always covers it; content smaller than the viewport does not move and sits where its
// pivot puts it (a top pivot keeps a short list at the top). Pair it with a RectMask on
// the viewport so the content is clipped. onValueChanged gets the normalized position.
using System.Numerics;

namespace Compline.Engine;

public sealed class ScrollRect : UIBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;

    /// <summary>The visible area; the scroll rect's own rectangle when not set.</summary>
    public RectTransform? viewport;

    public bool horizontal = true;
    public bool vertical = true;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity = 40f;

    public EventList<Vector2> onValueChanged = new();

    bool _dragging;
    Vector2 _dragStartPointer, _dragStartContent;

    public bool IsDragging => _dragging;

    bool Usable(out RectTransform c)
    {
        c = content!;
        return IsActive() && content is not null && !content.IsDestroyed;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !Usable(out var c)) return;
        _dragging = true;
        // From the press, not from where the threshold was passed, so the content stays under the finger.
        _dragStartPointer = eventData.pressPosition;
        _dragStartContent = c.anchoredPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !Usable(out var c)) return;
        var units = PixelsToUnits(c, eventData.position - _dragStartPointer);
        SetContentPosition(c, _dragStartContent + units);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (!Usable(out var c)) return;
        float notches = eventData.scrollDelta.Y;
        if (notches == 0f) return;
        var pos = c.anchoredPosition;
        // The wheel turned away from the user scrolls back toward the start (the top, or the left).
        if (vertical) pos.Y -= notches * scrollSensitivity;
        else if (horizontal) pos.X += notches * scrollSensitivity;
        SetContentPosition(c, pos);
    }

    protected internal override void OnDisable() => _dragging = false;

    // Content or viewport may change size between frames.
    protected internal override void LateUpdate()
    {
        if (Usable(out var c)) ClampContent(c, notify: true);
    }

    void SetContentPosition(RectTransform c, Vector2 pos)
    {
        var before = c.anchoredPosition;
        if (!horizontal) pos.X = before.X;
        if (!vertical) pos.Y = before.Y;
        c.anchoredPosition = pos;
        ClampContent(c, notify: false);
        if (c.anchoredPosition != before) onValueChanged.Invoke(normalizedPosition);
    }

    Vector4 ViewRect() => viewport is not null && !viewport.IsDestroyed ? viewport.GetScreenRect() : GetScreenRect();

    static Vector2 PixelsToUnits(RectTransform c, Vector2 px)
    {
        var parent = c.transform.parent;
        var scale = Vector2.One;
        if (parent is not null) RectTransform.ResolveScreenRect(parent, out scale);
        // Screen rows grow downwards; anchored positions grow upwards.
        return new Vector2(scale.X != 0f ? px.X / scale.X : 0f, scale.Y != 0f ? -px.Y / scale.Y : 0f);
    }

    void ClampContent(RectTransform c, bool notify)
    {
        var v = ViewRect();
        var r = c.GetScreenRect();
        float dx = Offset(r.X, r.Z, v.X, v.Z, c.pivot.X);
        float dy = Offset(r.Y, r.W, v.Y, v.W, 1f - c.pivot.Y);
        if (dx == 0f && dy == 0f) return;
        var before = c.anchoredPosition;
        c.anchoredPosition += PixelsToUnits(c, new Vector2(dx, dy));
        if (notify && c.anchoredPosition != before) onValueChanged.Invoke(normalizedPosition);
    }

    // The shift (pixels) that brings content [c0, c0+cs] into place in the view [v0, v0+vs].
    static float Offset(float c0, float cs, float v0, float vs, float pivotFromStart)
    {
        const float slack = 0.01f;
        if (cs <= vs)
        {
            float want = v0 + (vs - cs) * pivotFromStart;
            return MathF.Abs(want - c0) > slack ? want - c0 : 0f;
        }
        if (c0 > v0 + slack) return v0 - c0;
        if (c0 + cs < v0 + vs - slack) return v0 + vs - (c0 + cs);
        return 0f;
    }

    /// <summary>0 at the left, 1 at the right.</summary>
    public float horizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>0 at the bottom, 1 at the top.</summary>
    public float verticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(1, value);
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { horizontalNormalizedPosition = value.X; verticalNormalizedPosition = value.Y; }
    }

    float Normalized(int axis)
    {
        if (content is null || content.IsDestroyed) return 0f;
        var v = ViewRect();
        var r = content.GetScreenRect();
        if (axis == 0) return r.Z <= v.Z ? 0f : Math.Clamp((v.X - r.X) / (r.Z - v.Z), 0f, 1f);
        return r.W <= v.W ? 1f : Math.Clamp(1f - (v.Y - r.Y) / (r.W - v.W), 0f, 1f);
    }

    void SetNormalized(int axis, float value)
    {
        if (content is null || content.IsDestroyed || !float.IsFinite(value)) return;
        value = Math.Clamp(value, 0f, 1f);
        var v = ViewRect();
        var r = content.GetScreenRect();
        var before = content.anchoredPosition;
        if (axis == 0)
        {
            if (r.Z <= v.Z) return;
            float want = v.X - value * (r.Z - v.Z);
            content.anchoredPosition += PixelsToUnits(content, new Vector2(want - r.X, 0f));
        }
        else
        {
            if (r.W <= v.W) return;
            float want = v.Y - (1f - value) * (r.W - v.W);
            content.anchoredPosition += PixelsToUnits(content, new Vector2(0f, want - r.Y));
        }
        if (content.anchoredPosition != before) onValueChanged.Invoke(normalizedPosition);
    }
}
