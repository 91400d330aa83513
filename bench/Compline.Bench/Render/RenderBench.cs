// Frame time of a house-sized scene through the engine (runtime, components, registry, static
// batching, culling, the raylib backend) against a bare Raylib-cs loop drawing the same
// meshes with the same shader, lights and fog, in one run and one window: 1280x720, vsync
// off. Rounds alternate between the two so both see the same machine. Then the real level
// scene in its main views (GamePlayViews). Needs a display.
//
// `render` runs both; `render house` only the first, `render gameplay [SHOTS_DIR]` only the
// level scene (saving a screenshot of each view into SHOTS_DIR when given).
using System.Diagnostics;
using Compline.Engine;
using Compline.Raylib;

namespace Compline.Bench.Render;

internal static class RenderBench
{
    const int Warmup = 120, Rounds = 4, FramesPerRound = 300;

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("render: needs a display; set DISPLAY (e.g. Xvfb :99 -screen 0 1280x720x24 and DISPLAY=:99) or run under xvfb-run");
            return 2;
        }
        Log.Sink.WriteToConsole = false;
        // --prepass: the opaque things depth first, to weigh the pass against drawing them once.
        bool prePass = args.Contains("--prepass");
        args = args.Where(a => a != "--prepass").ToArray();
        string part = args.Length > 0 ? args[0] : "all";
        int width = 1280, height = 720;
        if (part is not ("all" or "house" or "gameplay" or "table") || (part == "table" && (args.Length < 2 || !ParseSize(args[1], out width, out height))))
        {
            Console.WriteLine("usage: render [house | gameplay [SHOTS_DIR] | table WxH] [--prepass]");
            return 2;
        }
        using var backend = new RaylibBackend(new RaylibBackendOptions { Width = width, Height = height, VSync = false, Audio = false, DepthPrePass = prePass });
        if (part == "table")
        {
            // A screen smaller than the window asked for shrinks it: say so rather than time another size.
            Console.WriteLine(FormattableString.Invariant($"TABLE size {backend.ScreenSize.X}x{backend.ScreenSize.Y}"));
            GamePlayViews.Run(backend, null, table: true);
            return 0;
        }
        if (part != "gameplay") House(backend);
        if (part != "house") GamePlayViews.Run(backend, args.Length > 1 ? args[1] : null);
        return 0;
    }

    static void House(RaylibBackend backend)
    {
        RenderAssets.Register(null);
        var house = new HouseLayout();
        var engine = new EngineHouse(backend, house);
        using var bare = new BareHouse(house);
        int w = (int)backend.ScreenSize.X, h = (int)backend.ScreenSize.Y;

        // Sized up front: growing them inside the timed loop would count as the engine's allocations.
        var engineMs = new List<double>(Rounds * FramesPerRound);
        var bareMs = new List<double>(Rounds * FramesPerRound);
        // Bytes of the last round: earlier rounds still see the runtime's tiered compilation settle.
        long allocated = 0;
        int engineFrame = 0, bareFrame = 0;
        for (int i = 0; i < Warmup; i++) { engine.Runtime.Frame(1f / 60f); engineFrame++; bare.Frame(bareFrame++ / 60f, w, h); }
        for (int r = 0; r < Rounds; r++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < FramesPerRound; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                engine.Runtime.Frame(1f / 60f);
                engineMs.Add(Ms(t0));
                engineFrame++;
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - a0;
            for (int i = 0; i < FramesPerRound; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                bare.Frame(bareFrame++ / 60f, w, h);
                bareMs.Add(Ms(t0));
            }
        }
        var counts = backend.LastFrame;

        // What a level adds over its geometry must not allocate either.
        var fire = engine.AddDressing();
        for (int i = 0; i < Warmup * 3; i++) engine.Runtime.Frame(1f / 60f);
        var dressedMs = new List<double>(FramesPerRound);
        long d0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < FramesPerRound; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            engine.Runtime.Frame(1f / 60f);
            dressedMs.Add(Ms(t0));
        }
        long dressedBytes = GC.GetAllocatedBytesForCurrentThread() - d0;
        var dressed = backend.LastFrame;
        engine.Runtime.Shutdown();

        var (em, e99) = Stats(engineMs);
        var (bm, b99) = Stats(bareMs);
        Console.WriteLine($"render: house of {house.Static.Count} static boxes, {house.Moving.Count} moving, {house.Lamps.Count} lights, fog; {w}x{h}, vsync off, {Rounds} x {FramesPerRound} frames each");
        Console.WriteLine($"engine: median {em:0.00} ms, p99 {e99:0.00} ms, {1000 / em:0} fps; {counts.DrawCalls} draw calls ({counts.Batches} batches, {counts.DynamicMeshes} single), {allocated / (double)FramesPerRound:0} bytes allocated a frame in the last round");
        Console.WriteLine($"bare raylib: median {bm:0.00} ms, p99 {b99:0.00} ms, {1000 / bm:0} fps; {bare.DrawCalls} draw calls");
        Console.WriteLine($"engine with a HUD of 20 text lines, 10 sprites, 12 labels, {fire.particleCount} particles: median {Stats(dressedMs).Median:0.00} ms, {dressedBytes / (double)FramesPerRound:0} bytes allocated a frame");
        Console.WriteLine($"frame ratio engine/bare: {em / bm:0.00}  (budget 1.25; 60 fps needs 16.7 ms)");
    }

    static bool ParseSize(string s, out int w, out int h)
    {
        w = h = 0;
        var p = s.Split('x');
        return p.Length == 2 && int.TryParse(p[0], out w) && int.TryParse(p[1], out h) && w >= 320 && h >= 240;
    }

    static double Ms(long t0) => (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;

    static (double Median, double P99) Stats(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToArray();
        return (s[s.Length / 2], s[Math.Min(s.Length - 1, (int)(s.Length * 0.99))]);
    }
}
