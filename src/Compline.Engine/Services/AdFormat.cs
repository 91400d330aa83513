// The kinds of ad objects, as the simulation and the ad inspector name them.
namespace Compline.Engine.Services;

public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
    RewardedInterstitial,
    AppOpen,
}
