// Interstitial, rewarded and rewarded interstitial ads: load (destroying the held one),
// show (or say why not) and reload a second after every show attempt. The shared handlers
// shut the app-open gate while one is on screen and reopen it 3 seconds after it closes.
using Compline.Services;

namespace Compline.Game;

public partial class AdmobScript
{
    /// <summary>
    /// The held ad is destroyed and the field cleared before the request goes out, so until the
    /// callback stores a new one ShowInterstitialAd takes its not-ready branch.
    /// </summary>
    public void LoadInterstitialAd()
    {
        if (interstitialAd != null)
        {
            interstitialAd.Destroy();
            interstitialAd = null;
        }
        Log.Info("Loading the interstitial ad.");
        // _adUnitId is read from the build configuration once, when the component is constructed;
        // the other kinds read their id at each load.
        InterstitialAd.Load(_adUnitId, CreateRequest(), (ad, error) =>
        {
            if (error != null || ad == null)
            {
                Log.Error("interstitial failed : " + error);
                // The field stays null after a failure. The next show attempt returns false but
                // still schedules another load.
                return;
            }
            Log.Info("Interstitial ad loaded with response : " + ad.GetResponseInfo());
            interstitialAd = ad;
            RegisterEventHandlers(ad);
        });
    }

    /// <summary>
    /// True means Show was called on a ready ad, not that the player watched it to the end.
    /// </summary>
    public bool ShowInterstitialAd()
    {
        bool shown;
        if (interstitialAd != null && interstitialAd.CanShowAd())
        {
            Log.Info("Showing interstitial ad.");
            interstitialAd.Show();
            shown = true;
        }
        else
        {
            // Routine: pausing often asks while the last one is still reloading. Not a fault, so not an error.
            Log.Info("Interstitial ad is not ready yet.");
            shown = false;
        }
        // Reached from both branches, so a refused attempt also leads to a fresh load: asked at
        // game time 10 s, it reloads at 11 s.
        Invoke(nameof(LoadInterstitialAd), 1f);
        return shown;
    }

    public void DestroyInterstitialAd()
    {
        if (interstitialAd != null) interstitialAd.Destroy();
    }

    public void LoadRewardedAd()
    {
        if (rewardedAd != null)
        {
            rewardedAd.Destroy();
            rewardedAd = null;
        }
        RewardedAd.Load(AdIds.RewardedId, CreateRequest(), (ad, error) =>
        {
            if (error != null || ad == null) return;
            // Held in a per-run static, unlike the other full-screen ads, which are fields of this
            // component.
            rewardedAd = ad;
            RegisterEventHandlers(ad);
        });
    }

    /// <summary>
    /// The result says only that an ad was started; the reward callback does nothing but log.
    /// </summary>
    public bool ShowRewardedAd()
    {
        bool shown;
        if (rewardedAd != null && rewardedAd.CanShowAd())
        {
            rewardedAd.Show(reward =>
                Log.Info(string.Format("Rewarded ad rewarded the user. Type: {0}, amount: {1}.", reward.Type, reward.Amount)));
            shown = true;
        }
        else
        {
            // Falls back to the other rewarded kind, which schedules its own reload. With neither
            // ready at 20 s, the result is false and both kinds load again at 21 s.
            shown = ShowRewardedInterstitialAd();
        }
        Invoke(nameof(LoadRewardedAd), 1f);
        return shown;
    }

    public void LoadRewardedInterstitialAd()
    {
        if (rewardedInterstitialAd != null)
        {
            rewardedInterstitialAd.Destroy();
            rewardedInterstitialAd = null;
        }
        Log.Info("Loading the rewarded interstitial ad.");
        RewardedInterstitialAd.Load(AdIds.InterstitialRewardedId, CreateRequest(), (ad, error) =>
        {
            if (error != null || ad == null)
            {
                Log.Error("rewarded interstitial ad failed to load an ad with error : " + error);
                return;
            }
            rewardedInterstitialAd = ad;
            RegisterEventHandlers(ad);
        });
    }

    public bool ShowRewardedInterstitialAd()
    {
        bool shown;
        if (rewardedInterstitialAd != null && rewardedInterstitialAd.CanShowAd())
        {
            rewardedInterstitialAd.Show(reward => { });
            shown = true;
        }
        else
        {
            shown = false;
        }
        Invoke(nameof(LoadRewardedInterstitialAd), 1f);
        return shown;
    }

    public void SetAppOpenTrue()
    {
        CanShowAppOpen = true;
    }

    /// <summary>
    /// Called for each newly loaded ad, because the handlers belong to that one ad object and its
    /// replacement starts with none.
    /// </summary>
    void RegisterEventHandlers(FullScreenAd ad)
    {
        ad.OnAdFullScreenContentOpened += () => CanShowAppOpen = false;
        // An ad closed at 40 s opens the gate at 43 s; a return to the foreground at 41 s
        // therefore shows no app-open ad.
        ad.OnAdFullScreenContentClosed += () => Invoke(nameof(SetAppOpenTrue), 3f);
        ad.OnAdImpressionRecorded += () => { };
        ad.OnAdClicked += () => { };
        // A failed show reopens the gate the same way as a close, so the gate does not depend on a
        // close event arriving.
        ad.OnAdFullScreenContentFailed += error => Invoke(nameof(SetAppOpenTrue), 3f);
        ad.OnAdPaid += adValue => { };
    }
}
