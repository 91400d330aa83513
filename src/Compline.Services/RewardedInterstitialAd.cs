// A rewarded ad shown at a natural break without an opt-in; same reward rule as RewardedAd.
using Compline.Engine;

namespace Compline.Services;

public sealed class RewardedInterstitialAd : FullScreenAd
{
    RewardedInterstitialAd(ServiceHost host, string unitId, ResponseInfo response) : base(host, AdFormat.RewardedInterstitial, unitId, response) { }

    public static void Load(string adUnitId, AdRequest request, Action<RewardedInterstitialAd?, LoadAdError?> adLoadCallback)
    {
        var host = ServiceHost.Current;
        host.Ads.Load(AdFormat.RewardedInterstitial, adUnitId, request, r => new RewardedInterstitialAd(host, adUnitId, r), adLoadCallback);
    }

    public Reward GetRewardItem() => Host.Ads.RewardItem;

    public void Show(Action<Reward>? userRewardEarnedCallback) => ShowAd(userRewardEarnedCallback);
}
