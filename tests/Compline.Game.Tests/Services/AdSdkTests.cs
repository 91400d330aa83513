/*
 * Exercises the ad SDK against its simulation: loading, full-screen ads, rewards, banners, app
 * state, configuration, the inspector and scripted input. Every test gets its own TestHost from
 * the field initialiser, and the constructor opens a scene and picks up the current AdSimulation,
 * through which tests set fill rate, latency and failures. Calls to the SDK mostly answer in a
 * later frame, so a test makes the call, advances the host and only then checks what its callbacks
 * collected. Mouse, touch and keys are fed in as small timed scripts.
 */
using System.Numerics;
using Compline.Engine;
using Compline.Services;
using Compline.Testing;

namespace Compline.Game.Tests.Services;

public class AdSdkTests : IDisposable
{
    readonly TestHost _host = new();
    readonly AdSimulation _ads;

    public AdSdkTests()
    {
        // Field initialisers run before this body, so the host already exists when the scene is
        // opened and the simulation is read.
        _host.NewScene();
        _ads = AdSimulation.Current;
    }

    public void Dispose() => _host.Dispose();

    InterstitialAd LoadInterstitial()
    {
        // The load answers by callback in a later frame, so the host is run until the ad arrives.
        // The error is ignored here: a failed load leaves got null and shows up as this wait not
        // being met.
        InterstitialAd? got = null;
        InterstitialAd.Load("unit/1", new AdRequest(), (ad, err) => got = ad);
        _host.Until(() => got is not null, 5, "interstitial loaded");
        return got!;
    }

    // Input goes in through a script, as a device would feed it, so presses have their edges.
    void Click(Vector2 at) => _host.Script($"0 mouse move {at.X} {at.Y}\n0 mouse down left\n0.05 mouse up left").Seconds(0.1);

    /// <summary>
    /// Leaves the button down after one frame, so a test can look at what happens while it is held.
    /// Pair it with Release, or the next press has no edge.
    /// </summary>
    void Press(Vector2 at) => _host.Script($"0 mouse move {at.X} {at.Y}\n0 mouse down left").Frame();

    void Release() => _host.Script("0 mouse up left").Frame();

    /// <summary>
    /// The key is held for 0.05 s and the host runs for 0.1 s, so both edges have been delivered on
    /// return.
    /// </summary>
    void Tap(Key k) => _host.Script($"0 key down {k}\n0.05 key up {k}").Seconds(0.1);

    public static TheoryData<string, float, bool, bool, int?> LoadCases() => new()
    {
        // case, fill rate, inject a failure, offline, expected error code (null: an ad)
        { "filled", 1f, false, false, null },
        { "no fill", 0f, false, false, AdError.NoFill },
        { "injected failure", 1f, true, false, AdError.InternalError },
        { "offline", 1f, false, true, AdError.NetworkError },
    };

    [Theory]
    [MemberData(nameof(LoadCases))]
    public void Loads_answer_on_the_main_thread_after_the_latency_in_unscaled_time(string _, float fill, bool inject, bool offline, int? expectedError)
    {
        _ads.FillRate = fill;
        _ads.LoadLatency = 0.5f;
        // The failure is queued for one format and used up by its next load, so it has to be set
        // before the Load call below.
        if (inject) _ads.FailNextLoad(AdFormat.Rewarded, "boom");
        _host.Runtime.App.ForcedOnline = !offline;
        // The game may have slowed itself down; the SDK's clock must not care.
        Time.timeScale = 0.001f;
        int mainThread = Environment.CurrentManagedThreadId;
        int calls = 0, thread = -1;
        RewardedAd? ad = null;
        LoadAdError? error = null;
        RewardedAd.Load("unit/r", new AdRequest.Builder().AddKeyword("k-w").Build(), (a, e) => { calls++; ad = a; error = e; thread = Environment.CurrentManagedThreadId; });

        Assert.Equal(0, calls);
        // The latency is 0.5 s: nothing may arrive by 0.4 s, and exactly one answer by 0.6 s. On
        // scaled time, at a factor of 0.001, the answer would take 500 s.
        _host.Seconds(0.4);
        Assert.Equal(0, calls);
        _host.Seconds(0.2);
        Assert.Equal(1, calls);
        Assert.Equal(mainThread, thread);
        Assert.Equal(expectedError, error?.GetCode());
        // The callback carries either an ad or an error, never both and never neither.
        Assert.Equal(expectedError is null, ad is not null);
        if (inject) Assert.Equal("boom", error!.GetMessage());
        // The request is recorded whatever the outcome, so this holds in the failing rows too.
        Assert.Equal(new[] { "k-w" }, _ads.LoadHistory.Single().Request.Keywords);
        Assert.Equal(0.001f, Time.timeScale);
        _host.AssertNoExceptions();
    }

    [Fact]
    public void A_full_screen_ad_covers_the_screen_takes_the_pointer_and_reports_its_events_in_order()
    {
        var probe = new GameObject("probe").AddComponent<PointerProbe>();
        var ad = LoadInterstitial();
        var events = new List<string>();
        ad.OnAdFullScreenContentOpened += () => events.Add("opened");
        ad.OnAdImpressionRecorded += () => events.Add("impression");
        ad.OnAdPaid += v => events.Add("paid " + v.Value + " " + v.CurrencyCode);
        ad.OnAdClicked += () => events.Add("clicked");
        ad.OnAdFullScreenContentClosed += () => events.Add("closed");
        Time.timeScale = 0.001f;

        ad.Show();
        // Show raises nothing by itself; the events come with the next frame, in a fixed order.
        Assert.Empty(events);
        _host.Frame();
        Assert.Equal(new[] { "opened", "impression", "paid 1200 USD" }, events);
        Assert.False(ad.CanShowAd());
        // The poster is drawn into the frame's 2D layer.
        Assert.Contains(_host.Runtime.Overlay.Commands.ToArray(), c => c.Text == HouseAdCreative.Neutral.Title);

        // Presses on the ad go to the ad (one click), never to the game; the close button is not up yet.
        var close = _ads.CloseButtonRect;
        var closeCentre = new Vector2(close.X + close.Z / 2, close.Y + close.W / 2);
        Click(new Vector2(640, 360));
        Click(closeCentre);
        _host.Script("0 touch down 3 100 100\n0.05 touch up 3 100 100").Seconds(0.1);
        // Two mouse clicks and a touch have landed on the ad, yet only one click is reported.
        Assert.Equal(new[] { "opened", "impression", "paid 1200 USD", "clicked" }, events);
        Assert.Same(ad, _ads.Showing);
        Assert.Equal((0, 0, 0), (probe.Presses, probe.Releases, probe.TouchFrames));

        // The close button appears after 2 s of unscaled time, game time scale notwithstanding.
        _host.Seconds(1.7);
        Assert.True(_ads.CloseButtonVisible);
        Press(closeCentre);
        // The ad closes on the press itself, with the button still down; that is why the held
        // press has to be kept from the game below.
        Assert.Null(_ads.Showing);
        Assert.Equal("closed", events[^1]);
        // The press that closed the ad, still held, reaches nothing beneath; its release is no click either.
        _host.Frame(3);
        Assert.Equal(0, probe.Presses);
        Release();
        // With the ad gone and the button released, a fresh click reaches the probe, which shows
        // that the pointer was given back.
        Click(new Vector2(10, 10));
        Assert.Equal(1, probe.Presses);
        Assert.Equal(0.001f, Time.timeScale);
        _host.AssertNoExceptions();
    }

    [Fact]
    public void Show_failures_are_reported_and_an_ad_destroyed_on_screen_stays_until_closed()
    {
        var a = LoadInterstitial();
        var b = LoadInterstitial();
        var failures = new List<string>();
        bool aClosed = false;
        a.OnAdFullScreenContentFailed += e => failures.Add("a: " + e.GetMessage());
        b.OnAdFullScreenContentFailed += e => failures.Add("b: " + e.GetMessage());
        a.OnAdFullScreenContentClosed += () => aClosed = true;

        a.Show();
        b.Show();
        _host.Frame();
        Assert.Equal(new[] { "b: Another full-screen ad is already showing." }, failures);

        // The controller destroys the held ad a second after showing it; the player still sees it and it still reports closing.
        a.Destroy();
        // A second Destroy on the same ad has to be harmless.
        a.Destroy();
        _host.Seconds(2);
        Assert.Same(a, _ads.Showing);
        Assert.True(_ads.CloseShowing());
        _host.Frame();
        Assert.True(aClosed);
        // A destroyed ad stays in the list while it is on screen and leaves it once closed.
        Assert.DoesNotContain(a, _ads.FullScreenAds);

        a.Show();
        // Set after a.Show(), so that the injected failure is met by b and not by the destroyed
        // ad.
        _ads.FailNextShow(AdFormat.Interstitial, "injected");
        b.Show();
        _host.Frame();
        Assert.Equal(new[] { "b: Another full-screen ad is already showing.", "a: The ad has been destroyed.", "b: injected" }, failures);
        Assert.Null(_ads.Showing);
        // Neither of the two failed shows used the ad up, so it can still be shown.
        Assert.True(b.CanShowAd());
        _host.AssertNoExceptions();
    }

    /// <summary>
    /// The two times lie on either side of the required watching time, and the ad is closed the
    /// same way in both, so only the time watched decides the reward.
    /// </summary>
    [Theory]
    [InlineData(3.0, false)]
    [InlineData(6.0, true)]
    public void A_rewarded_ad_grants_its_reward_only_when_watched_long_enough(double watchSeconds, bool rewarded)
    {
        RewardedAd? ad = null;
        RewardedAd.Load("unit/r", new AdRequest(), (a, e) => ad = a);
        _host.Until(() => ad is not null, 5);
        Reward? got = null;
        ad!.Show(r => got = r);
        _host.Seconds(watchSeconds);
        Assert.True(_ads.CloseShowing());
        _host.Frame();
        Assert.Equal(rewarded, got is not null);
        if (rewarded) Assert.Equal(("coins", 10.0), (got!.Type, got.Amount));
    }

    /// <summary>
    /// Each expected rectangle is x, y, width, height in pixels. A 320 × 50 banner at the bottom of
    /// 1280 × 720 sits at x = (1280 − 320) / 2 = 480 and y = 720 − 50 = 670. Smart banners span the
    /// width, with a height that follows the screen's: 32 at 400, 50 at 720 and 90 at 1080. The
    /// banners are given as factories so that they are built inside the test, after its host exists
    /// and the screen size is set.
    /// </summary>
    public static TheoryData<string, Func<BannerView>, float, float, Vector4> BannerRects() => new()
    {
        { "top", () => new BannerView("u", AdSize.Banner, AdPosition.Top), 1280, 720, new Vector4(480, 0, 320, 50) },
        { "bottom", () => new BannerView("u", AdSize.Banner, AdPosition.Bottom), 1280, 720, new Vector4(480, 670, 320, 50) },
        { "top left", () => new BannerView("u", AdSize.IABBanner, AdPosition.TopLeft), 1280, 720, new Vector4(0, 0, 468, 60) },
        { "top right", () => new BannerView("u", AdSize.Banner, AdPosition.TopRight), 1280, 720, new Vector4(960, 0, 320, 50) },
        { "bottom left", () => new BannerView("u", AdSize.Banner, AdPosition.BottomLeft), 1280, 720, new Vector4(0, 670, 320, 50) },
        { "bottom right", () => new BannerView("u", AdSize.Leaderboard, AdPosition.BottomRight), 1280, 720, new Vector4(552, 630, 728, 90) },
        { "centre", () => new BannerView("u", AdSize.MediumRectangle, AdPosition.Center), 1280, 720, new Vector4(490, 235, 300, 250) },
        { "custom", () => new BannerView("u", AdSize.MediumRectangle, 5, 83), 1920, 1080, new Vector4(5, 83, 300, 250) },
        { "smart, short screen", () => new BannerView("u", AdSize.SmartBanner, AdPosition.Top), 800, 400, new Vector4(0, 0, 800, 32) },
        { "smart, 720", () => new BannerView("u", AdSize.SmartBanner, AdPosition.Top), 1280, 720, new Vector4(0, 0, 1280, 50) },
        { "smart, 1080", () => new BannerView("u", AdSize.SmartBanner, AdPosition.Bottom), 1920, 1080, new Vector4(0, 990, 1920, 90) },
        { "adaptive", () => new BannerView("u", AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth), AdPosition.Top), 1280, 720, new Vector4(0, 0, 1280, 90) },
    };

    [Theory]
    [MemberData(nameof(BannerRects))]
    public void Banners_sit_at_their_position_and_size(string _, Func<BannerView> make, float w, float h, Vector4 expected)
    {
        _host.Runtime.Input.ScreenSize = new Vector2(w, h);
        var b = make();
        Assert.Equal(expected, b.ScreenRect);
        Assert.Equal(expected.W, b.GetHeightInPixels());
    }

    [Fact]
    public void Banners_load_show_and_hide_and_every_call_after_destroy_is_harmless()
    {
        var b = new BannerView("unit/b", AdSize.Banner, AdPosition.Top);
        var seen = new List<string>();
        b.OnBannerAdLoaded += () => seen.Add("loaded");
        b.OnAdImpressionRecorded += () => seen.Add("impression");
        b.LoadAd(new AdRequest());
        _host.Frame();
        Assert.False(b.IsOnScreen);
        // Outlasts the load latency. The banner then appears without a call to Show, since loading
        // alone puts it on screen.
        _host.Seconds(0.6);
        Assert.True(b.IsOnScreen);
        Assert.Equal(new[] { "loaded", "impression" }, seen);
        _host.Frame();
        Assert.Contains(_host.Runtime.Overlay.Commands.ToArray(), c => c.Text == HouseAdCreative.Neutral.BannerText);

        b.Hide();
        _host.Frame();
        Assert.DoesNotContain(_host.Runtime.Overlay.Commands.ToArray(), c => c.Text == HouseAdCreative.Neutral.BannerText);
        b.Show();
        // Show takes effect at once and needs no frame, because the ad is already loaded.
        Assert.True(b.IsOnScreen);

        b.Destroy();
        b.Destroy();
        b.Show();
        b.LoadAd(new AdRequest());
        b.SetPosition(AdPosition.Bottom);
        // Long enough for a load begun after Destroy to have finished, so the checks below show
        // that none was started. The load count stays at the 1 from before.
        _host.Seconds(1);
        Assert.False(b.IsOnScreen);
        Assert.DoesNotContain(b, _ads.Banners);
        Assert.Equal(1, _ads.LoadCount(AdFormat.Banner));
        _host.AssertNoExceptions();
    }

    [Fact]
    public async Task The_app_state_notifier_follows_pause_and_the_executor_runs_queued_work_in_the_frame()
    {
        var states = new List<AppState>();
        var ran = new List<string>();
        Action<AppState> changed = s =>
        {
            states.Add(s);
            // The state change is delivered inside the App call, while the work queued here waits
            // for the next frame; the assertions before that frame rely on this difference.
            MobileAdsEventExecutor.ExecuteInUpdate(() => ran.Add(s.ToString()));
        };
        AppStateEventNotifier.AppStateChanged += changed;
        try
        {
            _host.Runtime.App.SetFocus(false);
            _host.Runtime.App.SetPaused(false);
            Assert.Equal(new[] { AppState.Background, AppState.Foreground }, states);
            Assert.Empty(ran);
            // Awaiting the worker makes sure its entry is queued before the frame runs, and behind
            // the two from the handler, which fixes the expected order.
            await Task.Run(() => MobileAdsEventExecutor.ExecuteInUpdate(() => ran.Add("worker")));
            _host.Frame();
            Assert.Equal(new[] { "Background", "Foreground", "worker" }, ran);
        }
        finally { AppStateEventNotifier.AppStateChanged -= changed; }
    }

    [Fact]
    public void Initialisation_and_request_configuration_take_effect()
    {
        int inits = 0;
        MobileAds.Initialize(s => { inits++; Assert.True(s.IsReady); });
        // Listing the simulator as a test device is what makes the interstitial below show "Test
        // Ad" in place of the house creative.
        MobileAds.SetRequestConfiguration(new RequestConfiguration { TagForChildDirectedTreatment = TagForChildDirectedTreatment.Unspecified, TestDeviceIds = { RequestConfiguration.SimulatorId } });
        Assert.Equal(0, inits);
        _host.Seconds(0.2);
        Assert.Equal(1, inits);
        Assert.True(_ads.IsInitialized);
        Assert.Equal(TagForChildDirectedTreatment.Unspecified, MobileAds.GetRequestConfiguration().TagForChildDirectedTreatment);
        // A test device gets test ads.
        LoadInterstitial().Show();
        _host.Frame();
        Assert.Contains(_host.Runtime.Overlay.Commands.ToArray(), c => c.Text == "Test Ad");
    }

    [Fact]
    public void The_inspector_toggles_with_F10_lists_every_ad_and_reports_when_it_closes()
    {
        new BannerView("unit/banner", AdSize.Banner, AdPosition.Top).LoadAd(new AdRequest());
        // Waiting for the interstitial also gives the banner's load time to run before the
        // inspector lists both.
        LoadInterstitial();
        Tap(Key.F10);
        var texts = _host.Runtime.Overlay.Commands.ToArray().Select(c => c.Text ?? "").ToList();
        Assert.Contains(texts, t => t.Contains("unit/banner"));
        Assert.Contains(texts, t => t.Contains("Interstitial") && t.Contains("unit/1") && t.Contains("ready"));
        Tap(Key.F10);
        // Some overlay commands carry no text, so null is turned into an empty string before the
        // comparison.
        Assert.DoesNotContain(_host.Runtime.Overlay.Commands.ToArray(), c => (c.Text ?? "").StartsWith("Ad inspector"));

        var closed = new List<AdInspectorError?>();
        MobileAds.OpenAdInspector(e => closed.Add(e));
        // The second call fails because the inspector is already open, and its error is the first
        // entry in the list. The first call answers only when the inspector closes, with null for
        // no error, which makes it closed[1].
        MobileAds.OpenAdInspector(e => closed.Add(e));
        _host.Frame();
        Assert.Equal(AdInspectorError.AlreadyOpen, Assert.Single(closed)!.GetCode());
        _host.Script("0 click InspectorClose").Frame(3);
        Assert.Equal(2, closed.Count);
        Assert.Null(closed[1]);
    }

    [Fact]
    public void Input_scripts_press_dialog_buttons_by_name_and_reach_nothing_beneath()
    {
        var ad = LoadInterstitial();
        bool closed = false;
        ad.OnAdFullScreenContentClosed += () => closed = true;
        // Stands in for the game's UI with a single button, Play, beneath the ad. AdClose is not
        // known to it, so that name has to be resolved by the ad itself.
        _host.Runtime.Input.ElementLocator = name => name == "Play" ? new Vector2(50, 50) : null;
        ad.Show();
        // The ad is up from the start of the script: Play is covered at 0.1 s, the close button is
        // missing at 0.2 s, and at 2.5 s it is past its 2 s delay and closes the ad.
        _host.Script("0.1 click Play\n0.2 click AdClose\n2.5 click AdClose").Seconds(3);
        Assert.True(closed);
        // The game's button is beneath the ad: the script is told so. The close button is not up yet at 0.2 s.
        Assert.Equal(1, Log.Sink.RecentLines().Count(l => l.Text.EndsWith("click Play: a dialog covers it: a full-screen ad (AdClose, AdCall); click one of its buttons first")));
        Assert.Equal(1, Log.Sink.RecentLines().Count(l => l.Text.Contains("click AdClose: no active UI element of that name")));
        // Once the ad is gone, the game's own element names must still resolve as before.
        Assert.Equal(new Vector2(50, 50), _host.Runtime.Input.ElementLocator!("Play"));
    }
}
