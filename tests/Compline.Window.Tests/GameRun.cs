// Running the real game in the window for tests: a runtime with all content registered and
// started at a scene, frames at the window's own pace, and screenshots saved under
// artifacts/screens/ that are checked not to be blank.
using System.Diagnostics;
using Compline.Engine;
using Compline.Services;
using Compline.Game;

namespace Compline.Window.Tests;

internal static class GameRun
{
    /// <summary>A runtime on the window with every scene of the content registered, started at <paramref name="scene"/>.</summary>
    public static Runtime Start(WindowFixture w, string scene, int activity = 0, bool consentAsked = false)
    {
        var rt = w.NewRuntime();
        PlayerPrefs.Store = ProgressStore.InMemory();
        PlayerPrefs.SetInt(ProgressKeys.Activity, activity);
        bool second = activity >= RunningLevel.LevelsPerMode;
        PlayerPrefs.SetInt(ProgressKeys.Mode, second ? 1 : 0);
        PlayerPrefs.SetInt(second ? "CurrentLevel02" : "CurrentLevel01", activity % RunningLevel.LevelsPerMode);
        PlayerPrefs.SetInt(second ? "UnlockedLevel02" : "UnlockedLevel01", activity % RunningLevel.LevelsPerMode);
        var root = ContentBootstrap.FindContentRoot(null);
        Assert.NotNull(root);
        var errors = ContentBootstrap.Load(root!, rt);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        // A player outside the consent region is never asked; the bot's run is asked, as on a first launch here.
        ConsentSimulation.Current.TreatAsTestDevice = consentAsked;
        ContentBootstrap.BeforeFirstScene(rt, scene);
        rt.Scenes.LoadNow(scene);
        Assert.Null(rt.Scenes.LastLoadError);
        return rt;
    }

    /// <summary>Plays frames at the window's pace until the condition holds; fails with the log's tail after the limit (real seconds).</summary>
    public static void PlayUntil(Runtime rt, Func<bool> done, double limitSeconds, string what)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (!done())
        {
            double now = clock.Elapsed.TotalSeconds;
            if (now > limitSeconds)
                Assert.Fail($"not reached within {limitSeconds} s: {what}\n{string.Join("\n", Log.Sink.RecentLines().TakeLast(20).Select(l => l.Text))}");
            rt.Frame((float)(now - last));
            last = now;
        }
    }

    public static void PlayFor(Runtime rt, double seconds)
    {
        double end = rt.Clock.UnscaledTime + seconds;
        PlayUntil(rt, () => rt.Clock.UnscaledTime >= end, seconds + 30, $"{seconds} s of play");
    }

    /// <summary>Saves the frame on screen as artifacts/screens/NAME.png and checks that it is a picture, not a blank.</summary>
    public static Frame Shot(WindowFixture w, string name, float minSpread = 6f)
    {
        var px = w.Backend.CaptureFrame(out int width, out int height);
        Assert.NotNull(px);
        Assert.Equal((1280, 720), (width, height));
        Assert.True(w.Backend.SaveScreenshot(Path.Combine(WindowFixture.Screens, name + ".png")));
        var f = new Frame(px!, width, height);
        Assert.True(f.Spread() > minSpread, $"{name}: the picture is nearly uniform (spread {f.Spread():0.0})");
        return f;
    }
}
