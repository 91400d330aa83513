// Test settings of a consent request. They apply on test devices only; the desktop counts
// as one (ConsentSimulation.TreatAsTestDevice), so the debug geography applies.
using Compline.Engine;

namespace Compline.Services;

public sealed class ConsentDebugSettings
{
    public DebugGeography DebugGeography { get; set; } = DebugGeography.Disabled;
    public List<string> TestDeviceHashedIds { get; set; } = new();
}
