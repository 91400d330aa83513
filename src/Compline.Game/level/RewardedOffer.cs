// The hint trail's price in the second mode: the trail button shows a rewarded ad through the
// ad facade before the offer panel asks to confirm. The level's flow never waits on the ad
// (the offer works the same when no ad could be shown), so a missing facade is only logged.
namespace Compline.Game;

public class RewardedOffer : Component
{
    /// <summary>Shows a rewarded ad (the stand-in ad, headless and on the desktop); false when none was shown.</summary>
    public bool ShowRewarded()
    {
        var ads = Ads.Calling;
        if (ads == null) { Log.Warning($"{transform.Path}: ads: not available; the hint offer goes on without its rewarded ad"); return false; }
        return ads.ShowRewardedAd();
    }
}
