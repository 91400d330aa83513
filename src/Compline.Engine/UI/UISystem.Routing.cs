// Pointer routing. The mouse is pointer -1 (left), -2 (right) and -3 (middle); each touch
// is its finger id. For each pointer, each frame:
//   hover    enter/exit for the elements it came over or left (the mouse always; a touch
//            while it is down, from its press to its release);
//   press    pointer down to the nearest element that handles it (else the nearest that
//            handles clicks); the nearest drag handler becomes the potential drag;
//   move     past the drag threshold the drag begins; a drag that is not the pressed
//            element takes the press over (the pressed element gets pointer up and no
//            click), so a drag that starts on a button scrolls its list instead;
//   release  pointer up to the pressed element; click if the release is over the element
//            that took the press; end drag.
// A touch that begins and ends inside one frame is a whole press and release. The wheel
// goes to the nearest scroll handler under the mouse. While the cursor is locked the mouse
// is not a pointer: a press it held is cancelled (up and end drag, no click). A frame whose
// pointer a modal layer took (InputState.PointerConsumed) cancels every pointer the same
// way, so nothing beneath the modal is clicked.
using System.Numerics;

namespace Compline.Engine;

public sealed partial class UISystem
{
    readonly Dictionary<int, PointerEventData> _pointers = new();
    int _frame;

    /// <summary>The routed state of a pointer (-1 the mouse, else a finger id), or null if it never moved over the UI.</summary>
    public PointerEventData? GetPointerData(int pointerId) => _pointers.TryGetValue(pointerId, out var d) ? d : null;

    PointerEventData Pointer(int id)
    {
        if (!_pointers.TryGetValue(id, out var d))
        {
            d = new PointerEventData(id);
            _pointers[id] = d;
        }
        return d;
    }

    void RoutePointers(InputState input)
    {
        _frame++;
        if (input.PointerConsumed)
        {
            foreach (var (_, d) in _pointers)
            {
                if (d.IsPressed) Release(d, null, cancel: true);
                HoverTo(d, null);
            }
            return;
        }
        RouteMouse(input);
        RouteTouches(input);
    }

    void RouteMouse(InputState input)
    {
        if (input.CursorLock == CursorLockMode.Locked)
        {
            for (int b = 0; b < 3; b++)
                if (_pointers.TryGetValue(-1 - b, out var held) && held.IsPressed) Release(held, null, cancel: true);
            if (_pointers.TryGetValue(-1, out var left)) HoverTo(left, null);
            return;
        }
        var pos = input.MousePosition;
        var hit = Raycast(pos);
        PointerEventData? leftData = null;
        for (int b = 0; b < 3; b++)
        {
            bool down = input.GetMouseButtonDown(b), held = input.GetMouseButton(b), up = input.GetMouseButtonUp(b);
            // Only the left button's pointer exists until another button is used.
            if (b > 0 && !down && !_pointers.ContainsKey(-1 - b)) continue;
            var d = Pointer(-1 - b);
            d.button = (PointerEventData.InputButton)b;
            d.delta = pos - d.position;
            d.position = pos;
            d.pointerCurrentRaycast = hit;
            d.scrollDelta = Vector2.Zero;
            if (b == 0) { HoverTo(d, hit); leftData = d; }
            if (down && !d.IsPressed) Press(d, hit);
            if (d.IsPressed) Drag(d);
            if (d.IsPressed && (up || !held)) Release(d, hit, cancel: false);
        }
        if (input.MouseScroll != 0f && leftData is not null)
        {
            leftData.scrollDelta = new Vector2(0f, input.MouseScroll);
            ExecuteHierarchy(hit, leftData, s_scroll);
        }
    }

    void RouteTouches(InputState input)
    {
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.fingerId < 0) continue;
            var d = Pointer(t.fingerId);
            d.SeenFrame = _frame;
            var hit = Raycast(t.position);
            d.button = PointerEventData.InputButton.Left;
            d.delta = d.IsPressed ? t.position - d.position : Vector2.Zero;
            d.position = t.position;
            d.pointerCurrentRaycast = hit;
            switch (t.phase)
            {
                case TouchPhase.Began:
                    if (d.IsPressed) Release(d, hit, cancel: true);
                    HoverTo(d, hit);
                    Press(d, hit);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    // A finger that was already down when the UI started listening is not a press.
                    if (!d.IsPressed) break;
                    HoverTo(d, hit);
                    Drag(d);
                    break;
                case TouchPhase.Ended:
                    if (!d.IsPressed) { HoverTo(d, hit); Press(d, hit); }
                    else { HoverTo(d, hit); Drag(d); }
                    Release(d, hit, cancel: false);
                    HoverTo(d, null);
                    break;
                case TouchPhase.Canceled:
                    if (d.IsPressed) Release(d, hit, cancel: true);
                    HoverTo(d, null);
                    break;
            }
        }
        // A held touch that vanished without an end (focus lost) is cancelled.
        foreach (var (id, d) in _pointers)
        {
            if (id < 0 || !d.IsPressed || d.SeenFrame == _frame) continue;
            Release(d, null, cancel: true);
            HoverTo(d, null);
        }
    }

    void Press(PointerEventData d, GameObject? hit)
    {
        d.IsPressed = true;
        d.eligibleForClick = true;
        d.delta = Vector2.Zero;
        d.dragging = false;
        d.useDragThreshold = true;
        d.pressPosition = d.position;
        var press = ExecuteHierarchy(hit, d, s_down) ?? GetEventHandler<IPointerClickHandler>(hit);
        float now = (float)_rt.Clock.UnscaledTime;
        if (press is not null && press == d.LastPress && now - d.clickTime < MultiClickTime) d.clickCount++;
        else d.clickCount = 1;
        d.clickTime = now;
        d.LastPress = press;
        d.pointerPress = press;
        d.rawPointerPress = hit;
        d.pointerDrag = GetEventHandler<IDragHandler>(hit);
        if (d.pointerDrag is not null) Execute(d.pointerDrag, d, s_initDrag);
    }

    void Drag(PointerEventData d)
    {
        if (d.pointerDrag is null || !d.IsPointerMoving()) return;
        if (!d.dragging)
        {
            float thr = DragThreshold;
            if (d.useDragThreshold && (d.position - d.pressPosition).LengthSquared() < thr * thr) return;
            Execute(d.pointerDrag, d, s_beginDrag);
            d.dragging = true;
        }
        if (d.pointerPress is not null && d.pointerPress != d.pointerDrag)
        {
            Execute(d.pointerPress, d, s_up);
            d.eligibleForClick = false;
            d.pointerPress = null;
            d.rawPointerPress = null;
        }
        Execute(d.pointerDrag, d, s_drag);
    }

    void Release(PointerEventData d, GameObject? hit, bool cancel)
    {
        var press = d.pointerPress;
        if (press is not null) Execute(press, d, s_up);
        if (!cancel && press is not null && d.eligibleForClick && press == GetEventHandler<IPointerClickHandler>(hit))
            Execute(press, d, s_click);
        if (d.pointerDrag is not null && d.dragging) Execute(d.pointerDrag, d, s_endDrag);
        d.IsPressed = false;
        d.eligibleForClick = false;
        d.dragging = false;
        d.pointerPress = null;
        d.rawPointerPress = null;
        d.pointerDrag = null;
    }

    /// <summary>Exit for the elements the pointer left, enter for those it came over (from the deepest up to their common ancestor).</summary>
    void HoverTo(PointerEventData d, GameObject? target)
    {
        var old = d.pointerEnter;
        if (ReferenceEquals(old, target)) return;
        // A destroyed element keeps its parent link, so the live elements above it still hear the exit.
        var common = CommonAncestor(old, target);
        for (var t = old?.transform; t is not null && !ReferenceEquals(t.gameObject, common); t = t.parent)
            Execute(t.gameObject, d, s_exit);
        d.pointerEnter = target;
        for (var t = target?.transform; t is not null && !ReferenceEquals(t.gameObject, common); t = t.parent)
            Execute(t.gameObject, d, s_enter);
    }

    static GameObject? CommonAncestor(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (var x = a.transform; x is not null; x = x.parent)
            for (var y = b.transform; y is not null; y = y.parent)
                if (ReferenceEquals(x, y)) return x.gameObject;
        return null;
    }
}
