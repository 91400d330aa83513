// The ad facade the rest of the game calls (Ads.Calling): decides which requests reach
// the ad controller, keeps the build's store target and banner kind, opens the store and
// privacy pages and asks for a rating once the first scene is up. Lives for the whole run.
// Every operation that needs the controller logs an error and does nothing when none is
// registered, instead of failing its caller.
using Compline.Services;

namespace Compline.Game;

public class Ads : Component
{
    static readonly PerRun<Ads> s_calling = new();
    public static Ads Calling { get => s_calling.Value; set => s_calling.Value = value; }

    public bool AmazonBuild;
    public string PathOnStore = "";
    public BannerType defaultBannerType = BuildConfig.Current.defaultBannerType;
    public APKFor apkFor = BuildConfig.Current.apkFor;

    const string GooglePlayDetails = "https://play.google.com/store/apps/details?id=";
    const string AmazonAppPage = "amzn://apps/android?p=";

    public bool AdsStatus
    {
        get => PlayerPrefs.GetInt(ProgressKeys.AdsStatus) != 0;
        set => PlayerPrefs.SetInt(ProgressKeys.AdsStatus, value ? 1 : 0);
    }

    public int Banner
    {
        get => PlayerPrefs.GetInt(ProgressKeys.Banner);
        set => PlayerPrefs.SetInt(ProgressKeys.Banner, value);
    }

    public bool AdsPurchased
    {
        get => PlayerPrefs.GetInt(ProgressKeys.AdsPurchased) != 0;
        set => PlayerPrefs.SetInt(ProgressKeys.AdsPurchased, value ? 1 : 0);
    }

    protected override void Awake()
    {
        if (Calling != null) return;
        Calling = this;
        DontDestroyOnLoad(gameObject);
        AmazonBuild = apkFor == APKFor.Amazon;
        Banner = defaultBannerType switch
        {
            BannerType.Banner => 1,
            BannerType.SmartBanner => 2,
            _ => 0,
        };
    }

    protected override void OnEnable()
    {
        RateDialog.Completed += OnRateUSPopupComplete;
    }

    protected override void OnDisable()
    {
        RateDialog.Completed -= OnRateUSPopupComplete;
    }

    protected override void Start()
    {
        PathOnStore = AmazonBuild ? AmazonAppPage : GooglePlayDetails;
        if (RatePrompt.DueAtLaunch(DesktopSettings.Current, DateTime.UtcNow)) Invoke(nameof(OnRatePopUp), 2.5f);
        // -1: the screen never sleeps for the rest of the run.
        Screen.sleepTimeout = -1;
        var c = Controller(nameof(Start));
        if (c == null) return;
        c.LoadInterstitialAd();
        c.LoadAppOpenAd();
        c.LoadRewardedAd();
        c.LoadRewardedInterstitialAd();
    }

    static AdmobScript? Controller(string operation)
    {
        var c = AdmobScript.instance;
        if (c == null) Log.Error($"Ads.{operation}: no ad controller (AdmobScript) is registered; nothing was requested");
        return c;
    }

    /// <summary>An interstitial, unless ads were removed or this is an Amazon build.</summary>
    public void ShowAds()
    {
        if (AdsPurchased || AmazonBuild) return;
        ShowInterstitial();
    }

    public bool ShowInterstitial() => Controller(nameof(ShowInterstitial))?.ShowInterstitialAd() ?? false;

    public bool ShowRewardedAd() => Controller(nameof(ShowRewardedAd))?.ShowRewardedAd() ?? false;

    public bool ShowInterstitialRewardedAd() => Controller(nameof(ShowInterstitialRewardedAd))?.ShowRewardedInterstitialAd() ?? false;

    public bool AdOpenAd()
    {
        Controller(nameof(AdOpenAd))?.ShowAppOpenAd();
        return true;
    }

    public bool ShowBanner(AdSize adSize, AdPosition adPosition)
    {
        Controller(nameof(ShowBanner))?.RequestBannerAd(adSize, adPosition);
        return true;
    }

    public bool ShowTopBanner()
    {
        switch (Banner)
        {
            case 1:
                Controller(nameof(ShowTopBanner))?.RequestBannerAd(AdSize.Banner, AdPosition.Top);
                return true;
            case 2:
                Controller(nameof(ShowTopBanner))?.RequestBannerAd(AdSize.SmartBanner, AdPosition.Top);
                return true;
            default:
                return false;
        }
    }

    public void HideBanner() => Controller(nameof(HideBanner))?.HideBanner();

    /// <summary>Both kinds are the controller's one standard view.</summary>
    public void HideGivenBanner(BannerType type) => Controller(nameof(HideGivenBanner))?.HideBanner();

    public bool ShowCustomBanner()
    {
        Controller(nameof(ShowCustomBanner))?.RequestCustomBanner();
        return true;
    }

    public void HideCustomBanner() => Controller(nameof(HideCustomBanner))?.HideCustomBanner();

    /// <summary>Turns interstitials off for good (bound to the settings panel's button).</summary>
    public void RemoveAds()
    {
        AdsPurchased = true;
    }

    public void Show_Rating()
    {
        Application.OpenURL(PathOnStore + Application.identifier);
    }

    public void More_Games()
    {
        if (apkFor == APKFor.Amazon) Show_Rating();
        else Application.OpenURL(AdIds.MoreGamesURL);
    }

    public void ShowPrivacyDocument()
    {
        Application.OpenURL(AdIds.PrivacyURL);
    }

    public void OnRatePopUp()
    {
        var popup = new RateDialog("Like this game?", "Please take a moment to rate it. Thanks for your support!");
        popup.AppLink = PathOnStore + Application.identifier;
        popup.Show();
    }

    public void OnRateUSPopupComplete(RateDialogResult state)
    {
        RatePrompt.Answered(DesktopSettings.Current, state, DateTime.UtcNow);
        switch (state)
        {
            case RateDialogResult.Rated:
                Log.Info("Rate Button pressed");
                break;
            case RateDialogResult.Remind:
                Log.Info("Remind Button pressed");
                break;
            case RateDialogResult.Declined:
                Log.Info("Declined Button pressed");
                break;
        }
    }
}
