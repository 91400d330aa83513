// Test settings of a consent request. On the desktop every device counts as a test
// device, so the debug geography always applies.
namespace Compline.Engine.Services;

public sealed class ConsentDebugSettings
{
    public DebugGeography DebugGeography { get; set; } = DebugGeography.Disabled;
    public List<string> TestDeviceHashedIds { get; set; } = new();
}
