// A rewarded ad shown at a natural break without an opt-in; same reward rule as RewardedAd.
namespace Compline.Services;

public sealed class RewardedInterstitialAd : RewardingAd
{
    RewardedInterstitialAd(ServiceHost host, string unitId, ResponseInfo response) : base(host, AdFormat.RewardedInterstitial, unitId, response) { }

    public static void Load(string adUnitId, AdRequest request, Action<RewardedInterstitialAd?, LoadAdError?> adLoadCallback)
        => LoadKind(AdFormat.RewardedInterstitial, adUnitId, request, (host, r) => new RewardedInterstitialAd(host, adUnitId, r), adLoadCallback);
}
