// What interstitial, rewarded, rewarded interstitial and app-open ads share: one show,
// the full-screen events, destruction. An ad object is made by its kind's static Load and
// reaches the caller through the load callback. Every event is raised on the main thread
// in the frame's update phase, at most once per show.
//
// Showing covers the screen with the house poster and takes the pointer until the player
// closes it (the close button appears after AdSimulation.CloseButtonDelay unscaled seconds).
// The game's time scale is left as it was. Destroying an ad while it is on screen does not
// tear it down: it stays until closed and still reports that it closed.
using Compline.Engine;

namespace Compline.Services;

public abstract class FullScreenAd
{
    internal enum Phase { Ready, Showing, Closed }

    internal readonly ServiceHost Host;
    readonly ResponseInfo _response;
    string? _described;
    int _describedVersion = -1;

    internal Phase State;
    internal bool DestroyRequested;
    internal double ShownAt;
    internal bool ClickRecorded, RewardGranted;
    internal Action<Reward>? RewardCallback;
    internal int Version;

    public AdFormat Format { get; }
    public string AdUnitId { get; }

    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action<AdValue>? OnAdPaid;

    private protected FullScreenAd(ServiceHost host, AdFormat format, string adUnitId, ResponseInfo response)
    {
        Host = host;
        Format = format;
        AdUnitId = adUnitId;
        _response = response;
    }

    /// <summary>True while the ad is loaded, not yet shown and not destroyed.</summary>
    public bool CanShowAd() => State == Phase.Ready && !DestroyRequested && !Host.IsShutDown;

    public ResponseInfo GetResponseInfo() => _response;

    public bool IsDestroyed => DestroyRequested;

    /// <summary>Releases the ad. Harmless when repeated.</summary>
    public void Destroy()
    {
        if (DestroyRequested) return;
        DestroyRequested = true;
        Version++;
        if (State != Phase.Showing) Host.Ads.Forget(this);
    }

    private protected void ShowAd(Action<Reward>? onReward) => Host.Ads.Show(this, onReward);

    // The body of each kind's static Load: the ad is made for the host that was current when it was asked for.
    private protected static void LoadKind<T>(AdFormat format, string adUnitId, AdRequest request, Func<ServiceHost, ResponseInfo, T> make,
        Action<T?, LoadAdError?> callback) where T : FullScreenAd
    {
        var host = ServiceHost.Current;
        host.Ads.Load(format, adUnitId, request, r => make(host, r), callback);
    }

    internal bool IsRewardedKind => Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;

    internal void RaiseOpened() => OnAdFullScreenContentOpened?.Invoke();
    internal void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();
    internal void RaiseFailed(AdError e) => OnAdFullScreenContentFailed?.Invoke(e);
    internal void RaiseImpression() => OnAdImpressionRecorded?.Invoke();
    internal void RaiseClicked() => OnAdClicked?.Invoke();
    internal void RaisePaid(AdValue v) => OnAdPaid?.Invoke(v);

    /// <summary>One line for the ad inspector; rebuilt only when the ad changed.</summary>
    internal string Describe()
    {
        if (_describedVersion == Version && _described is not null) return _described;
        _describedVersion = Version;
        var state = State switch
        {
            Phase.Ready => DestroyRequested ? "destroyed" : "loaded, ready to show",
            Phase.Showing => DestroyRequested ? "on screen (destroyed, released when closed)" : "on screen",
            _ => DestroyRequested ? "destroyed" : "shown (used up)",
        };
        return _described = $"{Format,-21} {AdUnitId}  {state}";
    }

    public override string ToString() => Describe();
}
