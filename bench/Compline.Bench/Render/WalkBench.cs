// Frame times in a window over each level's bot walkthrough: the level scene with the stored
// activity, played by the autoplay bot on the wall clock as a player's window runs it, vsync
// off. One line a level (median, p99, the worst second, frames over 16.7 ms) and where the
// slowest frames were: the eye's position and heading. Then the slowest views over all levels
// are looked at again from a still camera, so a slow view is told apart from a one-off hitch
// (a load, a collection). Under load the wall clock swings; the main thread's processor time
// is printed beside it, and with LP_NUM_THREADS=0 the software rasteriser runs on that thread,
// so its figure is all the frame's work and hardly moves with the machine's load.
// `walk [ACTIVITY|FIRST-LAST ...] [--size WxH] [--shots DIR]` (default: every built level).
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Compline.Engine;
using Compline.Raylib;

namespace Compline.Bench.Render;

internal static class WalkBench
{
    const string Usage = "usage: walk [ACTIVITY|FIRST-LAST ...] [--size WxH] [--shots DIR]";
    const double Budget = 1000.0 / 60.0;
    const double MaxSeconds = 240;
    const int Worst = 5, StillFrames = 60;

    readonly record struct Sample(double Ms, double MainMs, double Time, Vector3 Eye, Quaternion Look, int Draws, int Lights, bool Cutscene);

    readonly record struct SlowView(int Activity, Sample At, double Second);

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec t);

    static double ThreadCpuMs() => ClockGetTime(3, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0;

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("walk: needs a display; set DISPLAY (e.g. Xvfb :99 -screen 0 1280x720x24 and DISPLAY=:99)");
            return 2;
        }
        var content = Compline.ContentBootstrap.FindContentRoot(null);
        if (content is null) { Console.WriteLine("walk: no content folder at or above the working directory"); return 1; }
        int width = 1280, height = 720;
        string? shots = null;
        var activities = new List<int>();
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (a == "--size" && i + 1 < args.Length && ParseSize(args[++i], out width, out height)) continue;
            if (a == "--shots" && i + 1 < args.Length) { shots = Directory.CreateDirectory(args[++i]).FullName; continue; }
            if (ParseRange(a, out int lo, out int hi)) { for (int k = lo; k <= hi; k++) activities.Add(k); continue; }
            Console.WriteLine($"walk: {a}: not a level number, a range or an option");
            Console.WriteLine(Usage);
            return 2;
        }
        if (activities.Count == 0) activities.AddRange(BuiltActivities(content));

        Log.Sink.WriteToConsole = false;
        using var backend = new RaylibBackend(new RaylibBackendOptions { Width = width, Height = height, VSync = false, Audio = false });
        Console.WriteLine($"walk: {backend.ScreenSize.X}x{backend.ScreenSize.Y}, vsync off, LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "(default)"}; frame ms on the wall clock (main thread's processor ms)");
        var slow = new List<SlowView>();
        int failed = 0;
        foreach (int activity in activities)
        {
            var samples = new List<Sample>(8192);
            string end;
            try { end = Walk(backend, content, activity, samples); }
            catch (Exception e) when (e is InvalidOperationException or SceneLoadException) { Console.WriteLine($"level {activity + 1,2} (activity {activity}): {e.Message}"); failed++; continue; }
            if (samples.Count == 0) { Console.WriteLine($"level {activity + 1,2} (activity {activity}): no frames ({end})"); failed++; continue; }
            var (second, secondAt) = WorstSecond(samples);
            var ms = samples.Select(s => s.Ms).Order().ToArray();
            var main = samples.Select(s => s.MainMs).Order().ToArray();
            double over = samples.Count(s => s.Ms > Budget) * 100.0 / samples.Count;
            var worst = samples.OrderByDescending(s => s.Ms).First();
            Console.WriteLine(FormattableString.Invariant(
                $"level {activity + 1,2} (activity {activity,2}): {samples.Count,5} frames over {samples[^1].Time,5:0.0} s ({end}); p50 {P(ms, 50),5:0.0} ({P(main, 50):0.0}) p99 {P(ms, 99),5:0.0} ({P(main, 99):0.0}) ms; worst second {second,5:0.0} ms a frame at {secondAt:0.0} s; {over,4:0.0}% over 16.7 ms; worst frame {worst.Ms:0.0} ms at {Where(worst)}"));
            // A level's slowest views, one a second of play, for the second look.
            foreach (var s in samples.Where(s => !s.Cutscene).GroupBy(s => (int)s.Time).Select(g => g.MaxBy(s => s.Ms)).OrderByDescending(s => s.Ms).Take(Worst))
                slow.Add(new SlowView(activity, s, second));
        }

        var top = slow.OrderByDescending(v => v.At.Ms).Take(Worst * 2).ToList();
        if (top.Count > 0)
        {
            Console.WriteLine($"slowest views in play, looked at again from a still camera ({StillFrames} frames each; median wall ms (main thread's ms), draws, lights):");
            foreach (var v in top)
            {
                var (still, stillMain, draws, lights) = LookAgain(backend, content, v, shots);
                Console.WriteLine(FormattableString.Invariant($"  level {v.Activity + 1,2} at {v.At.Time,5:0.0} s: {v.At.Ms,5:0.0} ms in play; still {still,5:0.0} ({stillMain:0.0}) ms, {draws} draws, up to {lights} lights a draw; {Where(v.At)}"));
            }
        }
        return failed == 0 ? 0 : 1;
    }

    static string Where(in Sample s)
    {
        var e = Rotation.ToEuler(s.Look);
        return FormattableString.Invariant($"eye ({s.Eye.X:0.0}, {s.Eye.Y:0.0}, {s.Eye.Z:0.0}) heading {e.Y:0} pitch {e.X:0}, {s.Draws} draws{(s.Cutscene ? ", cutscene" : "")}");
    }

    // A fresh runtime a level, as a new game's window would make it; the store in memory, online as a headless run is.
    static Runtime Start(RaylibBackend backend, string content, int activity)
    {
        var rt = new Runtime(backend).MakeCurrent();
        // The log and the store belong to the run: set once it is current.
        Log.Sink.WriteToConsole = false;
        PlayerPrefs.Store = ProgressStore.InMemory();
        PlayerPrefs.SetInt(Compline.Game.ProgressKeys.Activity, activity);
        rt.Input.ScreenSize = backend.ScreenSize;
        rt.App.ForcedOnline = true;
        var errors = Compline.ContentBootstrap.Load(content, rt);
        if (errors.Count > 0) throw new InvalidOperationException($"content: {string.Join("; ", errors)}");
        Compline.ContentBootstrap.BeforeFirstScene(rt, Compline.Game.GameManager.GamePlayScene);
        rt.Scenes.LoadNow(Compline.Game.GameManager.GamePlayScene);
        return rt;
    }

    static string Walk(RaylibBackend backend, string content, int activity, List<Sample> samples)
    {
        var rt = Start(backend, content, activity);
        try
        {
            var bot = Compline.Game.AutoplayBot.ForStoredActivity(content) ?? throw new InvalidOperationException("no walkthrough");
            rt.InputFeed = bot;
            var scene = rt.Scenes.ActiveScene;
            var gm = EngineObject.FindObjectOfType<Compline.Game.GameManager>();
            var reg = RenderRegistry.Of(rt);
            var clock = Stopwatch.StartNew();
            double last = 0;
            // The first frame uploads the level: it is the load's, not a view's.
            rt.Frame(1f / 60f);
            while (true)
            {
                if (bot.Failure is { } f) return $"the bot failed: {f}";
                if (bot.Finished) return "walkthrough done";
                if (gm?.winPanel is { activeSelf: true }) return "won";
                if (gm?.losePanel is { activeSelf: true }) return $"lost at step {bot.StepIndex + 1}";
                if (!ReferenceEquals(rt.Scenes.ActiveScene, scene) || (gm?.IsLoadingScene ?? false)) return "the level ended";
                if (clock.Elapsed.TotalSeconds > MaxSeconds) return $"stopped after {MaxSeconds:0} s at step {bot.StepIndex + 1}";
                double now = clock.Elapsed.TotalMilliseconds;
                float dt = (float)((now - last) / 1000.0);
                last = now;
                double c0 = ThreadCpuMs();
                long t0 = Stopwatch.GetTimestamp();
                rt.Frame(dt);
                double wall = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
                double main = ThreadCpuMs() - c0;
                var cam = reg.ActiveCamera;
                var k = backend.LastFrame;
                var player = Camera.main;
                samples.Add(new Sample(wall, main, rt.Clock.UnscaledTime, cam?.transform.position ?? default, cam?.transform.rotation ?? Quaternion.Identity,
                    k.DrawCalls, k.Lights, cam is not null && player is not null && !ReferenceEquals(cam, player)));
            }
        }
        finally { rt.Shutdown(); }
    }

    // The level again, played by its bot up to the slow frame's time, then held there: the same
    // scene state around the same view, drawn from a still camera at that eye.
    static (double Ms, double Main, int Draws, int Lights) LookAgain(RaylibBackend backend, string content, SlowView v, string? shots)
    {
        var rt = Start(backend, content, v.Activity);
        try
        {
            rt.InputFeed = Compline.Game.AutoplayBot.ForStoredActivity(content);
            while (rt.Clock.UnscaledTime < v.At.Time) rt.Frame(1f / 30f);
            var cam = BenchCamera.Over(Camera.main);
            cam.transform.SetPositionAndRotation(v.At.Eye, v.At.Look);
            // Held still: no more input, and no game time, so the view stays as it was.
            rt.InputFeed = null;
            var ms = new double[StillFrames];
            var main = new double[StillFrames];
            for (int i = 0; i < 10; i++) rt.Frame(0f);
            for (int i = 0; i < StillFrames; i++)
            {
                double c0 = ThreadCpuMs();
                long t0 = Stopwatch.GetTimestamp();
                rt.Frame(0f);
                ms[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
                main[i] = ThreadCpuMs() - c0;
            }
            var k = backend.LastFrame;
            if (shots is not null) backend.SaveScreenshot(Path.Combine(shots, FormattableString.Invariant($"walk-level{v.Activity + 1}-{v.At.Time:0.0}s.png")));
            Array.Sort(ms);
            Array.Sort(main);
            return (ms[StillFrames / 2], main[StillFrames / 2], k.DrawCalls, k.Lights);
        }
        finally { rt.Shutdown(); }
    }

    // The one-second window of play with the highest mean frame time, and where it starts.
    static (double MeanMs, double At) WorstSecond(List<Sample> s)
    {
        double best = 0, at = 0, sum = 0;
        int lo = 0;
        for (int hi = 0; hi < s.Count; hi++)
        {
            sum += s[hi].Ms;
            while (s[hi].Time - s[lo].Time > 1.0) sum -= s[lo++].Ms;
            if (s[hi].Time - s[0].Time < 1.0) continue;
            double mean = sum / (hi - lo + 1);
            if (mean > best) { best = mean; at = s[lo].Time; }
        }
        if (best == 0 && s.Count > 0) { best = s.Average(x => x.Ms); at = s[0].Time; }
        return (best, at);
    }

    static IEnumerable<int> BuiltActivities(string content)
        => Directory.EnumerateFiles(Path.Combine(content, "walkthroughs"), "activity*.walk")
            .Select(Path.GetFileName)
            .Select(n => n!["activity".Length..^".walk".Length])
            .Where(n => int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out _))
            .Select(n => int.Parse(n, CultureInfo.InvariantCulture))
            .Order();

    static double P(double[] sorted, int pct) => sorted[Math.Min(sorted.Length - 1, sorted.Length * pct / 100)];

    static bool ParseRange(string s, out int lo, out int hi)
    {
        lo = hi = 0;
        var parts = s.Split('-');
        if (parts.Length == 1 && int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out lo)) { hi = lo; return true; }
        return parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out lo)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out hi) && lo <= hi;
    }

    static bool ParseSize(string s, out int w, out int h)
    {
        w = h = 0;
        var p = s.Split('x');
        return p.Length == 2 && int.TryParse(p[0], out w) && int.TryParse(p[1], out h) && w > 0 && h > 0;
    }
}
