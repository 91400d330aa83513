// Runs the game for one command line: sets up the log, the progress store, the runtime
// and its backend, registers content, plays frames until quit or --seconds, takes the
// screenshots asked for and writes the report.
using System.Diagnostics;
using Compline.Engine;

namespace Compline;

public static class GameHost
{
    public const string FirstScene = "Splash";

    /// <summary>Makes the window backend; set by the desktop build (kept apart so headless hosts need no window library).</summary>
    public static Func<HostOptions, IPlatformBackend>? WindowBackendFactory { get; set; }

    /// <summary>Makes the autoplay bot; set by the game.</summary>
    public static Func<Runtime, string, IInputFeed?>? AutoplayFactory { get; set; }

    public static int Run(HostOptions o)
    {
        var contentRoot = ContentBootstrap.FindContentRoot(o.ContentRoot);
        if (contentRoot is null)
        {
            Console.Error.WriteLine("compline: no content folder found (looked beside the program and above the working directory); pass --content DIR");
            return 1;
        }
        if (o.Validate) return ContentBootstrap.ValidateAll(contentRoot);

        // The physics engine's first step costs a one-off compile; pay it on a worker while the game starts.
        _ = Task.Run(PhysicsWorld.WarmUp);
        var prefsPath = Path.GetFullPath(o.PrefsPath ?? ProgressStore.DefaultPath());
        try
        {
            // Checked before the log opens beside it: a store refused leaves its folder as it found it.
            ProgressStore.Check(prefsPath);
            var logPath = StoragePaths.LogFileFor(prefsPath);
            Log.Sink.OpenFile(logPath);
            Log.Info($"{AppVersion.Display} ({System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version}, {System.Runtime.InteropServices.RuntimeInformation.OSDescription})");
            CrashReport.Folder = Path.GetDirectoryName(logPath)!;
            CrashReport.NoticeOnLaunch(CrashReport.Folder);
            PlayerPrefs.Store = ProgressStore.Open(prefsPath);
            foreach (var (k, v) in o.Sets)
            {
                if (v is int i) PlayerPrefs.SetInt(k, i); else PlayerPrefs.SetFloat(k, (float)v);
            }
            DesktopSettings.Current = DesktopSettings.Load(o.SettingsPath ?? DesktopSettings.DefaultPath());
        }
        catch (StoreRefusedException e)
        {
            Console.Error.WriteLine($"compline: {e.Message}");
            Log.Sink.Close();
            return CommandLine.UsageError;
        }

        IInputFeed? script = null;
        if (o.ScriptPath is not null)
        {
            try { script = InputScript.Load(o.ScriptPath); }
            catch (FormatException e) { Console.Error.WriteLine($"compline: {e.Message}"); return CommandLine.UsageError; }
        }

        IPlatformBackend backend;
        if (o.Headless) backend = new NullBackend { ScreenSize = new(o.Width, o.Height) };
        else if (WindowBackendFactory is null) { Console.Error.WriteLine("compline: this build has no window backend; run with --headless"); return 1; }
        else backend = WindowBackendFactory(o with { ContentRoot = contentRoot });
        CrashReport.Renderer = () => backend is IGraphicsInfo g ? g.GraphicsRenderer : $"{backend.Name} (no graphics device)";

        var rt = new Runtime(backend, o.Seed).MakeCurrent();
        AudioCapture? capture = null;
        if (o.AudioOut is not null)
        {
            var mixer = AudioSystem.Of(rt).Mixer;
            try { capture = mixer.Capture = AudioCapture.Create(o.AudioOut, mixer.OutputRate); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"compline: --audio-out {o.AudioOut}: {e.Message}");
                backend.Dispose();
                return 1;
            }
            Log.Info($"Audio capture: {capture.Path} ({mixer.OutputRate} Hz stereo, {(backend.Audio is { IsReady: true } ? "as the device plays it" : "mixed in step with game time")})");
        }
        rt.Input.ScreenSize = new(o.Width, o.Height);
        rt.App.ForcedOnline = o.Offline ? false : o.Headless ? true : null;
        rt.App.MeasureNetwork = !o.Headless;
        int exit = 0;
        try
        {
            var errors = ContentBootstrap.Load(contentRoot, rt);
            foreach (var e in errors) Log.Error(e);
            var first = o.Scene ?? FirstScene;
            if (!rt.Scenes.IsRegistered(first))
            {
                Console.Error.WriteLine($"compline: no scene named '{first}'; scenes: {string.Join(", ", rt.Scenes.RegisteredNames.OrderBy(n => n))}");
                return CommandLine.UsageError;
            }
            ContentBootstrap.BeforeFirstScene(rt, first);
            rt.Scenes.LoadNow(first);
            rt.Stats.SceneLoadMs = rt.Scenes.LastLoadMs;
            if (o.Autoplay)
            {
                var bot = AutoplayFactory?.Invoke(rt, contentRoot);
                if (bot is null) Log.Warning("autoplay: not available in this scene");
                rt.InputFeed = Combine(script, bot);
            }
            else rt.InputFeed = script;
            Loop(rt, o);
            exit = rt.ExitCode;
        }
        finally
        {
            if (o.ReportPath is not null)
            {
                try { RunReport.Write(rt, o.ReportPath); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"compline: report {o.ReportPath}: {e.Message}"); exit = 1; }
            }
            rt.Shutdown();
            backend.Dispose();
            capture?.Dispose();
            Log.Sink.Close();
        }
        return exit;
    }

    static void Loop(Runtime rt, HostOptions o)
    {
        var shots = o.Screenshots.OrderBy(s => s.At).ToList();
        int nextShot = 0;
        var sw = Stopwatch.StartNew();
        double last = 0;
        while (!rt.QuitRequested)
        {
            float dt;
            if (o.Headless) dt = o.FrameDelta;
            else { double now = sw.Elapsed.TotalSeconds; dt = (float)(now - last); last = now; }
            rt.Frame(dt);
            while (nextShot < shots.Count && rt.Clock.UnscaledTime + 1e-9 >= shots[nextShot].At)
            {
                var path = Path.GetFullPath(shots[nextShot++].Path);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                if (rt.Backend.SaveScreenshot(path)) Log.Info($"Screenshot saved: {path}");
            }
            if (o.Seconds is { } s && rt.Clock.UnscaledTime + 1e-9 >= s) break;
        }
    }

    static IInputFeed? Combine(IInputFeed? a, IInputFeed? b) => a is null ? b : b is null ? a : new BothFeeds(a, b);

    sealed class BothFeeds(IInputFeed a, IInputFeed b) : IInputFeed
    {
        public void Apply(Runtime rt) { a.Apply(rt); b.Apply(rt); }
    }
}
