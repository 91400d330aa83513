// A banner view: a house banner drawn at its position and size over everything but the
// modal dialogs. A new view is visible once loaded unless hidden; Show and Hide switch it.
// Every call on a destroyed view is ignored, Destroy included, so destroying twice is
// harmless. Banners are drawn only: they take no pointer input (so they report no clicks),
// and the controls beneath stay usable. Positions are screen pixels from the top-left corner.
using System.Numerics;
using Compline.Engine;

namespace Compline.Services;

public sealed class BannerView
{
    readonly ServiceHost _host;
    int _loadGeneration;
    bool _impressionThisLoad;
    string? _described;
    int _describedVersion = -1;
    internal int Version;
    internal Vector2 WrapKey;
    internal string[] WrapLines = Array.Empty<string>();

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; private set; }

    /// <summary>The top-left corner in pixels when Position is Custom.</summary>
    public Vector2 CustomPosition { get; private set; }

    public bool IsLoading { get; private set; }
    public bool IsLoaded { get; private set; }
    public bool IsVisible { get; private set; } = true;
    public bool IsDestroyed { get; private set; }

    /// <summary>The request of the last load.</summary>
    public AdRequest? LastRequest { get; private set; }

    ResponseInfo? _response;

    public event Action? OnBannerAdLoaded;
    public event Action<LoadAdError>? OnBannerAdLoadFailed;
    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;

    public BannerView(string adUnitId, AdSize adSize, AdPosition position)
    {
        ArgumentNullException.ThrowIfNull(adSize);
        _host = ServiceHost.Current;
        AdUnitId = adUnitId ?? "";
        Size = adSize;
        Position = position == AdPosition.Custom ? AdPosition.Top : position;
        _host.Ads.Register(this);
    }

    public BannerView(string adUnitId, AdSize adSize, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(adSize);
        _host = ServiceHost.Current;
        AdUnitId = adUnitId ?? "";
        Size = adSize;
        Position = AdPosition.Custom;
        CustomPosition = new Vector2(x, y);
        _host.Ads.Register(this);
    }

    /// <summary>Requests a banner; it appears after the load latency unless hidden. A newer load replaces one in flight.</summary>
    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed || _host.IsShutDown) return;
        LastRequest = request ?? new AdRequest();
        int gen = ++_loadGeneration;
        IsLoading = true;
        Version++;
        var outcome = _host.Ads.DecideLoad(AdFormat.Banner, AdUnitId, LastRequest);
        _host.Schedule(_host.Ads.LoadLatency, () =>
        {
            if (gen != _loadGeneration || IsDestroyed) return;
            IsLoading = false;
            Version++;
            if (outcome.Error is { } err) { OnBannerAdLoadFailed?.Invoke(err); return; }
            IsLoaded = true;
            _response = outcome.Response;
            _impressionThisLoad = false;
            OnBannerAdLoaded?.Invoke();
            RecordImpressionIfSeen();
        });
    }

    public void Show()
    {
        if (IsDestroyed || IsVisible) return;
        IsVisible = true;
        Version++;
        // The impression of a load shown after a hide is recorded when it becomes visible.
        if (IsLoaded && !_impressionThisLoad) _host.Post(RecordImpressionIfSeen);
    }

    public void Hide()
    {
        if (IsDestroyed || !IsVisible) return;
        IsVisible = false;
        Version++;
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        IsVisible = false;
        Version++;
        _host.Ads.Forget(this);
    }

    public void SetPosition(AdPosition position)
    {
        if (IsDestroyed) return;
        Position = position == AdPosition.Custom ? AdPosition.Top : position;
        Version++;
    }

    public void SetPosition(int x, int y)
    {
        if (IsDestroyed) return;
        Position = AdPosition.Custom;
        CustomPosition = new Vector2(x, y);
        Version++;
    }

    public float GetWidthInPixels() => Size.PixelSize(_host.ScreenSize).X;
    public float GetHeightInPixels() => Size.PixelSize(_host.ScreenSize).Y;

    public ResponseInfo? GetResponseInfo() => _response;

    /// <summary>True when the view is on screen now (loaded, visible, not destroyed).</summary>
    public bool IsOnScreen => IsLoaded && IsVisible && !IsDestroyed;

    /// <summary>The view's screen rectangle (x, y, width, height) on the current screen.</summary>
    public Vector4 ScreenRect => RectOn(_host.ScreenSize);

    public Vector4 RectOn(Vector2 screen)
    {
        var s = Size.PixelSize(screen);
        float w = s.X, h = s.Y;
        var p = Position switch
        {
            AdPosition.Top => new Vector2((screen.X - w) / 2f, 0),
            AdPosition.Bottom => new Vector2((screen.X - w) / 2f, screen.Y - h),
            AdPosition.TopLeft => new Vector2(0, 0),
            AdPosition.TopRight => new Vector2(screen.X - w, 0),
            AdPosition.BottomLeft => new Vector2(0, screen.Y - h),
            AdPosition.BottomRight => new Vector2(screen.X - w, screen.Y - h),
            AdPosition.Center => new Vector2((screen.X - w) / 2f, (screen.Y - h) / 2f),
            _ => CustomPosition,
        };
        return new Vector4(MathF.Floor(p.X), MathF.Floor(p.Y), w, h);
    }

    void RecordImpressionIfSeen()
    {
        if (!IsOnScreen || _impressionThisLoad) return;
        _impressionThisLoad = true;
        OnAdImpressionRecorded?.Invoke();
        OnAdPaid?.Invoke(_host.Ads.ImpressionValue(AdFormat.Banner));
    }

    internal string Describe()
    {
        if (_describedVersion == Version && _described is not null) return _described;
        _describedVersion = Version;
        var where = Position == AdPosition.Custom ? $"at ({CustomPosition.X:0}, {CustomPosition.Y:0})" : Position.ToString();
        var state = IsDestroyed ? "destroyed" : IsLoading ? "loading" : !IsLoaded ? "not loaded" : IsVisible ? "on screen" : "hidden";
        return _described = $"{"Banner " + Size,-21} {AdUnitId}  {where}, {state}";
    }

    public override string ToString() => Describe();
}
