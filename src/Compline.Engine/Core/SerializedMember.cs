// One public field or property that scene files may set, with typed access to it.
using System.Collections.Concurrent;
using System.Reflection;

namespace Compline.Engine;

public sealed class SerializedMember
{
    public required string Name { get; init; }
    public required Type Type { get; init; }
    public required MemberInfo Member { get; init; }

    public object? Get(object target) => Member is FieldInfo f ? f.GetValue(target) : ((PropertyInfo)Member).GetValue(target);

    public void Set(object target, object? value)
    {
        if (Member is FieldInfo f) f.SetValue(target, value);
        else ((PropertyInfo)Member).SetValue(target, value);
    }
}
