namespace Compline.Engine;

/// <summary>
/// A reference the component cannot work without: a scene that leaves it empty (never set, or
/// written as ~) is reported by the loader at the field, so it fails validation instead of
/// failing when it starts.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RequiredAttribute : Attribute { }
