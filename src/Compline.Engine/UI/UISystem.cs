// The UI system: keeps the live canvases and selectables, routes pointers to UI elements in
// the input phase and fills the frame's overlay with every canvas's graphics before
// rendering. Created by the first canvas or selectable that is enabled.
//
// Each frame:
//   OnInput      canvases are sorted (sortingOrder, then hierarchy order); their trees are
//                walked to collect the raycast targets in draw order; the mouse (unless the
//                cursor is locked) and every touch are routed: enter/exit, down, up, click,
//                drag (begin, move, end) and the wheel.
//   OnPreRender  selectables update their tints; each canvas adds its graphics to the
//                overlay back to front (the runtime clears it at the start of the frame),
//                with clip rectangles for masks and canvas group alpha applied.
// Both walks and the routing allocate nothing in a steady UI.
using System.Numerics;

namespace Compline.Engine;

public sealed partial class UISystem : IEngineSystem
{
    readonly Runtime _rt;
    readonly List<Canvas> _canvases = new();
    Canvas[] _order = new Canvas[8];
    int _orderCount;
    readonly List<Selectable> _selectables = new();
    readonly Func<string, Vector2?> _locator;

    /// <summary>Pixels a press must move before a drag starts (unless the element asks to drag at once).</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Presses closer together than this (unscaled seconds) on one element count as a double click.</summary>
    public float MultiClickTime { get; set; } = 0.3f;

    /// <summary>Route input early (after a modal layer that may take the pointer), and draw under later systems' overlays.</summary>
    public int Order => SystemOrder.UI;

    public UISystem(Runtime rt)
    {
        _rt = rt;
        _locator = FindActiveByNameOn;
        rt.Input.ElementLocator = _locator;
    }

    /// <summary>The runtime's UI system, created on first use.</summary>
    public static UISystem For(Runtime rt) => rt.GetOrAddSystem(static r => new UISystem(r));

    internal void Register(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void Unregister(Canvas c) => _canvases.Remove(c);
    internal void Register(Selectable s) { if (!_selectables.Contains(s)) _selectables.Add(s); }
    internal void Unregister(Selectable s) => _selectables.Remove(s);

    /// <summary>The live root canvases in draw order (back to front), as of this frame's input phase.</summary>
    public ReadOnlySpan<Canvas> CanvasesInDrawOrder => _order.AsSpan(0, _orderCount);

    public void OnInput()
    {
        var screen = _rt.Backend.ScreenSize;
        SortCanvases();
        _targetCount = 0;
        for (int i = 0; i < _orderCount; i++) WalkCanvas(_order[i], screen, draw: false);
        RoutePointers(_rt.Input);
    }

    public void OnPreRender()
    {
        float dt = _rt.Clock.UnscaledDeltaTime;
        for (int i = 0; i < _selectables.Count; i++) _selectables[i].UpdateTint(dt);
        var screen = _rt.Backend.ScreenSize;
        // Canvases enabled since the input phase draw too.
        SortCanvases();
        for (int i = 0; i < _orderCount; i++) WalkCanvas(_order[i], screen, draw: true);
    }

    public void OnShutdown()
    {
        _canvases.Clear();
        _selectables.Clear();
        _pointers.Clear();
        Array.Clear(_order);
        _orderCount = 0;
        ClearTargets();
        if (ReferenceEquals(_rt.Input.ElementLocator, _locator)) _rt.Input.ElementLocator = null;
    }

    // Queries ---------------------------------------------------------------------------------

    /// <summary>Whether the pointer (-1 the mouse, else a touch's finger id) is over a UI element that catches pointers.</summary>
    public static bool IsPointerOverUI(int pointerId = -1) => ObjectUnderPointer(pointerId) is not null;

    /// <summary>The topmost UI element under the pointer (-1 the mouse, else a touch's finger id), or null.</summary>
    public static GameObject? ObjectUnderPointer(int pointerId = -1)
    {
        var sys = Runtime.CurrentOrNull?.GetSystem<UISystem>();
        if (sys is null || !sys.TryPointerPosition(pointerId, out var p)) return null;
        return sys.Raycast(p);
    }

    /// <summary>The topmost UI element at a screen point, or null.</summary>
    public GameObject? RaycastAt(Vector2 screenPoint) => Raycast(screenPoint);

    /// <summary>The screen centre of the active UI element with that object name (or path ending), the topmost when several match; null when none does.</summary>
    public static Vector2? FindActiveByName(string name) => Runtime.CurrentOrNull?.GetSystem<UISystem>()?.FindActiveByNameOn(name);

    bool TryPointerPosition(int pointerId, out Vector2 p)
    {
        var input = _rt.Input;
        // A modal layer over everything took the pointer this frame.
        if (input.PointerConsumed) { p = default; return false; }
        if (pointerId < 0)
        {
            p = input.MousePosition;
            return input.CursorLock != CursorLockMode.Locked;
        }
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].fingerId == pointerId) { p = touches[i].position; return true; }
        p = default;
        return false;
    }

    Vector2? FindActiveByNameOn(string name)
    {
        SortCanvases();
        bool isPath = name.Contains('/');
        for (int i = _orderCount - 1; i >= 0; i--)
        {
            Transform? found = null;
            FindLast(_order[i].transform, name, isPath, ref found);
            if (found is null) continue;
            var r = RectTransform.ResolveScreenRect(found, out _);
            return new Vector2(r.X + r.Z * 0.5f, r.Y + r.W * 0.5f);
        }
        return null;
    }

    // The last match in draw order is the one drawn on top.
    static void FindLast(Transform t, string name, bool isPath, ref Transform? found)
    {
        if (!t.gameObject.activeInHierarchy) return;
        var n = t.gameObject.Name;
        if (isPath ? t.Path.EndsWith(name, StringComparison.Ordinal) && (t.Path.Length == name.Length || t.Path[^(name.Length + 1)] == '/') : n == name)
            found = t;
        for (int i = 0; i < t.childCount; i++) FindLast(t.GetChild(i), name, isPath, ref found);
    }

    // Canvas order ----------------------------------------------------------------------------

    void SortCanvases()
    {
        if (_order.Length < _canvases.Count) _order = new Canvas[Math.Max(_canvases.Count, _order.Length * 2)];
        Array.Clear(_order, 0, _orderCount);
        _orderCount = 0;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.isActiveAndEnabled && c.IsRootCanvas) _order[_orderCount++] = c;
        }
        // Insertion sort: stable, allocation-free, and the list is short and nearly sorted.
        for (int i = 1; i < _orderCount; i++)
        {
            var c = _order[i];
            int j = i - 1;
            while (j >= 0 && CompareCanvases(_order[j], c) > 0) { _order[j + 1] = _order[j]; j--; }
            _order[j + 1] = c;
        }
    }

    int CompareCanvases(Canvas a, Canvas b)
    {
        int s = a.sortingOrder.CompareTo(b.sortingOrder);
        return s != 0 ? s : CompareHierarchy(a.transform, b.transform);
    }

    /// <summary>Pre-order comparison of two transforms (an ancestor comes first); objects of the active scene before those kept across loads.</summary>
    int CompareHierarchy(Transform a, Transform b)
    {
        if (ReferenceEquals(a, b)) return 0;
        var sa = a.gameObject.Scene; var sb = b.gameObject.Scene;
        if (!ReferenceEquals(sa, sb))
        {
            var active = _rt.Scenes.ActiveScene;
            return ReferenceEquals(sa, active) ? -1 : ReferenceEquals(sb, active) ? 1 : 0;
        }
        int da = Depth(a), db = Depth(b);
        var ta = a; var tb = b;
        while (da > db) { ta = ta.parent!; da--; if (ReferenceEquals(ta, b)) return 1; }
        while (db > da) { tb = tb.parent!; db--; if (ReferenceEquals(tb, a)) return -1; }
        while (!ReferenceEquals(ta.parent, tb.parent)) { ta = ta.parent!; tb = tb.parent!; }
        return ta.GetSiblingIndex().CompareTo(tb.GetSiblingIndex());
    }

    static int Depth(Transform t) { int d = 0; for (var p = t.parent; p is not null; p = p.parent) d++; return d; }
}
