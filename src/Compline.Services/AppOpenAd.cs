// A full-screen ad shown when the player returns to the application.

namespace Compline.Services;

/// <summary>
/// Instances are made through Load, whose factory builds the ad from the response, since the
/// constructor is private.
/// </summary>
public sealed class AppOpenAd : FullScreenAd
{
    AppOpenAd(ServiceHost host, string unitId, ResponseInfo response, ScreenOrientation orientation) : base(host, AdFormat.AppOpen, unitId, response)
        => Orientation = orientation;

    public ScreenOrientation Orientation { get; }

    /// <summary>
    /// The lambda captures the unit ID and orientation because LoadKind supplies it with only the
    /// host and the response.
    /// </summary>
    public static void Load(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<AppOpenAd?, LoadAdError?> adLoadCallback)
        => LoadKind(AdFormat.AppOpen, adUnitId, request, (host, r) => new AppOpenAd(host, adUnitId, r, orientation), adLoadCallback);

    public static void Load(string adUnitId, AdRequest request, Action<AppOpenAd?, LoadAdError?> adLoadCallback)
        => Load(adUnitId, ScreenOrientation.AutoRotation, request, adLoadCallback);

    public void Show() => ShowAd(null);
}
