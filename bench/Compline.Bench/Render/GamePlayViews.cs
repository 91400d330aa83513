// Frame time of the real level scene "GamePlay" in its main views, through the whole game
// (content, components, UI, the raylib backend): 1280x720, vsync off. The run answers the
// start-up dialogs and skips the opening cutscene as a player would, then a bench camera
// (above the player's own, with its lens) looks from each view with the zones the game
// shows there: the house (inner) indoors, the grounds (outer) outside. Needs a display.
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Compline.Engine;
using Compline.Raylib;

namespace Compline.Bench.Render;

internal static class GamePlayViews
{
    const int Warmup = 90, Frames = 300;

    readonly record struct View(string Name, Vector3 Eye, Vector3 Target, bool Outside);

    // The player's start view is taken from the player's camera itself.
    static readonly View[] Views =
    {
        new("hall start", default, default, false),
        new("living room", new(-3.0f, 1.6f, 2.6f), new(-6.85f, 1.0f, 4.5f), false),
        new("kitchen", new(3.0f, 1.6f, 2.6f), new(6.5f, 1.0f, 5.0f), false),
        new("back hall, stairs", new(0.2f, 1.6f, 5.0f), new(1.8f, 2.4f, 9.5f), false),
        new("front garden, house", new(1.6f, 1.5f, -3.5f), new(0.0f, 1.6f, 2.0f), true),
        new("front garden, gate", new(0.0f, 1.6f, 0.6f), new(0.0f, 1.2f, -18.0f), true),
    };

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec t);

    // Processor time of the calling thread: the game loop, and the rasteriser's vertex work and set-up, which run on it.
    static double ThreadCpuMs() => ClockGetTime(3, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0;

    /// <summary>Runs the views on an open backend; screenshots go to `shots` when given. With
    /// `table`, only the hall and the garden looking at the house, each as one `TABLE` line, then
    /// restarts of the level (the pause panel's Restart) timed to the first frame of the new scene.</summary>
    public static void Run(RaylibBackend backend, string? shots, bool table = false)
    {
        var contentRoot = Compline.ContentBootstrap.FindContentRoot(null)
            ?? throw new InvalidOperationException("no content folder at or above the working directory");
        PlayerPrefs.Store = ProgressStore.InMemory();
        var rt = new Runtime(backend).MakeCurrent();
        rt.Input.ScreenSize = backend.ScreenSize;
        rt.App.ForcedOnline = true;
        try
        {
            foreach (var e in Compline.ContentBootstrap.Load(contentRoot, rt)) Console.WriteLine($"content: {e}");
            Compline.ContentBootstrap.BeforeFirstScene(rt, "GamePlay");
            rt.Scenes.LoadNow("GamePlay");
            rt.InputFeed = InputScript.Parse("3.5 click ConsentYes\n5.5 click RateLater\n8.0 click SkipBtn\n");
            while (rt.Clock.UnscaledTime < 10.0) rt.Frame(1f / 30f);

            var player = Camera.main ?? throw new InvalidOperationException("GamePlay has no main camera");
            var zones = GameObject.Find("Environment/House")!.transform;
            GameObject Zone(string n) => zones.Find(n)?.gameObject ?? throw new InvalidOperationException($"no zone {n}");
            GameObject outer = Zone("outer"), inner = Zone("inner"), lower = Zone("lower");

            var cam = BenchCamera.Over(player);
            var go = cam.gameObject;

            Console.WriteLine($"render gameplay: the level scene at {backend.ScreenSize.X}x{backend.ScreenSize.Y}, vsync off, {Frames} frames a view");
            var ms = new List<double>(Frames);
            foreach (var v in Views)
            {
                if (table && v.Name is not ("hall start" or "front garden, house")) continue;
                outer.SetActive(v.Outside);
                inner.SetActive(!v.Outside);
                lower.SetActive(false);
                if (v.Eye == default) go.transform.SetPositionAndRotation(player.transform.position, player.transform.rotation);
                else
                {
                    go.transform.position = v.Eye;
                    go.transform.LookAt(v.Target);
                }
                for (int i = 0; i < Warmup; i++) rt.Frame(1f / 60f);
                ms.Clear();
                double main0 = ThreadCpuMs();
                var proc = Process.GetCurrentProcess();
                var cpu0 = proc.TotalProcessorTime;
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < Frames; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    rt.Frame(1f / 60f);
                    ms.Add((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency);
                }
                long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
                double main = (ThreadCpuMs() - main0) / Frames;
                proc.Refresh();
                // Processor time of all threads (the software rasteriser's included): less disturbed by other load than the wall clock.
                double cpu = (proc.TotalProcessorTime - cpu0).TotalMilliseconds / Frames;
                var k = backend.LastFrame;
                ms.Sort();
                if (table) Console.WriteLine(FormattableString.Invariant($"TABLE view {(v.Outside ? "garden" : "hall")} {ms[Frames / 2]:0.000} {k.DrawCalls} {bytes / (double)Frames:0}"));
                else Console.WriteLine($"  {v.Name,-20} median {ms[Frames / 2],6:0.00} ms, p99 {ms[Frames * 99 / 100],6:0.00} ms, processor {cpu,6:0.0} ms (main thread {main,5:0.0}); {k.DrawCalls} draws ({k.Batches} batches, {k.DynamicMeshes} single, {k.Transparent} blended), {k.Triangles} triangles, up to {k.Lights} lights a draw; {bytes / (double)Frames:0} bytes a frame");
                if (shots is not null)
                {
                    rt.Frame(1f / 60f);
                    backend.SaveScreenshot(Path.Combine(shots, $"gameplay-{v.Name.Replace(", ", "-").Replace(' ', '-')}.png"));
                }
            }
            if (table)
            {
                EngineObject.Destroy(go);
                Restarts(rt);
            }
        }
        finally
        {
            rt.Shutdown();
        }
    }

    // Restart as the pause panel's button does it, timed on the wall clock from the call to the
    // end of the first frame that draws the new scene (its picture is presented as the next frame starts).
    static void Restarts(Runtime rt)
    {
        for (int n = 0; n < 3; n++)
        {
            for (int i = 0; i < 30; i++) rt.Frame(1f / 60f);
            var gm = EngineObject.FindObjectOfType<Compline.Game.GameManager>() ?? throw new InvalidOperationException("GamePlay has no GameManager");
            var old = rt.Scenes.ActiveScene;
            long t0 = Stopwatch.GetTimestamp();
            gm.Restart();
            int frames = 0;
            double dt = 1f / 60f;
            while (ReferenceEquals(rt.Scenes.ActiveScene, old) && frames++ < 600)
            {
                long f0 = Stopwatch.GetTimestamp();
                rt.Frame((float)dt);
                dt = (Stopwatch.GetTimestamp() - f0) / (double)Stopwatch.Frequency;
            }
            rt.Frame((float)dt);
            double ms = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            Console.WriteLine(FormattableString.Invariant($"TABLE restart {ms:0.0} {rt.Scenes.LastLoadMs:0.0} {frames}"));
        }
    }
}
