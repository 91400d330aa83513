// Whether the device can reach the internet, and how.
using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Compline.Engine;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }
