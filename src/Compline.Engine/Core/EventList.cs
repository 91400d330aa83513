// An ordered list of calls that designers wire in scene files, plus listeners added at run
// time. Raising it calls each in order; an absent or empty list does nothing. A call whose
// target is gone or whose method is missing is logged and skipped; the rest still run.
using System.Reflection;

namespace Compline.Engine;

public class EventList
{
    public List<PersistentCall> Calls { get; } = new();
    readonly List<Action> _listeners = new();

    public int Count => Calls.Count + _listeners.Count;

    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke()
    {
        if (Count == 0) return;
        // Copies, so a call may change the list it was raised from.
        foreach (var c in Calls.ToArray()) c.Invoke(null, false);
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Log.Exception(e, "event listener"); }
        }
    }

    protected void InvokeListenersOnly()
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Log.Exception(e, "event listener"); }
        }
    }

    /// <summary>Raises a list that may be absent.</summary>
    public static void Raise(EventList? list) => list?.Invoke();

    internal virtual EventList CloneWith(Func<EngineObject?, EngineObject?> map)
    {
        var copy = (EventList)Activator.CreateInstance(GetType())!;
        CopyCallsInto(copy, map);
        return copy;
    }

    protected void CopyCallsInto(EventList copy, Func<EngineObject?, EngineObject?> map)
    {
        foreach (var c in Calls)
        {
            var k = c.Clone();
            k.Target = map(c.Target) as GameObject ?? c.Target;
            k.ObjectArg = map(c.ObjectArg) ?? c.ObjectArg;
            copy.Calls.Add(k);
        }
    }
}
