// Marks a non-public field, or a property, as scene data: scene files can set it and
// copying an object copies it.
namespace Compline.Engine;

[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SerializeFieldAttribute : Attribute
{
    /// <summary>The name scene files use, where it differs from the member's own (a renderer's "material" is stored in a member that must not hand out instances).</summary>
    public string? Name { get; init; }
}

/// <summary>Marks a public field as run-time state only: not set from scene files, not copied.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NonSerializedStateAttribute : Attribute { }

/// <summary>Optional tooltip that the validator and docs show for a field.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TooltipAttribute : Attribute
{
    public string Text { get; }
    public TooltipAttribute(string text) => Text = text;
}

/// <summary>
/// A reference the component cannot work without: a scene that leaves it empty (never set, or
/// written as ~) is reported by the loader at the field, so it fails validation instead of
/// failing when it starts.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RequiredAttribute : Attribute { }
