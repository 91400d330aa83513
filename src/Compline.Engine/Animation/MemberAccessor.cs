// Reads and writes a numeric or bool field or property of a component as a float, through
// compiled delegates so that animating it every frame neither reflects nor boxes.
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Compline.Engine;

internal sealed class MemberAccessor
{
    /// <summary>
    /// Failures are cached along with their message, so a bad member name is looked up by
    /// reflection once and reported from here afterwards.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string), (MemberAccessor?, string?)> s_cache = new();

    public readonly Func<object, float> Get;
    public readonly Action<object, float> Set;

    MemberAccessor(Func<object, float> get, Action<object, float> set) { Get = get; Set = set; }

    /// <summary>
    /// Returns null exactly when problem is set; callers get the reason as text, not an exception.
    /// </summary>
    public static MemberAccessor? For(Type type, string member, out string? problem)
    {
        var (acc, p) = s_cache.GetOrAdd((type, member), static k => Build(k.Item1, k.Item2));
        problem = p;
        return acc;
    }

    static (MemberAccessor?, string?) Build(Type type, string name)
    {
        // Only public instance members are found, and a field is tried before a property.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.FlattenHierarchy;
        MemberInfo? m = type.GetField(name, flags);
        Type? vt = (m as FieldInfo)?.FieldType;
        if (m is FieldInfo fi && fi.IsInitOnly) return (null, $"{type.Name}.{name} is read-only");
        if (m is null)
        {
            var p = type.GetProperty(name, flags);
            // An indexer needs arguments that a clip has no way to give, so it counts as not
            // found.
            if (p is null || p.GetIndexParameters().Length > 0) return (null, $"{type.Name} has no public field or property '{name}'");
            if (!p.CanWrite || !p.CanRead || p.SetMethod is not { IsPublic: true }) return (null, $"{type.Name}.{name} cannot be set");
            m = p; vt = p.PropertyType;
        }
        // The conversions built below cover just these four types.
        if (vt != typeof(float) && vt != typeof(double) && vt != typeof(int) && vt != typeof(bool))
            return (null, $"{type.Name}.{name} is a {vt!.Name}; clips animate float, double, int and bool members");
        var obj = Expression.Parameter(typeof(object), "o");
        var val = Expression.Parameter(typeof(float), "v");
        // The delegates take a plain object and cast it to the type, so passing an instance of an
        // unrelated class throws. The same access node serves for reading and as the target of the
        // assignment.
        var access = Expression.MakeMemberAccess(Expression.Convert(obj, type), m);
        // Expression trees have no conversion between bool and float, so a bool reads as 1 or 0
        // and is written as true above 0.5.
        Expression read = vt == typeof(bool)
            ? Expression.Condition(access, Expression.Constant(1f), Expression.Constant(0f))
            : Expression.Convert(access, typeof(float));
        Expression write = vt == typeof(bool) ? Expression.GreaterThan(val, Expression.Constant(0.5f))
            : vt == typeof(int) ? Expression.Convert(Expression.Call(typeof(MathF).GetMethod(nameof(MathF.Round), new[] { typeof(float) })!, val), typeof(int))
            : Expression.Convert(val, vt);
        var get = Expression.Lambda<Func<object, float>>(read, obj).Compile();
        var set = Expression.Lambda<Action<object, float>>(Expression.Assign(access, write), obj, val).Compile();
        return (new MemberAccessor(get, set), null);
    }
}
