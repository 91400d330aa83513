// Delivering one event: find the nearest object (from an element upwards) with an enabled
// component that handles it, then call every such component on that object. A handler
// that throws is logged with its object's path; the others still run.
namespace Compline.Engine;

public sealed partial class UISystem
{
    static readonly Action<IPointerDownHandler, PointerEventData> s_down = static (h, e) => h.OnPointerDown(e);
    static readonly Action<IPointerUpHandler, PointerEventData> s_up = static (h, e) => h.OnPointerUp(e);
    static readonly Action<IPointerClickHandler, PointerEventData> s_click = static (h, e) => h.OnPointerClick(e);
    static readonly Action<IInitializePotentialDragHandler, PointerEventData> s_initDrag = static (h, e) => h.OnInitializePotentialDrag(e);
    static readonly Action<IBeginDragHandler, PointerEventData> s_beginDrag = static (h, e) => h.OnBeginDrag(e);
    static readonly Action<IDragHandler, PointerEventData> s_drag = static (h, e) => h.OnDrag(e);
    static readonly Action<IEndDragHandler, PointerEventData> s_endDrag = static (h, e) => h.OnEndDrag(e);
    static readonly Action<IPointerEnterHandler, PointerEventData> s_enter = static (h, e) => h.OnPointerEnter(e);
    static readonly Action<IPointerExitHandler, PointerEventData> s_exit = static (h, e) => h.OnPointerExit(e);
    static readonly Action<IScrollHandler, PointerEventData> s_scroll = static (h, e) => h.OnScroll(e);

    // Shared by nested deliveries: each takes the entries above the count it found.
    readonly List<Component> _handlerBuffer = new();

    static bool HasHandler<T>(GameObject go) where T : class
    {
        var comps = go.GetComponentsUnsafe();
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].isActiveAndEnabled) return true;
        return false;
    }

    /// <summary>The nearest object at or above <paramref name="go"/> with an enabled handler of T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        if (go is null || go.IsDestroyed) return null;
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var o = t.gameObject;
            if (!o.IsDestroyed && o.activeInHierarchy && HasHandler<T>(o)) return o;
        }
        return null;
    }

    GameObject? ExecuteHierarchy<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(go);
        if (target is not null) Execute(target, data, call);
        return target;
    }

    bool Execute<T>(GameObject go, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (go.IsDestroyed || !go.activeInHierarchy) return false;
        var comps = go.GetComponentsUnsafe();
        int start = _handlerBuffer.Count;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].isActiveAndEnabled) _handlerBuffer.Add(comps[i]);
        int end = _handlerBuffer.Count;
        for (int i = start; i < end; i++)
        {
            var c = _handlerBuffer[i];
            // An earlier handler may have switched this one off.
            if (!c.isActiveAndEnabled) continue;
            try { call((T)(object)c, data); }
            catch (Exception e) { Log.Exception(e, $"{c.DebugPath}.{typeof(T).Name}"); }
        }
        _handlerBuffer.RemoveRange(start, end - start);
        return end > start;
    }
}
