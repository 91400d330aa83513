// The level flow's one road to the ad facade: "request an interstitial if ads are not
// removed". The level never depends on the answer, except the hint-trail activation,
// which treats a missing facade as a failed step.
namespace Compline.Game;

public static class AdRequests
{
    /// <summary>Whether the player bought the removal of ads ("adspurchased", any non-zero value).</summary>
    public static bool AdsRemoved => PlayerPrefs.GetInt(ProgressKeys.AdsPurchased) != 0;

    /// <summary>Asks the facade for an interstitial unless ads are removed; false when one was due but no facade is there to ask.</summary>
    public static bool RequestInterstitial()
    {
        var ads = Ads.Calling;
        if (ads == null)
        {
            if (AdsRemoved) return true;
            Log.Warning("ads: not available");
            return false;
        }
        if (!ads.AdsPurchased) ads.ShowAds();
        return true;
    }
}
