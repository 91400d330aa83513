// The level flow's one road to the ad facade: "request an interstitial if ads are not
// removed". The level never depends on the answer, except the hint-trail activation,
// which treats a missing facade as a failed step.
namespace Compline.Game;

public static class AdRequests
{
    /// <summary>Whether the player bought the removal of ads ("adspurchased", any non-zero value).</summary>
    public static bool AdsRemoved => PlayerPrefs.GetInt(ProgressKeys.AdsPurchased) != 0;

    /// <summary>Requests an interstitial unless ads are removed; false when one was due but no ad facade is there to ask.</summary>
    public static bool RequestInterstitial()
    {
        if (AdsRemoved) return true;
        Log.Info("ads: not available");
        return false;
    }
}
