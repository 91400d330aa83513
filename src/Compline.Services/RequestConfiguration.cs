// Settings applied to every ad request (MobileAds.SetRequestConfiguration). Devices listed
// in TestDeviceIds get test ads; "SIMULATOR" names an emulator, which the desktop counts
// as, so its house ads carry a "Test Ad" badge.
using Compline.Engine;

namespace Compline.Services;

public sealed class RequestConfiguration
{
    public const string SimulatorId = "SIMULATOR";

    public TagForChildDirectedTreatment? TagForChildDirectedTreatment { get; set; }
    public List<string> TestDeviceIds { get; set; } = new();

    internal bool IsTestDevice => TestDeviceIds.Contains(SimulatorId);
}
