// An ordered list of calls that designers wire in scene files, plus listeners added at run
// time. Raising it calls each in order; an absent or empty list does nothing. A call whose
// target is gone or whose method is missing is logged and skipped; the rest still run.
using System.Reflection;

namespace Compline.Engine;

public enum EventArgKind { None, Bool, Int, Float, String, Object }

/// <summary>One persistent call: on <see cref="Target"/>, find <see cref="Component"/> (a type name; empty for the object itself) and call or set <see cref="Method"/>.</summary>
public sealed class PersistentCall
{
    public GameObject? Target;
    public string Component = "";
    public string Method = "";
    public EventArgKind ArgKind;
    public bool BoolArg;
    public int IntArg;
    public float FloatArg;
    public string StringArg = "";
    public EngineObject? ObjectArg;

    /// <summary>Where it was written (file:line:col), for messages.</summary>
    public string? Origin;

    public object? Argument => ArgKind switch
    {
        EventArgKind.Bool => BoolArg,
        EventArgKind.Int => IntArg,
        EventArgKind.Float => FloatArg,
        EventArgKind.String => StringArg,
        EventArgKind.Object => ObjectArg,
        _ => null,
    };

    public PersistentCall Clone() => (PersistentCall)MemberwiseClone();

    internal void Invoke(object? dynamicArg, bool hasDynamic)
    {
        if (Target is null || Target.IsDestroyed)
        {
            Log.Warning($"Event call {Method} skipped: its target is gone{At}");
            return;
        }
        object? arg = ArgKind == EventArgKind.None && hasDynamic ? dynamicArg : Argument;
        if (Component.Length == 0 || Component == nameof(GameObject))
        {
            if (Method == nameof(GameObject.SetActive)) { Target.SetActive(arg is bool b ? b : Convert.ToBoolean(arg ?? false, System.Globalization.CultureInfo.InvariantCulture)); return; }
            if (Method == "Destroy") { EngineObject.Destroy(Target); return; }
            Target.SendMessage(Method, arg);
            return;
        }
        var c = Target.GetComponent(Component);
        if (c is null)
        {
            Log.Warning($"Event call {Component}.{Method} skipped: {Target.transform.Path} has no {Component}{At}");
            return;
        }
        EventCallBinder.Call(c, Method, arg, ArgKind != EventArgKind.None || hasDynamic, At);
    }

    string At => Origin is null ? "" : $" ({Origin})";
}

/// <summary>Resolves an event call's method, field or property on a component.</summary>
public static class EventCallBinder
{
    const BindingFlags Pub = BindingFlags.Instance | BindingFlags.Public | BindingFlags.FlattenHierarchy;

    /// <summary>Whether <paramref name="name"/> names something an event list can call on the type: a public method of 0 or 1 parameters, or a public settable field or property.</summary>
    public static bool CanBind(Type t, string name, out string? problem)
    {
        problem = null;
        if (t.GetMethods(Pub).Any(m => m.Name == name && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition)) return true;
        var p = t.GetProperty(name, Pub);
        if (p is not null) { if (p.CanWrite && p.SetMethod!.IsPublic) return true; problem = $"property {name} of {t.Name} cannot be set"; return false; }
        var f = t.GetField(name, Pub);
        if (f is not null && !f.IsInitOnly) return true;
        problem = $"{t.Name} has no public method, field or property '{name}'";
        return false;
    }

    public static void Call(Component c, string name, object? arg, bool hasArg, string at = "")
    {
        var t = c.GetType();
        MethodInfo? m = null;
        foreach (var mi in t.GetMethods(Pub))
        {
            if (mi.Name != name || mi.IsGenericMethodDefinition) continue;
            int n = mi.GetParameters().Length;
            if (n == (hasArg ? 1 : 0)) { m = mi; break; }
            if (n <= 1) m ??= mi;
        }
        try
        {
            if (m is not null)
            {
                var ps = m.GetParameters();
                m.Invoke(c, ps.Length == 0 ? null : new[] { MethodCache.ConvertArg(arg, ps[0].ParameterType) });
                return;
            }
            var p = t.GetProperty(name, Pub);
            if (p is not null && p.CanWrite) { p.SetValue(c, MethodCache.ConvertArg(arg, p.PropertyType)); return; }
            var f = t.GetField(name, Pub);
            if (f is not null) { f.SetValue(c, MethodCache.ConvertArg(arg, f.FieldType)); return; }
            Log.Warning($"Event call skipped: {c.DebugPath} has no '{name}'{at}");
        }
        catch (TargetInvocationException e)
        {
            Log.Exception(e.InnerException ?? e, $"{c.DebugPath}.{name} (event list{at})");
        }
        catch (Exception e) when (e is ArgumentException or InvalidCastException or FormatException)
        {
            Log.Error($"Event call {c.DebugPath}.{name}: argument does not fit: {e.Message}{at}");
        }
    }
}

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
