/*
 * Connects event calls to component members by name, using reflection. CanBind checks a type
 * beforehand and reports why a name is unusable, while Call looks the name up again on the
 * component's runtime type and runs it. Both prefer a method, then a property, then a field, and
 * neither keeps state between calls. The two searches are written separately, so a change to the
 * matching rules has to be made in both.
 */
using System.Reflection;

namespace Compline.Engine;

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
            // An overload whose parameter count matches hasArg ends the search; until then the
            // first one with at most one parameter is held. With hasArg true, Foo() may be held
            // first but Foo(int) replaces it.
            if (n == (hasArg ? 1 : 0)) { m = mi; break; }
            if (n <= 1) m ??= mi;
        }
        try
        {
            if (m is not null)
            {
                var ps = m.GetParameters();
                // A held method without parameters drops the argument, and one with a parameter
                // gets the converted arg even when hasArg is false.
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
            // Reflection wraps whatever the called member threw, so the inner exception is logged
            // as the real cause.
            Log.Exception(e.InnerException ?? e, $"{c.DebugPath}.{name} (event list{at})");
        }
        catch (Exception e) when (e is ArgumentException or InvalidCastException or FormatException)
        {
            Log.Error($"Event call {c.DebugPath}.{name}: argument does not fit: {e.Message}{at}");
        }
    }
}
