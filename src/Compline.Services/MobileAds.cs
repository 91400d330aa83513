// Entry points of the stand-in mobile ads SDK: initialisation, request configuration and
// the ad inspector. Initialisation completes after a short unscaled delay; its callback,
// like every callback of this SDK, runs on the main thread in the frame's update phase.
using Compline.Engine;

namespace Compline.Services;

public static class MobileAds
{
    /// <summary>Unscaled seconds initialisation takes.</summary>
    public const float InitializationLatency = 0.1f;

    public static void Initialize(Action<InitializationStatus>? initCompleteAction)
    {
        var host = ServiceHost.Current;
        var ads = host.Ads;
        host.Schedule(ads.IsInitialized ? 0 : InitializationLatency, () =>
        {
            ads.IsInitialized = true;
            initCompleteAction?.Invoke(new InitializationStatus());
        });
    }

    /// <summary>Whether the application pauses while in the background on iOS; kept, and without effect on the desktop.</summary>
    public static void SetiOSAppPauseOnBackground(bool pause) => ServiceHost.Current.Ads.PauseOnBackground = pause;

    public static void SetRequestConfiguration(RequestConfiguration requestConfiguration)
    {
        ArgumentNullException.ThrowIfNull(requestConfiguration);
        ServiceHost.Current.Ads.RequestConfiguration = new RequestConfiguration
        {
            TagForChildDirectedTreatment = requestConfiguration.TagForChildDirectedTreatment,
            TestDeviceIds = new List<string>(requestConfiguration.TestDeviceIds ?? new List<string>()),
        };
    }

    public static RequestConfiguration GetRequestConfiguration() => ServiceHost.Current.Ads.RequestConfiguration;

    /// <summary>Opens the ad inspector (also toggled with F10); the callback runs when it closes, or at once with an error when it is already open.</summary>
    public static void OpenAdInspector(Action<AdInspectorError?>? onAdInspectorClosed)
    {
        var host = ServiceHost.Current;
        if (host.Modals.OfType<AdInspectorModal>().Any())
        {
            if (onAdInspectorClosed is not null) host.Post(() => onAdInspectorClosed(new AdInspectorError(AdInspectorError.AlreadyOpen, "The ad inspector is already open.")));
            return;
        }
        host.Open(new AdInspectorModal(host, onAdInspectorClosed));
    }
}
