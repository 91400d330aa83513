using System.Reflection;

namespace Compline.Engine;

/// <summary>An event list that passes a value (a slider's new value, a toggle's state) to calls that take no fixed argument.</summary>
public class EventList<T> : EventList
{
    readonly List<Action<T>> _typed = new();

    public void AddListener(Action<T> a) => _typed.Add(a);
    public void RemoveListener(Action<T> a) => _typed.Remove(a);
    public new void RemoveAllListeners() { base.RemoveAllListeners(); _typed.Clear(); }

    public void Invoke(T value)
    {
        foreach (var c in Calls.ToArray()) c.Invoke(value, true);
        foreach (var l in _typed.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Log.Exception(e, "event listener"); }
        }
        base.InvokeListenersOnly();
    }
}
