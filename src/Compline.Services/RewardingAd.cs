// The two rewarded kinds (opted into, or shown at a break): the reward is granted once the
// player has watched for AdSimulation.RewardDelay unscaled seconds; closing earlier forfeits it.
namespace Compline.Services;

public abstract class RewardingAd : FullScreenAd
{
    private protected RewardingAd(ServiceHost host, AdFormat format, string unitId, ResponseInfo response) : base(host, format, unitId, response) { }

    public Reward GetRewardItem() => Host.Ads.RewardItem;

    public void Show(Action<Reward>? userRewardEarnedCallback) => ShowAd(userRewardEarnedCallback);
}
