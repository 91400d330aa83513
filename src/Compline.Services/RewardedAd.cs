// A full-screen ad that grants a reward once the player has watched it for
// AdSimulation.RewardDelay unscaled seconds; closing it earlier forfeits the reward.
using Compline.Engine;

namespace Compline.Services;

public sealed class RewardedAd : FullScreenAd
{
    RewardedAd(ServiceHost host, string unitId, ResponseInfo response) : base(host, AdFormat.Rewarded, unitId, response) { }

    public static void Load(string adUnitId, AdRequest request, Action<RewardedAd?, LoadAdError?> adLoadCallback)
    {
        var host = ServiceHost.Current;
        host.Ads.Load(AdFormat.Rewarded, adUnitId, request, r => new RewardedAd(host, adUnitId, r), adLoadCallback);
    }

    public Reward GetRewardItem() => Host.Ads.RewardItem;

    public void Show(Action<Reward>? userRewardEarnedCallback) => ShowAd(userRewardEarnedCallback);
}
