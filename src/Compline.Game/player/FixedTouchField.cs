// The look area: an invisible screen region (give its object a transparent image that
// catches pointers) that turns a drag on it into a per-frame movement in screen pixels.
// A finger that went down on it keeps steering until it lifts, wherever it slides. The
// position is polled every frame; there is no drag handler.
namespace Compline.Game;

public class FixedTouchField : UIBehaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Pointer movement since the previous frame, in screen pixels (y grows downwards); zero while not pressed.</summary>
    [NonSerializedState] public Vector2 TouchDist;

    /// <summary>Pointer position at the previous frame, in screen pixels.</summary>
    [NonSerializedState] public Vector2 PointerOld;

    [NonSerializedState] protected int PointerId;

    [NonSerializedState] public bool Pressed;

    /// <summary>The press is the mouse's (a free cursor dragging the field), not a finger's.</summary>
    public bool PressedByMouse => Pressed && PointerId < 0;

    public void OnPointerDown(PointerEventData eventData)
    {
        Pressed = true;
        PointerId = eventData.pointerId;
        PointerOld = eventData.position;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        Pressed = false;
    }

    // Hidden (a panel hid the controls, a cutscene, the pause on a lost focus) or switched off, the field lets go: a drag
    // that began before must not turn the view behind the panel, nor follow the free mouse after it.
    protected override void OnDisable()
    {
        Pressed = false;
        TouchDist = Vector2.Zero;
    }

    int _sampledFrame = -1;

    protected override void Update() => Sample();

    /// <summary>This frame's movement, measured once a frame by whichever asks first (the player's binding in the input phase, else this field's update).</summary>
    public Vector2 Sample()
    {
        int frame = Time.frameCount;
        if (frame != _sampledFrame)
        {
            _sampledFrame = frame;
            Measure();
        }
        return TouchDist;
    }

    void Measure()
    {
        if (!Pressed)
        {
            TouchDist = Vector2.Zero;
            return;
        }
        // The pointer id serves directly as an index into this frame's touches; an id the list
        // does not reach (a finger below it lifted) or a negative one (the mouse) follows the mouse.
        if (PointerId >= 0 && PointerId < Input.touchCount)
        {
            var p = Input.GetTouch(PointerId).position;
            TouchDist = p - PointerOld;
            PointerOld = p;
        }
        else
        {
            var m = Input.mousePosition;
            TouchDist = m - PointerOld;
            PointerOld = m;
        }
    }
}
