// Component types by the names scene files use. The engine's own types are always known;
// the game (and tests) add their assemblies. A short name ("Button") that two types share
// is refused on look-up with both full names, and the full name picks one.
using System.Reflection;

namespace Compline.Engine;

public sealed class ComponentTypes
{
    readonly Dictionary<string, List<Type>> _byShortName = new(StringComparer.Ordinal);
    readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);
    readonly HashSet<Assembly> _scanned = new();

    public ComponentTypes(params Assembly[] assemblies) : this((IEnumerable<Assembly>)assemblies) { }

    public ComponentTypes(IEnumerable<Assembly> assemblies)
    {
        Add(typeof(Component).Assembly);
        foreach (var a in assemblies) Add(a);
    }

    /// <summary>Adds every concrete component type of the assembly.</summary>
    public void Add(Assembly assembly)
    {
        if (!_scanned.Add(assembly)) return;
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var t in types) if (t is not null) Add(t);
    }

    /// <summary>Adds one type (ignored unless it is a concrete, non-generic component).</summary>
    public void Add(Type t)
    {
        if (t.IsAbstract || t.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(t)) return;
        var full = t.FullName ?? t.Name;
        if (_byFullName.ContainsKey(full)) return;
        _byFullName[full] = t;
        // Nested types are also known by their dotted full name ("Outer.Inner").
        if (full.Contains('+')) _byFullName[full.Replace('+', '.')] = t;
        if (!_byShortName.TryGetValue(t.Name, out var list)) _byShortName[t.Name] = list = new List<Type>(1);
        list.Add(t);
    }

    /// <summary>The type a scene file means by <paramref name="name"/>; otherwise why not.</summary>
    public bool TryResolve(string name, out Type type, out string problem)
    {
        type = null!;
        problem = "";
        if (_byShortName.TryGetValue(name, out var list))
        {
            if (list.Count == 1) { type = list[0]; return true; }
            problem = $"component type '{name}' is ambiguous: it names {string.Join(" and ", list.Select(t => t.FullName).OrderBy(n => n, StringComparer.Ordinal))}; write the full name";
            return false;
        }
        if (_byFullName.TryGetValue(name, out var t)) { type = t; return true; }
        var near = _byShortName.Keys.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
        problem = near is null ? $"unknown component type '{name}'" : $"unknown component type '{name}' (did you mean '{near}'?)";
        return false;
    }

    public Type? Find(string name) => TryResolve(name, out var t, out _) ? t : null;

    /// <summary>Every short name that more than one type shares.</summary>
    public IEnumerable<string> AmbiguousNames => _byShortName.Where(kv => kv.Value.Count > 1).Select(kv => kv.Key);

    public IEnumerable<Type> All => _byFullName.Values.Distinct();
}
