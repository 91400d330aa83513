// Cached reflection look-ups of methods by name: SendMessage, Invoke, routines by name and
// event lists all find their targets through here.
using System.Collections.Concurrent;
using System.Reflection;

namespace Compline.Engine;

internal static class MethodCache
{
    const BindingFlags All = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
    static readonly ConcurrentDictionary<(Type, string, int), MethodInfo?> s_methods = new();
    static readonly ConcurrentDictionary<Type, LifecycleFlags> s_flags = new();

    /// <summary>The method with that name taking <paramref name="args"/> parameters (0 or 1); a one-argument call may fall back to a parameterless method.</summary>
    public static MethodInfo? Find(Type type, string name, int args)
        => s_methods.GetOrAdd((type, name, args), static k =>
        {
            var (t, n, a) = k;
            for (var tt = t; tt is not null; tt = tt.BaseType)
            {
                foreach (var m in tt.GetMethods(All | BindingFlags.DeclaredOnly))
                    if (m.Name == n && m.GetParameters().Length == a && !m.IsGenericMethodDefinition) return m;
            }
            if (a == 1) return Find(t, n, 0);
            return null;
        });

    public static LifecycleFlags FlagsOf(Type type) => s_flags.GetOrAdd(type, static t =>
    {
        var f = LifecycleFlags.None;
        if (Overrides(t, nameof(Component.Update))) f |= LifecycleFlags.Update;
        if (Overrides(t, nameof(Component.FixedUpdate))) f |= LifecycleFlags.FixedUpdate;
        if (Overrides(t, nameof(Component.LateUpdate))) f |= LifecycleFlags.LateUpdate;
        return f;
    });

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }

    /// <summary>Calls a method by name with an optional argument, converting simple values where the parameter needs it.</summary>
    public static bool TryCall(object target, string name, object? arg)
    {
        var m = Find(target.GetType(), name, arg is null ? 0 : 1) ?? Find(target.GetType(), name, 1);
        if (m is null) return false;
        var ps = m.GetParameters();
        object?[]? args = ps.Length == 0 ? null : new[] { ConvertArg(arg, ps[0].ParameterType) };
        m.Invoke(target, args);
        return true;
    }

    internal static object? ConvertArg(object? arg, Type to)
    {
        if (arg is null) return to.IsValueType ? Activator.CreateInstance(to) : null;
        if (to.IsInstanceOfType(arg)) return arg;
        if (to.IsEnum) return arg is string s ? Enum.Parse(to, s) : Enum.ToObject(to, arg);
        if (arg is IConvertible && typeof(IConvertible).IsAssignableFrom(to)) return Convert.ChangeType(arg, to, System.Globalization.CultureInfo.InvariantCulture);
        if (arg is GameObject go && typeof(Component).IsAssignableFrom(to)) return go.GetComponent(to);
        if (arg is Component c && to == typeof(GameObject)) return c.gameObject;
        return arg;
    }
}
