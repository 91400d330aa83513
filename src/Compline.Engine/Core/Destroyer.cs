// Deferred destruction: objects and components marked during a frame are swept at its end,
// so nothing is removed while a list is being walked.
namespace Compline.Engine;

internal sealed class Destroyer
{
    readonly List<(EngineObject Obj, double Due)> _pending = new();
    readonly List<EngineObject> _now = new();
    readonly Runtime _rt;

    public Destroyer(Runtime rt) => _rt = rt;

    /// <summary>
    /// A negative delay counts as zero. Only an undelayed request sets IsPendingDestroy; a delayed
    /// one just waits in the list until its due time.
    /// </summary>
    public void Schedule(EngineObject obj, float delay)
    {
        if (obj is Transform) { Log.Error($"A Transform cannot be destroyed ({((Transform)obj).Path}); destroy its object instead"); return; }
        if (delay <= 0f) obj.IsPendingDestroy = true;
        _pending.Add((obj, _rt.Clock.Time + Math.Max(0f, delay)));
    }

    public void Flush()
    {
        if (_pending.Count == 0) return;
        double now = _rt.Clock.Time;
        _now.Clear();
        // Walking backwards lets RemoveAt leave unvisited indexes unchanged. It collects A, B, C
        // as C, B, A, so the second backward loop destroys them in scheduling order. Destruction
        // starts after this loop, so anything it schedules waits for a later Flush.
        for (int i = _pending.Count - 1; i >= 0; i--)
            if (_pending[i].Due <= now + 1e-9) { _now.Add(_pending[i].Obj); _pending.RemoveAt(i); }
        for (int i = _now.Count - 1; i >= 0; i--) DestroyNow(_now[i]);
        _now.Clear();
    }

    public static void DestroyNow(EngineObject o)
    {
        switch (o)
        {
            case GameObject go: Lifecycle.DestroyObject(go); break;
            case Component c: Lifecycle.DestroyComponent(c); break;
            default: o.IsDestroyed = true; break;
        }
    }

    public void Clear() => _pending.Clear();
}
