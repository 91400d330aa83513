// Marks a non-public field, or a property, as scene data: scene files can set it and
// copying an object copies it.
namespace Compline.Engine;

[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SerializeFieldAttribute : Attribute { }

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
