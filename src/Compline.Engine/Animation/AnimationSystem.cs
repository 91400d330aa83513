// Evaluates the enabled animators and legacy animations once a frame, after LateUpdate.
namespace Compline.Engine;

/// <summary>
/// Runs Animator and Animation components from one list, which Animator joins in OnEnable and
/// leaves in OnDisable. OnLateUpdate walks a copy of the list, because evaluating fires clip events
/// whose receivers may add or remove components. An exception from one component is logged and the
/// rest still run.
/// </summary>
public sealed class AnimationSystem : IEngineSystem
{
    readonly List<Component> _items = new();
    Component[] _snapshot = new Component[16];

    public int Order => SystemOrder.Animation;

    public static AnimationSystem Of(Runtime rt) => rt.GetOrAddSystem(static r => new AnimationSystem());

    internal void Add(Component c) { if (!_items.Contains(c)) _items.Add(c); }
    internal void Remove(Component c) => _items.Remove(c);

    public int Count => _items.Count;

    public void OnLateUpdate()
    {
        int n = _items.Count;
        if (n == 0) return;
        if (_snapshot.Length < n) _snapshot = new Component[n * 2];
        _items.CopyTo(_snapshot);
        float scaled = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        for (int i = 0; i < n; i++)
        {
            var c = _snapshot[i];
            // Clearing the slot keeps the reused array from holding on to a component after it has
            // left the list.
            _snapshot[i] = null!;
            if (!c.isActiveAndEnabled) continue;
            try
            {
                if (c is Animator a) a.Evaluate(a.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled);
                else if (c is Animation l) l.Evaluate(l.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled);
            }
            catch (Exception e) { Log.Exception(e, $"{c.DebugPath}.Evaluate"); }
        }
    }

    public void OnShutdown() => _items.Clear();
}
