// The ad source behind the stand-in SDK, one per runtime: load latency, fill rate and
// injected failures (all on unscaled time), the ad on screen, the banners, the creative
// they draw, and controls that tests use to act as the player. Nothing goes to the
// network; an offline device (Application.internetReachability) gets network errors.
using System.Numerics;
using Compline.Engine;

namespace Compline.Services;

public sealed class AdSimulation
{
    internal readonly record struct Outcome(ResponseInfo Response, LoadAdError? Error);

    readonly ServiceHost _host;
    readonly List<BannerView> _banners = new();
    readonly List<FullScreenAd> _fullScreen = new();
    readonly List<AdLoadRecord> _history = new();
    readonly List<(AdFormat? Format, string Message)> _loadFailures = new();
    readonly List<(AdFormat? Format, string Message)> _showFailures = new();
    AdPosterModal? _poster;
    long _responses;

    internal AdSimulation(ServiceHost host) => _host = host;

    public static AdSimulation Current => ServiceHost.Current.Ads;

    /// <summary>Unscaled seconds from a load request to its callback.</summary>
    public float LoadLatency { get; set; } = 0.5f;

    /// <summary>Share of requests that get an ad (0..1); the others fail with "No fill.".</summary>
    public float FillRate { get; set; } = 1f;

    /// <summary>Unscaled seconds before a full-screen ad's close button appears.</summary>
    public float CloseButtonDelay { get; set; } = 2f;

    /// <summary>Unscaled seconds a rewarded kind must stay on screen to grant its reward.</summary>
    public float RewardDelay { get; set; } = 5f;

    public Reward RewardItem { get; set; } = new("coins", 10);

    /// <summary>What the house ads show.</summary>
    public HouseAdCreative Creative { get; set; } = HouseAdCreative.Neutral;

    /// <summary>Value reported by each impression's paid event, in micros.</summary>
    public long ImpressionMicros { get; set; } = 1200;

    public bool IsInitialized { get; internal set; }
    public bool PauseOnBackground { get; internal set; }
    public RequestConfiguration RequestConfiguration { get; internal set; } = new();

    /// <summary>The next load (of that format, or any when null) fails with this message.</summary>
    public void FailNextLoad(AdFormat? format = null, string message = "Injected load failure.") => _loadFailures.Add((format, message));

    /// <summary>The next show (of that format, or any when null) fails to show with this message.</summary>
    public void FailNextShow(AdFormat? format = null, string message = "Injected show failure.") => _showFailures.Add((format, message));

    /// <summary>Every load request so far, in order.</summary>
    public IReadOnlyList<AdLoadRecord> LoadHistory => _history;

    public int LoadCount(AdFormat format)
    {
        int n = 0;
        foreach (var r in _history) if (r.Format == format) n++;
        return n;
    }

    /// <summary>Banner views not yet destroyed, in creation order.</summary>
    public IReadOnlyList<BannerView> Banners => _banners;

    /// <summary>Full-screen ad objects loaded and not yet released.</summary>
    public IReadOnlyList<FullScreenAd> FullScreenAds => _fullScreen;

    /// <summary>The full-screen ad on screen, if any.</summary>
    public FullScreenAd? Showing { get; private set; }

    public bool CloseButtonVisible => Showing is not null && _host.Now - Showing.ShownAt + 1e-9 >= CloseButtonDelay;

    /// <summary>Where the close button of the ad on screen is (or will appear).</summary>
    public Vector4 CloseButtonRect => AdPosterModal.CloseRect(_host.ScreenSize);

    /// <summary>Acts as the player pressing the close button; false when no ad is up or its close button has not appeared yet.</summary>
    public bool CloseShowing()
    {
        if (!CloseButtonVisible) return false;
        Close(Showing!);
        return true;
    }

    /// <summary>Acts as the player tapping the ad on screen (recorded once per show).</summary>
    public void ClickShowing()
    {
        var ad = Showing;
        if (ad is null || ad.ClickRecorded) return;
        ad.ClickRecorded = true;
        ad.Version++;
        _host.Post(ad.RaiseClicked);
    }

    // Loading -------------------------------------------------------------------------------

    internal Outcome DecideLoad(AdFormat format, string unitId, AdRequest request)
    {
        var response = new ResponseInfo($"house-{++_responses}");
        LoadAdError? error = null;
        int injected = _loadFailures.FindIndex(f => f.Format is null || f.Format == format);
        if (string.IsNullOrWhiteSpace(unitId)) error = new LoadAdError(AdError.InvalidRequest, "Invalid ad unit ID.", response);
        else if (injected >= 0) { error = new LoadAdError(AdError.InternalError, _loadFailures[injected].Message, response); _loadFailures.RemoveAt(injected); }
        else if (_host.Runtime.App.Reachability == NetworkReachability.NotReachable) error = new LoadAdError(AdError.NetworkError, "Network error.", response);
        else if (FillRate < 1f && _host.Random.Value >= FillRate) error = new LoadAdError(AdError.NoFill, "No fill.", response);
        _history.Add(new AdLoadRecord(format, unitId ?? "", request, _host.Now, error is null));
        return new Outcome(response, error);
    }

    internal void Load<T>(AdFormat format, string unitId, AdRequest request, Func<ResponseInfo, T> make, Action<T?, LoadAdError?> callback) where T : FullScreenAd
    {
        if (_host.IsShutDown) return;
        var outcome = DecideLoad(format, unitId, request ?? new AdRequest());
        _host.Schedule(LoadLatency, () =>
        {
            if (outcome.Error is { } err) { callback?.Invoke(null, err); return; }
            var ad = make(outcome.Response);
            _fullScreen.Add(ad);
            callback?.Invoke(ad, null);
        });
    }

    internal void Register(BannerView b) => _banners.Add(b);
    internal void Forget(BannerView b) => _banners.Remove(b);
    internal void Forget(FullScreenAd ad) => _fullScreen.Remove(ad);

    internal AdValue ImpressionValue(AdFormat format) => new() { Value = ImpressionMicros, CurrencyCode = "USD", Precision = AdValue.PrecisionType.Estimated };

    // Showing -------------------------------------------------------------------------------

    internal void Show(FullScreenAd ad, Action<Reward>? onReward)
    {
        if (_host.IsShutDown) return;
        AdError? error = null;
        int injected = _showFailures.FindIndex(f => f.Format is null || f.Format == ad.Format);
        if (ad.DestroyRequested) error = new AdError(AdError.AdNotReady, "The ad has been destroyed.");
        else if (ad.State != FullScreenAd.Phase.Ready) error = new AdError(AdError.AdAlreadyUsed, "The ad has already been shown.");
        else if (Showing is not null) error = new AdError(AdError.AnotherAdShowing, "Another full-screen ad is already showing.");
        else if (injected >= 0) { error = new AdError(AdError.InternalError, _showFailures[injected].Message); _showFailures.RemoveAt(injected); }
        if (error is not null)
        {
            _host.Post(() => ad.RaiseFailed(error));
            return;
        }
        ad.State = FullScreenAd.Phase.Showing;
        ad.ShownAt = _host.Now;
        ad.RewardCallback = onReward;
        ad.Version++;
        Showing = ad;
        _poster = new AdPosterModal(_host, ad);
        _host.Open(_poster);
        _host.Post(ad.RaiseOpened);
        _host.Post(ad.RaiseImpression);
        var value = ImpressionValue(ad.Format);
        _host.Post(() => ad.RaisePaid(value));
    }

    internal void Close(FullScreenAd ad)
    {
        if (!ReferenceEquals(Showing, ad)) return;
        Showing = null;
        if (_poster is not null) _host.Close(_poster);
        _poster = null;
        ad.State = FullScreenAd.Phase.Closed;
        ad.Version++;
        if (ad.DestroyRequested) Forget(ad);
        _host.Post(ad.RaiseClosed);
    }

    /// <summary>Per frame: grants the reward of a rewarded kind watched long enough.</summary>
    internal void Tick()
    {
        var ad = Showing;
        if (ad is null || !ad.IsRewardedKind || ad.RewardGranted) return;
        if (_host.Now - ad.ShownAt + 1e-9 < RewardDelay) return;
        ad.RewardGranted = true;
        ad.Version++;
        GrantReward(ad.RewardCallback, RewardItem);
    }

    // Kept apart so the steady Tick captures nothing (a closure here would be allocated on every call).
    void GrantReward(Action<Reward>? callback, Reward reward)
    {
        if (callback is not null) _host.Post(() => callback(reward));
    }

    // Drawing -------------------------------------------------------------------------------

    internal void DrawBanners(DrawList2D d, Vector2 screen)
    {
        for (int i = 0; i < _banners.Count; i++)
        {
            var b = _banners[i];
            if (b.IsOnScreen) HouseBanner.Draw(d, b, screen, Creative, RequestConfiguration.IsTestDevice, _host.Text);
        }
    }
}
