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
        Backend = new NullBackend { ScreenSize = new Vector2(width, height) };
        // A run of its own: its own log, an empty store in memory, default settings, so hosts
        // in tests side by side never share state.
        Runtime = new Runtime(Backend, seed, new RunContext()).MakeCurrent();
        Log.Sink.WriteToConsole = false;
        Runtime.Input.ScreenSize = Backend.ScreenSize;
        Runtime.App.ForcedOnline = online;
        Runtime.InputFeed = _held;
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

    readonly HeldInput _held = new();
    IInputFeed? _script;

    /// <summary>Holds or releases a key from the next frame on (a press shows as "down" on that frame).</summary>
    public TestHost Key(Key k, bool down)
    {
        if (down) _held.Keys.Add(k);
        else if (_held.Keys.Remove(k)) _held.Released.Add(k);
        return this;
    }

    /// <summary>Holds or releases a mouse button from the next frame on.</summary>
    public TestHost Mouse(int button, bool down) { _held.Mouse[button] = down; return this; }

    /// <summary>Moves the mouse pointer from the next frame on.</summary>
    public TestHost MouseAt(Vector2 p) { _held.Pointer = p; return this; }

    /// <summary>Presses a key for one frame and releases it on the next.</summary>
    public TestHost Press(Key k) { Key(k, true).Frame(); return Key(k, false).Frame(); }

    sealed class HeldInput : IInputFeed
    {
        public readonly HashSet<Key> Keys = new();
        // Keys let go since the last frame: the input state keeps a key down until told otherwise.
        public readonly HashSet<Key> Released = new();
        public readonly bool[] Mouse = new bool[3];
        public Vector2? Pointer;
        public IInputFeed? Next;

        public void Apply(Runtime rt)
        {
            Next?.Apply(rt);
            foreach (var k in Released) rt.Input.SetKey(k, false);
            Released.Clear();
            foreach (var k in Keys) rt.Input.SetKey(k, true);
            for (int b = 0; b < 3; b++) if (Mouse[b]) rt.Input.SetMouseButton(b, true);
            if (Pointer is { } p) rt.Input.SetMousePosition(p);
        }
    }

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
        _script = InputScript.Parse(shifted, "<test>");
        _held.Next = _script;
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
