// Which members of a component are scene data: public instance fields, public settable
// properties marked [SerializeField] and non-public fields marked [SerializeField]. The
// scene loader binds these by exact name and copying an object copies them.
using System.Collections.Concurrent;
using System.Reflection;

namespace Compline.Engine;

public static class SerializedMembers
{
    static readonly ConcurrentDictionary<Type, IReadOnlyList<SerializedMember>> s_cache = new();

    public static IReadOnlyList<SerializedMember> Of(Type t) => s_cache.GetOrAdd(t, Build);

    public static SerializedMember? Find(Type t, string name)
    {
        foreach (var m in Of(t)) if (m.Name == name) return m;
        return null;
    }

    static IReadOnlyList<SerializedMember> Build(Type type)
    {
        var list = new List<SerializedMember>();
        var seen = new HashSet<string>();
        // Most-derived first, so a field that hides a base field wins.
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.Name.Contains('<')) continue;
                if (f.IsDefined(typeof(NonSerializedStateAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute))) continue;
                var fieldName = f.GetCustomAttribute<SerializeFieldAttribute>()?.Name ?? f.Name;
                if (seen.Add(fieldName)) list.Add(new SerializedMember { Name = fieldName, Type = f.FieldType, Member = f });
            }
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!p.IsDefined(typeof(SerializeFieldAttribute)) || !p.CanWrite || !p.CanRead || p.GetIndexParameters().Length > 0) continue;
                var propName = p.GetCustomAttribute<SerializeFieldAttribute>()!.Name ?? p.Name;
                if (seen.Add(propName)) list.Add(new SerializedMember { Name = propName, Type = p.PropertyType, Member = p });
            }
        }
        list.Reverse();
        return list;
    }
}
