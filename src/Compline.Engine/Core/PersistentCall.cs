/*
 * Holds one call as plain data and runs it on a live object. Invoke picks the argument, looks the
 * component up on Target at the time of the call, and passes the work to SetActive, Destroy,
 * SendMessage or EventCallBinder.Call. A missing target or component is logged with Origin and
 * skipped.
 */
using System.Reflection;

namespace Compline.Engine;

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

    /// <summary>
    /// The copy is shallow: Target and ObjectArg still refer to the same objects.
    /// </summary>
    public PersistentCall Clone() => (PersistentCall)MemberwiseClone();

    internal void Invoke(object? dynamicArg, bool hasDynamic)
    {
        if (Target is null || Target.IsDestroyed)
        {
            Log.Warning($"Event call {Method} skipped: its target is gone{At}");
            return;
        }
        // The event's own value is used only when no fixed argument is set: with ArgKind Int and
        // IntArg 3, an event value of 7 is ignored.
        object? arg = ArgKind == EventArgKind.None && hasDynamic ? dynamicArg : Argument;
        if (Component.Length == 0 || Component == nameof(GameObject))
        {
            // A value that is not a bool is converted, so 1 activates the object; null counts as
            // false.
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
