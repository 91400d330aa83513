// One pointer as the UI system routes it: the mouse (ids -1, -2, -3 for the left, right
// and middle buttons) or a touch (its finger id, 0 and up). Positions are screen pixels
// from the top-left. The same object is handed to every handler of that pointer and kept
// between frames, so handlers must not hold on to it.
using System.Numerics;

namespace Compline.Engine;

public sealed class PointerEventData
{
    public enum InputButton { Left, Right, Middle }

    public int pointerId { get; set; }
    public InputButton button { get; set; }
    public Vector2 position { get; set; }

    /// <summary>Movement since the previous frame, in pixels.</summary>
    public Vector2 delta { get; set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 pressPosition { get; set; }

    /// <summary>Mouse wheel notches this frame (y; positive away from the user).</summary>
    public Vector2 scrollDelta { get; set; }

    /// <summary>The topmost element under the pointer this frame.</summary>
    public GameObject? pointerCurrentRaycast { get; set; }

    /// <summary>The element the pointer is over (enter and exit were sent for it).</summary>
    public GameObject? pointerEnter { get; set; }

    /// <summary>The element that took the press (it gets pointer up, and click if the press ends over it).</summary>
    public GameObject? pointerPress { get; set; }

    /// <summary>The element that was under the pointer when it went down.</summary>
    public GameObject? rawPointerPress { get; set; }

    /// <summary>The element a drag of this pointer moves.</summary>
    public GameObject? pointerDrag { get; set; }

    public bool eligibleForClick { get; set; }
    public bool dragging { get; set; }

    /// <summary>When false the drag starts with the first movement instead of after the threshold.</summary>
    public bool useDragThreshold { get; set; } = true;

    /// <summary>Presses on the same element in quick succession (a double click is 2).</summary>
    public int clickCount { get; set; }

    /// <summary>Unscaled time of the last press.</summary>
    public float clickTime { get; set; }

    /// <summary>The pointer is held down (a routed press that has not been released).</summary>
    public bool IsPressed { get; internal set; }

    internal int SeenFrame;
    internal GameObject? LastPress;

    public PointerEventData() { }

    public PointerEventData(int pointerId) => this.pointerId = pointerId;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public override string ToString() => $"pointer {pointerId} at {position}";
}
