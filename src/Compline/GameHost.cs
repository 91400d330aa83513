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
        var physicsWarmUp = Task.Run(PhysicsWorld.WarmUp);
        var prefsPath = Path.GetFullPath(o.PrefsPath ?? ProgressStore.DefaultPath());
        Replay? replay = null;
        if (o.ReplayPath is not null)
        {
            try { replay = Replay.Load(o.ReplayPath); }
            catch (FormatException e) { Console.Error.WriteLine($"compline: {e.Message}"); return CommandLine.UsageError; }
        }
        try
        {
            // Checked before the log opens beside it: a store refused leaves its folder as it found it.
            ProgressStore.Check(prefsPath);
            var logPath = StoragePaths.LogFileFor(prefsPath);
            // A replay keeps its own log, so watching one never overwrites the last real run's.
            if (replay is not null) logPath = Path.Combine(Path.GetDirectoryName(logPath)!, "compline-replay.log");
            Log.Sink.OpenFile(logPath);
            Log.Info($"{AppVersion.Display} ({System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version}, {System.Runtime.InteropServices.RuntimeInformation.OSDescription})");
            CrashReport.Folder = Path.GetDirectoryName(logPath)!;
            CrashReport.NoticeOnLaunch(CrashReport.Folder);
            if (replay is not null)
            {
                replay.ApplyStores();
                BestTimes.Current = new BestTimes();
            }
            else
            {
                PlayerPrefs.Store = ProgressStore.Open(prefsPath);
                foreach (var (k, v) in o.Sets)
                {
                    if (v is int i) PlayerPrefs.SetInt(k, i); else PlayerPrefs.SetFloat(k, (float)v);
                }
                var settingsPath = o.SettingsPath ?? DesktopSettings.DefaultPath();
                DesktopSettings.Current = DesktopSettings.Load(settingsPath);
                BestTimes.Current = BestTimes.Load(BestTimes.PathBeside(settingsPath));
            }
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

        var phases = new StartupPhases();
        // The content is read and indexed on a worker while the window opens.
        var content = ContentBootstrap.Begin(contentRoot);
        IPlatformBackend backend;
        if (o.Headless) backend = new NullBackend { ScreenSize = new(o.Width, o.Height) };
        else if (WindowBackendFactory is null) { Console.Error.WriteLine("compline: this build has no window backend; run with --headless"); return 1; }
        else backend = WindowBackendFactory(o with { ContentRoot = contentRoot });
        phases.Mark("window");
        // The splash needs none of what is made ahead of need; any other first scene waits for much of it.
        var firstScene = replay?.Header.Scene ?? o.Scene ?? FirstScene;
        bool aheadAfterFirstFrame = firstScene == FirstScene && !o.Headless;
        if (!aheadAfterFirstFrame) ContentBootstrap.MakeAheadOfNeed(content);
        CrashReport.Renderer = () => backend is IGraphicsInfo g ? g.GraphicsRenderer : $"{backend.Name} (no graphics device)";

        // The run takes what was set up above (log file, store, settings, records): the process context.
        var rt = new Runtime(backend, o.Seed, RunContext.Process).MakeCurrent();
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
        ReplayRecorder? recorder = null;
        try
        {
            var errors = ContentBootstrap.Finish(content, rt);
            foreach (var e in errors) Log.Error(e);
            phases.Mark("content");
            var first = firstScene;
            if (!rt.Scenes.IsRegistered(first))
            {
                Console.Error.WriteLine($"compline: no scene named '{first}'; scenes: {string.Join(", ", rt.Scenes.RegisteredNames.OrderBy(n => n))}");
                return CommandLine.UsageError;
            }
            // In a window, a first scene that takes a while to build is preceded by the loading panel, shown at once.
            if (!o.Headless && replay is null && first != FirstScene && ShowLoadingPanel(rt)) phases.Mark("loading panel");
            ContentBootstrap.BeforeFirstScene(rt, first);
            // The physics engine numbers its shapes from one process-wide counter, and that order
            // decides the order contacts are solved in: the warm-up's shapes come first in every
            // run, never interleaved with the first scene's, so runs and their replays agree.
            physicsWarmUp.Wait();
            phases.Mark("physics");
            if (replay is not null)
            {
                Log.Info($"Replay: {o.ReplayPath} ({replay.FrameCount} frames, recorded by {replay.Header.Version})");
                replay.RestoreSequences(rt);
                rt.Replaying = replay;
                rt.App.IgnoreDeviceFocus = true;
            }
            else if (o.RecordPath is not null) rt.Recorder = recorder = new ReplayRecorder(ReplayHeader.Capture(rt, first));
            else rt.AddSystem(new AttemptRecorder(rt, Path.GetDirectoryName(prefsPath)!));
            rt.Scenes.LoadNow(first);
            rt.Stats.SceneLoadMs = rt.Scenes.LastLoadMs;
            phases.Mark("first scene");
            if (replay is not null) rt.InputFeed = null;
            else if (o.Autoplay)
            {
                var bot = AutoplayFactory?.Invoke(rt, contentRoot);
                if (bot is null) Log.Warning("autoplay: not available in this scene");
                rt.InputFeed = Combine(script, bot);
            }
            else rt.InputFeed = script;
            Loop(rt, o, replay, frame =>
            {
                if (frame == 1)
                {
                    phases.Mark("its first frame drawn");
                    Log.Info($"Start-up: {phases}");
                }
                // The first frame is presented as the second begins.
                else if (frame == 2 && aheadAfterFirstFrame) ContentBootstrap.MakeAheadOfNeed(content);
            });
            exit = rt.ExitCode;
        }
        finally
        {
            if (recorder is not null && o.RecordPath is not null)
            {
                try { recorder.Save(o.RecordPath); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"compline: --record {o.RecordPath}: {e.Message}"); exit = 1; }
            }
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

    static void Loop(Runtime rt, HostOptions o, Replay? replay, Action<int> afterFrame)
    {
        int frames = 0;
        var shots = o.Screenshots.OrderBy(s => s.At).ToList();
        int nextShot = 0;
        var sw = Stopwatch.StartNew();
        double last = 0;
        while (!rt.QuitRequested)
        {
            if (replay is { Finished: true }) break;
            float dt;
            if (replay is not null) dt = replay.NextDelta();
            else if (o.Headless) dt = o.FrameDelta;
            else { double now = sw.Elapsed.TotalSeconds; dt = (float)(now - last); last = now; }
            rt.Frame(dt);
            if (frames < 2) afterFrame(++frames);
            while (nextShot < shots.Count && rt.Clock.UnscaledTime + 1e-9 >= shots[nextShot].At)
            {
                var path = Path.GetFullPath(shots[nextShot++].Path);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                if (rt.Backend.SaveScreenshot(path)) Log.Info($"Screenshot saved: {path}");
            }
            if (o.Seconds is { } s && rt.Clock.UnscaledTime + 1e-9 >= s) break;
        }
    }

    public const string LoadingPanelPrefab = "LoadingPanel";

    /// <summary>
    /// Draws and presents one frame of the front end's loading panel in a scene of its own, at no game time, before the first
    /// scene is built; false (logged) when the content has no such panel. The first scene's switch then replaces it.
    /// </summary>
    internal static bool ShowLoadingPanel(Runtime rt)
    {
        if (rt.Content is not { } content || !content.Prefabs.ContainsKey(LoadingPanelPrefab)) return false;
        rt.Scenes.CreateEmpty("Loading");
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        try { content.Instantiate(LoadingPanelPrefab, canvas.transform).SetActive(true); }
        catch (SceneLoadException e)
        {
            Log.Error($"The loading panel cannot be shown: {string.Join("; ", e.Errors)}");
            return false;
        }
        rt.Frame(0f);
        // A window presents its frame as it next polls for input.
        rt.Backend.PollInput(rt.Input);
        return true;
    }

    static IInputFeed? Combine(IInputFeed? a, IInputFeed? b) => a is null ? b : b is null ? a : new BothFeeds(a, b);

    sealed class BothFeeds(IInputFeed a, IInputFeed b) : IInputFeed
    {
        public void Apply(Runtime rt) { a.Apply(rt); b.Apply(rt); }
    }
}
