// App-open ads: one held ad, fresh for four hours of local time after it loaded, shown on
// return to the foreground while the gate is open.
using Compline.Services;

namespace Compline.Game;

public partial class AdmobScript
{
    /// <summary>
    /// Needs all three: an ad is held, the SDK still lets it show, and its lifetime has not run
    /// out. The comparison is strict, so an ad whose expiry is 14:00 no longer counts at exactly
    /// 14:00.
    /// </summary>
    public bool IsAppOpenAdAvailable => appOpenAd != null && appOpenAd.CanShowAd() && AdWallClock.Now() < appOpenExpireTime;

    public void LoadAppOpenAd()
    {
        // A usable ad is kept, so repeated calls cost no new request. A spent or stale one is
        // destroyed and cleared below before its replacement is requested.
        if (IsAppOpenAdAvailable) return;
        if (appOpenAd != null)
        {
            appOpenAd.Destroy();
            appOpenAd = null;
        }
        AppOpenAd.Load(AdIds.AppOpenId, ScreenOrientation.LandscapeLeft, CreateRequest(), (ad, error) =>
        {
            if (error != null)
            {
                Log.Info("App open ad failed to load with error: " + error.GetMessage());
                return;
            }
            if (ad == null)
            {
                Log.Info("App open ad failed to load.");
                return;
            }
            Log.Info("App Open ad loaded. Please background the app and return.");
            appOpenAd = ad;
            // Counted from the moment the load succeeds, not from the request: an ad that arrives
            // at 10:00 local time expires at 14:00.
            appOpenExpireTime = AdWallClock.Now() + APPOPEN_TIMEOUT;
            ad.OnAdFullScreenContentOpened += () =>
            {
                Log.Info("App open ad opened.");
                CanShowAppOpen = false;
            };
            ad.OnAdFullScreenContentClosed += () =>
            {
                Log.Info("App open ad closed.");
                LoadAppOpenAd();
            };
            ad.OnAdImpressionRecorded += () => Log.Info("App open ad recorded an impression.");
            ad.OnAdClicked += () => Log.Info("App open ad recorded a click.");
            ad.OnAdFullScreenContentFailed += e => Log.Info("App open ad failed to show with error: " + e.GetMessage());
            ad.OnAdPaid += adValue => Log.Info(string.Format("{0} (currency: {1}, value: {2}", "App open ad received a paid event.", adValue.CurrencyCode, adValue.Value));
        });
    }

    public void ShowAppOpenAd()
    {
        // With the gate shut this call only makes sure an ad is held; the second test then keeps
        // it from showing, even if one is ready.
        if (!CanShowAppOpen) LoadAppOpenAd();
        if (IsAppOpenAdAvailable && CanShowAppOpen) appOpenAd!.Show();
    }

    public void DestroyAppOpenAd()
    {
        if (appOpenAd != null) appOpenAd.Destroy();
    }

    public void OnAppStateChanged(AppState state)
    {
        Log.Info("App State is " + state);
        // The state is captured here and acted on when the executor runs the action. Other states
        // are queued too, but do nothing.
        MobileAdsEventExecutor.ExecuteInUpdate(() =>
        {
            if (state == AppState.Foreground) ShowAppOpenAd();
        });
    }
}
