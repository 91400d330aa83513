// Calls scheduled by method name after a delay in scaled seconds (optionally repeating).
// They outlive their object's deactivation and end only with the component or a cancel.
namespace Compline.Engine;

/// <summary>
/// Keeps pending calls in one list and fires the due ones from Run. Schedule appends, Cancel only
/// sets a flag, and Run removes flagged entries at its end, so a called method can schedule or
/// cancel while Run walks its snapshot. Owners are matched by reference and methods by name.
/// </summary>
internal sealed class InvokeScheduler
{
    sealed class Entry
    {
        public Component Owner = null!;
        public string Method = "";
        public double Due;
        public float Repeat;
        /// <summary>
        /// Run needs a later frame than this one, so even a zero delay waits for the next frame.
        /// </summary>
        public int SetFrame;
        public bool Cancelled;
    }

    readonly List<Entry> _entries = new();
    readonly List<Entry> _snapshot = new();
    readonly Runtime _rt;

    public InvokeScheduler(Runtime rt) => _rt = rt;

    public void Schedule(Component owner, string method, float delay, float repeat)
    {
        if (MethodCache.Find(owner.GetType(), method, 0) is null)
        {
            Log.Error($"Invoke: method '{method}' not found on {owner.DebugPath}");
            return;
        }
        _entries.Add(new Entry { Owner = owner, Method = method, Due = _rt.Clock.Time + Math.Max(0f, delay), Repeat = repeat, SetFrame = _rt.Clock.FrameCount });
    }

    public void Cancel(Component owner, string? method)
    {
        foreach (var e in _entries) if (ReferenceEquals(e.Owner, owner) && (method is null || e.Method == method)) e.Cancelled = true;
    }

    public bool IsPending(Component owner, string? method)
    {
        foreach (var e in _entries) if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && (method is null || e.Method == method)) return true;
        return false;
    }

    public void Run()
    {
        if (_entries.Count == 0) return;
        double now = _rt.Clock.Time;
        int frame = _rt.Clock.FrameCount;
        _snapshot.Clear();
        foreach (var e in _entries) if (!e.Cancelled && e.Due <= now + 1e-9 && frame > e.SetFrame) _snapshot.Add(e);
        foreach (var e in _snapshot)
        {
            if (e.Cancelled) continue;
            if (e.Owner.IsDestroyed) { e.Cancelled = true; continue; }
            // Updated before the call, so a one-shot is no longer pending inside its own method.
            // Due grows from its old value, not from now: due at 1.0 with repeat 0.1 and run at
            // 1.35, it is next due at 1.1 and catches up one call per frame.
            if (e.Repeat > 0f) { e.Due += e.Repeat; e.SetFrame = frame; } else e.Cancelled = true;
            // Reflection wraps what the method throws, so the inner exception is logged and the
            // remaining calls still run.
            try { MethodCache.Find(e.Owner.GetType(), e.Method, 0)!.Invoke(e.Owner, null); }
            catch (System.Reflection.TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex, $"{e.Owner.DebugPath}.{e.Method} (delayed call)"); }
        }
        _snapshot.Clear();
        _entries.RemoveAll(static e => e.Cancelled);
    }

    public void Clear() => _entries.Clear();
}
