// A full-screen ad shown at a natural break.

namespace Compline.Services;

public sealed class InterstitialAd : FullScreenAd
{
    InterstitialAd(ServiceHost host, string unitId, ResponseInfo response) : base(host, AdFormat.Interstitial, unitId, response) { }

    /// <summary>Requests an interstitial; the callback gets the ad or the reason there is none, on the main thread after the load latency.</summary>
    public static void Load(string adUnitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> adLoadCallback)
        => LoadKind(AdFormat.Interstitial, adUnitId, request, (host, r) => new InterstitialAd(host, adUnitId, r), adLoadCallback);

    public void Show() => ShowAd(null);
}
