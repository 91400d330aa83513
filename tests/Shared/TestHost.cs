// A headless host for tests: a runtime on the null backend with a fixed frame delta, scenes
// built in code or loaded by name, and steps that read like the scenario they check.
using System.Numerics;
using Compline.Engine;

namespace Compline.Testing;

public sealed class TestHost : IDisposable
{
    public Runtime Runtime { get; }
    public float FrameDelta { get; set; } = 1f / 60f;
    public NullBackend Backend { get; }

    public TestHost(int seed = 0, int width = 1280, int height = 720, bool online = true)
    {
        Log.Sink.Clear();
        Log.Sink.WriteToConsole = false;
        PlayerPrefs.Store = ProgressStore.InMemory();
        Backend = new NullBackend { ScreenSize = new Vector2(width, height) };
        Runtime = new Runtime(Backend, seed).MakeCurrent();
        Runtime.Input.ScreenSize = Backend.ScreenSize;
        Runtime.App.ForcedOnline = online;
    }

    /// <summary>Replaces the scene with an empty live one, for objects built in code.</summary>
    public Scene NewScene(string name = "Test") => Runtime.Scenes.CreateEmpty(name);

    /// <summary>Loads a registered scene now.</summary>
    public Scene Load(string name)
    {
        return Runtime.Scenes.LoadNow(name);
    }

    public TestHost Frame(int count = 1)
    {
        for (int i = 0; i < count; i++) Runtime.Frame(FrameDelta);
        return this;
    }

    /// <summary>Steps frames for S seconds of unscaled time.</summary>
    public TestHost Seconds(double seconds)
    {
        double end = Runtime.Clock.UnscaledTime + seconds - 1e-9;
        while (Runtime.Clock.UnscaledTime < end) Runtime.Frame(FrameDelta);
        return this;
    }

    /// <summary>Steps until the condition holds; fails after the limit (seconds of unscaled time).</summary>
    public TestHost Until(Func<bool> condition, double limitSeconds = 30, string? what = null)
    {
        double end = Runtime.Clock.UnscaledTime + limitSeconds;
        while (!condition())
        {
            if (Runtime.Clock.UnscaledTime >= end) throw new TimeoutException($"not reached within {limitSeconds} s: {what ?? "condition"}");
            Runtime.Frame(FrameDelta);
        }
        return this;
    }

    public TestHost Key(Key k, bool down) { Runtime.Input.SetKey(k, down); return this; }

    /// <summary>Runs an input script (its times are from now).</summary>
    public TestHost Script(string text)
    {
        var offset = Runtime.Clock.UnscaledTime;
        var shifted = string.Join('\n', text.Split('\n').Select(l =>
        {
            var t = l.Trim();
            if (t.Length == 0 || t[0] == '#') return l;
            var sp = t.IndexOf(' ');
            return sp > 0 && double.TryParse(t[..sp], System.Globalization.CultureInfo.InvariantCulture, out var v)
                ? (v + offset).ToString(System.Globalization.CultureInfo.InvariantCulture) + t[sp..] : l;
        }));
        Runtime.InputFeed = InputScript.Parse(shifted, "<test>");
        return this;
    }

    /// <summary>Exceptions caught in callbacks so far (tests assert there were none).</summary>
    public IReadOnlyList<string> Exceptions => Log.Sink.Exceptions;

    public void AssertNoExceptions()
    {
        if (Log.Sink.ExceptionCount > 0) throw new Xunit.Sdk.XunitException("exceptions were logged:\n" + string.Join("\n---\n", Log.Sink.Exceptions));
    }

    public void Dispose() => Runtime.Shutdown();
}
