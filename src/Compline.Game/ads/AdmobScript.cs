// The one owner of the mobile ads SDK's objects, alive for the whole run: initialises the
// SDK, creates and destroys banner views, loads and shows the full-screen kinds and
// reloads each a second after a show attempt, and shows an app-open ad on return to the
// foreground. CanShowAppOpen keeps an app-open ad from following another full-screen ad.
// SDK callbacks run on the main thread in the frame; scheduled calls count game time.
//
// Parts: AdmobScript.Banners.cs, AdmobScript.FullScreen.cs, AdmobScript.AppOpen.cs.
using Compline.Services;

namespace Compline.Game;

public partial class AdmobScript : Component
{
    static readonly PerRun<AdmobScript> s_instance = new();
    public static AdmobScript instance { get => s_instance.Value; set => s_instance.Value = value; }

    [NonSerializedState] public AppOpenAd? appOpenAd;
    public bool CanShowAppOpen = true;
    [NonSerializedState] public DateTime expireTime;
    [NonSerializedState] public BannerView? bannerView;
    [NonSerializedState] public BannerView? customBannerView;
    [NonSerializedState] public List<BannerView> banners = new List<BannerView>();
    [NonSerializedState] public InterstitialAd? interstitialAd;
    static readonly PerRun<RewardedAd?> s_rewardedAd = new();
    public static RewardedAd? rewardedAd { get => s_rewardedAd.Value; set => s_rewardedAd.Value = value; }
    [NonSerializedState] public RewardedInterstitialAd? rewardedInterstitialAd;
    // Carried for the scene; nothing reads it (a UI text once the widgets exist).
    public Component? statusText;
    string _adUnitId = AdIds.InterstitialId;
    DateTime appOpenExpireTime;
    readonly TimeSpan APPOPEN_TIMEOUT = TimeSpan.FromHours(4);

    protected override void Awake()
    {
        if (instance != null)
        {
            // Gone at once, as if never there: nothing else on the object wakes or enables, and the sweep removes it at the frame's end.
            gameObject.SetActive(false);
            Destroy(gameObject);
            return;
        }
        DontDestroyOnLoad(gameObject);
        instance = this;
        AdSimulation.Current.Creative = HousePoster.Creative;
    }

    protected override void OnEnable()
    {
        // Subscribed once however often the object is re-enabled, so each change is handled once.
        AppStateEventNotifier.AppStateChanged -= OnAppStateChanged;
        AppStateEventNotifier.AppStateChanged += OnAppStateChanged;
    }

    protected override void Start()
    {
        MobileAds.Initialize(initStatus => { });
        MobileAds.SetiOSAppPauseOnBackground(true);
        var requestConfiguration = new RequestConfiguration
        {
            TagForChildDirectedTreatment = TagForChildDirectedTreatment.Unspecified,
            TestDeviceIds = new List<string> { "SIMULATOR" },
        };
        MobileAds.SetRequestConfiguration(requestConfiguration);
        MobileAds.Initialize(HandleInitCompleteAction);
    }

    void HandleInitCompleteAction(InitializationStatus initstatus)
    {
        MobileAdsEventExecutor.ExecuteInUpdate(() => { });
    }

    /// <summary>A banner request: the build's one keyword.</summary>
    public AdRequest CreateAdRequest()
    {
        return new AdRequest.Builder().AddKeyword(BuildConfig.Current.RequestKeyword).Build();
    }

    /// <summary>A full-screen request: no keywords.</summary>
    public AdRequest CreateRequest()
    {
        return new AdRequest.Builder().Build();
    }

    public void OpenAdInspector()
    {
        MobileAds.OpenAdInspector(error => MobileAdsEventExecutor.ExecuteInUpdate(() => { }));
    }

    /// <summary>Collects garbage. The engine keeps no unreferenced assets to unload: content lives in its registry for the run.</summary>
    public void CleanSpace()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }
}
