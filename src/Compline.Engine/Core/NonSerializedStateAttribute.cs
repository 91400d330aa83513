namespace Compline.Engine;

/// <summary>Marks a public field as run-time state only: not set from scene files, not copied.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NonSerializedStateAttribute : Attribute { }
