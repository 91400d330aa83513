// A slider: a value between minValue and maxValue (whole numbers if asked), shown by a fill
// rectangle and a handle, changed by pressing or dragging along it. A press on the handle
// keeps the grab offset so the handle does not jump; a press elsewhere moves the value
// there. Changes raise onValueChanged with the new value. The fill follows the value by its
// anchors (or by fillAmount when the fill is a filled image); the handle's anchors sit at
// the value inside its parent, the slide area.
// Values set before the slider first wakes (scene data, whose fields may come in any order)
// are kept as given and brought into range when it wakes, without raising the list.
using System.Numerics;

namespace Compline.Engine;

public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    public EventList<float> onValueChanged = new();

    float _min, _max = 1f, _value;
    bool _whole;
    Vector2 _grabOffset;

    [SerializeField]
    public float minValue
    {
        get => _min;
        set { if (_min == value) return; _min = value; Reapply(); }
    }

    [SerializeField]
    public float maxValue
    {
        get => _max;
        set { if (_max == value) return; _max = value; Reapply(); }
    }

    [SerializeField]
    public bool wholeNumbers
    {
        get => _whole;
        set { if (_whole == value) return; _whole = value; Reapply(); }
    }

    [SerializeField]
    public float value
    {
        get => ClampValue(_value);
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float normalizedValue
    {
        get => _max == _min ? 0f : Mathf.InverseLerp(_min, _max, value);
        set => this.value = Mathf.Lerp(_min, _max, value);
    }

    bool Horizontal => direction is Direction.LeftToRight or Direction.RightToLeft;
    bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    public void SetValueWithoutNotify(float v) => Set(v, false);

    float ClampValue(float v)
    {
        if (!float.IsFinite(v)) v = _min;
        float lo = Math.Min(_min, _max), hi = Math.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        return _whole ? MathF.Round(v) : v;
    }

    void Set(float input, bool notify)
    {
        if (!Awoken) { _value = input; return; }
        float v = ClampValue(input);
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    // A range change may move the value into the new range.
    void Reapply()
    {
        if (!Awoken) return;
        Set(_value, true);
        UpdateVisuals();
    }

    protected internal override void Awake()
    {
        base.Awake();
        _value = ClampValue(_value);
        UpdateVisuals();
    }

    void UpdateVisuals()
    {
        float nv = normalizedValue;
        int axis = Horizontal ? 0 : 1;
        if (fillRect is not null && !fillRect.IsDestroyed)
        {
            var img = fillRect.gameObject.GetComponent<Image>();
            if (img is not null && img.type == Image.Type.Filled) img.fillAmount = nv;
            else
            {
                var min = fillRect.anchorMin; var max = fillRect.anchorMax;
                SetAxis(ref min, axis, Reversed ? 1f - nv : 0f);
                SetAxis(ref max, axis, Reversed ? 1f : nv);
                fillRect.anchorMin = min; fillRect.anchorMax = max;
            }
        }
        if (handleRect is not null && !handleRect.IsDestroyed)
        {
            var min = handleRect.anchorMin; var max = handleRect.anchorMax;
            float a = Reversed ? 1f - nv : nv;
            SetAxis(ref min, axis, a); SetAxis(ref max, axis, a);
            handleRect.anchorMin = min; handleRect.anchorMax = max;
        }
    }

    static void SetAxis(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    bool MayDrag(PointerEventData e) => IsActive() && IsInteractable() && e.button == PointerEventData.InputButton.Left;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!MayDrag(eventData)) return;
        _grabOffset = Vector2.Zero;
        if (handleRect is not null && !handleRect.IsDestroyed && handleRect.gameObject.activeInHierarchy)
        {
            var h = handleRect.GetScreenRect();
            var p = eventData.position;
            if (p.X >= h.X && p.X < h.X + h.Z && p.Y >= h.Y && p.Y < h.Y + h.W)
            {
                _grabOffset = p - new Vector2(h.X + h.Z * 0.5f, h.Y + h.W * 0.5f);
                return;
            }
        }
        UpdateDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        UpdateDrag(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    void UpdateDrag(PointerEventData e)
    {
        // The handle travels inside its parent (the slide area); without a handle the fill's parent is the track.
        var track = (handleRect ?? fillRect)?.transform.parent ?? transform;
        var r = RectTransform.ResolveScreenRect(track, out _);
        var p = e.position - _grabOffset;
        float t;
        if (Horizontal) { if (r.Z <= 0f) return; t = (p.X - r.X) / r.Z; }
        else { if (r.W <= 0f) return; t = (r.Y + r.W - p.Y) / r.W; }
        if (Reversed) t = 1f - t;
        normalizedValue = Math.Clamp(t, 0f, 1f);
    }
}
