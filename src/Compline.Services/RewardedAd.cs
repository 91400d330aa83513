// A full-screen ad the player opts into for a reward (see RewardingAd for the reward rule).
namespace Compline.Services;

public sealed class RewardedAd : RewardingAd
{
    RewardedAd(ServiceHost host, string unitId, ResponseInfo response) : base(host, AdFormat.Rewarded, unitId, response) { }

    public static void Load(string adUnitId, AdRequest request, Action<RewardedAd?, LoadAdError?> adLoadCallback)
        => LoadKind(AdFormat.Rewarded, adUnitId, request, (host, r) => new RewardedAd(host, adUnitId, r), adLoadCallback);
}
