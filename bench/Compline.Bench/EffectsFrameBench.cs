// The ambient-effects showcase (content/scenes/EffectsShowcase.yaml) headless: a flickering
// lamp, drifting dust, a turning wheel and a hint trail's running waves. Median and
// 99th-percentile frame time and bytes allocated per frame in steady state; the trail starts
// a wave every NextRound x Speed seconds, so those frames are counted apart.
using System.Diagnostics;
using System.Numerics;
using Compline.Engine;

namespace Compline.Bench;

internal static class EffectsFrameBench
{
    public static void Run()
    {
        Log.Sink.WriteToConsole = false;
        var root = Compline.ContentBootstrap.FindContentRoot(null) ?? throw new InvalidOperationException("no content folder found");
        var rt = new Runtime(new NullBackend { ScreenSize = new Vector2(1280, 720) }).MakeCurrent();
        var errors = Compline.ContentBootstrap.Load(root, rt);
        if (errors.Count > 0) throw new InvalidOperationException(string.Join("\n", errors));
        rt.Scenes.LoadNow("EffectsShowcase");
        for (int i = 0; i < 600; i++) rt.Frame(1f / 60f);

        const int N = 3600;
        var times = new double[N];
        var allocs = new long[N];
        for (int i = 0; i < N; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            rt.Frame(1f / 60f);
            times[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            allocs[i] = GC.GetAllocatedBytesForCurrentThread() - a0;
        }
        Array.Sort(times);
        int allocating = allocs.Count(a => a > 0);
        Console.WriteLine($"frame median: {times[N / 2]:0.000} ms, p99: {times[(int)(N * 0.99)]:0.000} ms");
        Console.WriteLine($"allocated per frame: {allocs.Average():0.0} bytes on average; {allocating} of {N} frames allocated (max {allocs.Max()} bytes)");
        rt.Shutdown();
    }
}
