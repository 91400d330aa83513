// The kinds of ad objects, as the simulation and the ad inspector name them.
using Compline.Engine;

namespace Compline.Services;

public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
    RewardedInterstitial,
    AppOpen,
}
