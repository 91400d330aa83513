// Marks a non-public field, or a property, as scene data: scene files can set it and
// copying an object copies it.
namespace Compline.Engine;

[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SerializeFieldAttribute : Attribute
{
    /// <summary>The name scene files use, where it differs from the member's own (a renderer's "material" is stored in a member that must not hand out instances).</summary>
    public string? Name { get; init; }
}
