using Compline.Engine;
using Compline.Services;
using Compline.Game;
using Compline.Testing;

namespace Compline.Game.Tests.Frontend;

/// <summary>A headless run of the game's own content (content/), started at a named scene as the host starts it.</summary>
public sealed class FrontWorld : IDisposable
{
    public TestHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public List<string> Opened { get; } = new();

    static readonly string s_contentRoot = FindContent();

    public FrontWorld(string firstScene, bool online = true, Action? beforeStart = null, bool askConsent = false, int width = 1280, int height = 720, Action? afterLoad = null)
    {
        AdmobScript.rewardedAd = null;
        Host = new TestHost(width: width, height: height, online: online);
        Runtime.App.UrlOpener = Opened.Add;
        DesktopSettings.Current = new DesktopSettings();
        // The ad layer keeps the build's defaults, as the ad tests expect (its unit table is read once a process).
        BuildConfig.ResetToDefaults();
        RenderAssets.Register(s_contentRoot);
        AudioAssets.Register(s_contentRoot);
        var lib = new ContentLibrary(typeof(Game.Ads).Assembly);
        lib.LoadAll(s_contentRoot);
        Assert.Empty(lib.LoadErrors);
        lib.RegisterScenes(Runtime.Scenes);
        // The desktop counts as a test device in the EEA, so the consent dialog would take the pointer; most screens' tests do without it.
        ConsentSimulation.Current.TreatAsTestDevice = askConsent;
        beforeStart?.Invoke();
        Compline.ContentBootstrap.BeforeFirstScene(Runtime, firstScene);
        Host.Load(firstScene);
        Assert.Null(Runtime.Scenes.LastLoadError);
        afterLoad?.Invoke();
    }

    public string Scene => Runtime.Scenes.ActiveScene.name;

    public AdSimulation Ads => AdSimulation.Current;

    public T Find<T>(string path) where T : class
        => GameObject.Find(path)?.GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"no active {typeof(T).Name} at '{path}' in {Scene}");

    public GameObject Object(string path) => GameObject.Find(path) ?? throw new Xunit.Sdk.XunitException($"no active object '{path}' in {Scene}");

    /// <summary>Every object of the active scene by name, inactive ones included.</summary>
    public GameObject Any(string name)
        => Runtime.Scenes.ActiveScene.AllObjects().FirstOrDefault(o => o.Name == name) ?? throw new Xunit.Sdk.XunitException($"no object '{name}' in {Scene}");

    /// <summary>Clicks the active UI element of that name through the pointer, as a script does, and lets the click land.</summary>
    public FrontWorld Click(string name)
    {
        int warnings = Log.Sink.CountOf($"<test>:1: click {name}: no active UI element of that name");
        Host.Script($"0 click {name}");
        Host.Frame(3);
        Assert.Equal(warnings, Log.Sink.CountOf($"<test>:1: click {name}: no active UI element of that name"));
        return this;
    }

    /// <summary>Steps until the scene of that name is active.</summary>
    public FrontWorld UntilScene(string name, double limit = 10)
    {
        Host.Until(() => Scene == name, limit, $"scene {name}");
        return this;
    }

    /// <summary>Closes a full-screen ad if one is up, as a player does once its close button shows.</summary>
    public FrontWorld CloseAnyAd()
    {
        if (AdSimulation.Current.Showing is null) return this;
        Host.Until(() => AdSimulation.Current.CloseButtonVisible, 5, "the ad's close button");
        Click("AdClose");
        return this;
    }

    /// <summary>Clicks a menu button and waits for the scene it leads to, closing the interstitials met on either side.</summary>
    public FrontWorld Go(string button, string scene)
    {
        CloseAnyAd();
        Click(button).UntilScene(scene);
        Host.Frame(2);
        return CloseAnyAd();
    }

    /// <summary>Answers the rate-us dialog (it comes up 2.5 s after the facade's first frame) with its later choice.</summary>
    public FrontWorld AnswerRateLater()
    {
        Host.Until(() => RateDialog.Showing is not null, 5, "the rate dialog");
        RateDialog.Showing!.Press(RateDialogResult.Remind);
        Host.Frame();
        return this;
    }

    public void Dispose()
    {
        // While this host is still current: once it is gone these would reach another test's
        // run (the process's last live runtime) and wipe its settings and store.
        AdmobScript.rewardedAd = null;
        DesktopSettings.Current = new DesktopSettings();
        PlayerPrefs.Store = ProgressStore.InMemory();
        Host.Dispose();
    }

    static string FindContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Compline.slnx")) && Directory.Exists(Path.Combine(d.FullName, "content", "scenes")))
                return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("the repository's content/ folder was not found above " + AppContext.BaseDirectory);
    }
}
