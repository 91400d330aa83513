using Compline.Engine;
using Compline.Services;
using Compline.Game;
using Compline.Testing;

namespace Compline.Game.Tests.Ads;

/// <summary>A headless run with the persistent ad services on one object, as the splash creates them.</summary>
public sealed class AdWorld : IDisposable
{
    public TestHost Host { get; }
    public AdSimulation Sim { get; }
    public GameObject Services { get; }
    public Game.Ads Facade { get; }
    public AdmobScript Controller { get; }
    public GDPRScript? Consent { get; }
    public List<string> Opened { get; } = new();
    public DateTime Now = new(2025, 3, 1, 21, 0, 0, DateTimeKind.Local);

    public AdWorld(int height = 720, APKFor apkFor = APKFor.Android, BannerType banner = BannerType.Banner, bool withConsent = false, Action<AdWorld>? beforeStart = null)
    {
        Host = new TestHost(width: height * 16 / 9, height: height);
        BuildConfig.ResetToDefaults();
        AdWallClock.Now = () => Now;
        AdmobScript.rewardedAd = null;
        Host.NewScene("Splash");
        Host.Runtime.App.UrlOpener = Opened.Add;
        Sim = AdSimulation.Current;
        Sim.LoadLatency = 0.1f;
        // Configured while inactive, as a scene file sets fields before the components wake.
        Services = new GameObject("AdServices");
        Services.SetActive(false);
        Facade = Services.AddComponent<Game.Ads>();
        Facade.apkFor = apkFor;
        Facade.defaultBannerType = banner;
        Controller = Services.AddComponent<AdmobScript>();
        if (withConsent) Consent = Services.AddComponent<GDPRScript>();
        beforeStart?.Invoke(this);
        Services.SetActive(true);
    }

    /// <summary>Runs the first frame and lets the start-up loads arrive.</summary>
    public AdWorld Started()
    {
        Host.Frame();
        Host.Seconds(0.2);
        return this;
    }

    public int Count(string line) => Log.Sink.CountOf(line);

    public int ErrorCount => Log.Sink.RecentLines().Where(l => l.Level == LogLevel.Error).Sum(l => l.Count);

    public void BackgroundAndReturn()
    {
        Host.Runtime.App.SetPaused(true);
        Host.Runtime.App.SetPaused(false);
        Host.Frame();
    }

    public void Dispose()
    {
        // While this host is still current: once it is gone these would reach another test's run.
        AdWallClock.UseSystemClock();
        AdmobScript.rewardedAd = null;
        PlayerPrefs.Store = ProgressStore.InMemory();
        Host.Dispose();
    }
}
