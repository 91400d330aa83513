// The on-screen movement joystick (fixed in place). A press on it and every drag of that
// pointer put the knob at the pointer, held inside the background's radius; Direction is
// the knob's offset from the centre relative to that radius: components in -1..1, length at
// most 1, +x right and +y up. Inside the dead zone it reads zero; releasing the pointer
// recentres the knob and zeroes the direction. Only the pointer that pressed it moves it,
// so a second finger on the screen cannot steal it. Like a selectable, it takes no press
// under a canvas group that is not interactable.
using System.Numerics;

namespace Compline.Engine;

public sealed class Joystick : UIBehaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    public enum AxisOptions { Both, Horizontal, Vertical }

    /// <summary>How far the knob travels, as a multiple of the background's radius.</summary>
    public float handleRange = 1f;

    /// <summary>Below this length (0..1) the direction reads zero.</summary>
    public float deadZone;

    public AxisOptions axisOptions = AxisOptions.Both;

    /// <summary>The round area; the joystick's own rectangle when not set.</summary>
    public RectTransform? background;

    /// <summary>The knob, anchored at the background's centre.</summary>
    public RectTransform? handle;

    const int NoPointer = int.MinValue;
    int _pointer = NoPointer;
    Vector2 _direction;

    public Vector2 Direction => _direction;
    public float Horizontal => _direction.X;
    public float Vertical => _direction.Y;

    /// <summary>A pointer is holding the knob.</summary>
    public bool IsHeld => _pointer != NoPointer;

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_pointer != NoPointer && _pointer != eventData.pointerId) return;
        if (!CanvasGroup.GroupsAllowInteraction(transform)) return;
        _pointer = eventData.pointerId;
        Follow(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.pointerId != _pointer) return;
        Follow(eventData.position);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.pointerId != _pointer) return;
        Release();
    }

    protected internal override void OnDisable() => Release();

    void Release()
    {
        _pointer = NoPointer;
        _direction = Vector2.Zero;
        if (handle is not null && !handle.IsDestroyed) handle.anchoredPosition = Vector2.Zero;
    }

    void Follow(Vector2 screenPoint)
    {
        var bgTransform = background is not null && !background.IsDestroyed ? background.transform : transform;
        var r = RectTransform.ResolveScreenRect(bgTransform, out var scale);
        var radius = new Vector2(r.Z * 0.5f, r.W * 0.5f);
        if (radius.X <= 0f || radius.Y <= 0f) return;
        var centre = new Vector2(r.X + radius.X, r.Y + radius.Y);
        var v = (screenPoint - centre) / radius;
        v.Y = -v.Y;
        if (axisOptions == AxisOptions.Horizontal) v.Y = 0f;
        else if (axisOptions == AxisOptions.Vertical) v.X = 0f;
        float len = v.Length();
        if (len > deadZone) { if (len > 1f) v /= len; }
        else v = Vector2.Zero;
        _direction = v;
        if (handle is not null && !handle.IsDestroyed)
        {
            // The knob's position is in the background's canvas units (scale is pixels per unit there).
            var units = new Vector2(radius.X / scale.X, radius.Y / scale.Y);
            handle.anchoredPosition = v * units * handleRange;
        }
    }
}
