// The frame loop with 2,000 objects and 5,000 components: median and 99th-percentile frame
// time and bytes allocated per frame in steady state.
using System.Diagnostics;
using Compline.Engine;

namespace Compline.Bench;

/// <summary>
/// Fills an empty scene with 200 small hierarchies whose components do next to nothing, so the
/// figures show what Runtime.Frame spends on calling them. Run builds the scene through AddMix,
/// lets it settle, then samples time and allocation around each frame call. The nested component
/// types give the loop Update, FixedUpdate and LateUpdate calls to make, while Data has no step and
/// only adds to the component count.
/// </summary>
internal static class FrameLoopBench
{
    sealed class Spinner : Component
    {
        public float Speed = 30f;
        protected internal override void Update() => transform.localRotation *= System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, Speed * Time.deltaTime * 0.01f);
    }

    sealed class Counter : Component
    {
        public int Ticks;
        protected internal override void Update() => Ticks++;
    }

    sealed class FixedCounter : Component
    {
        public int Ticks;
        protected internal override void FixedUpdate() => Ticks++;
    }

    sealed class Late : Component
    {
        public float Acc;
        protected internal override void LateUpdate() => Acc += Time.deltaTime;
    }

    sealed class Data : Component { public int Value = 1; }

    public static void Run()
    {
        Log.Sink.WriteToConsole = false;
        var rt = new Runtime().MakeCurrent();
        rt.Scenes.CreateEmpty("Bench");
        int comps = 0;
        for (int r = 0; r < 200; r++)
        {
            var root = new GameObject($"root{r}");
            for (int c = 0; c < 9; c++)
            {
                var child = new GameObject($"child{c}");
                child.transform.SetParent(root.transform, false);
                // The index runs from 0 to 1999 without a gap: the children take r * 10 + 0 to 8
                // and the root takes 9, so AddMix's shares by remainder come out even.
                AddMix(child, r * 10 + c, ref comps);
            }
            AddMix(root, r * 10 + 9, ref comps);
        }
        Console.WriteLine($"objects: 2000, components: {comps}");
        // Untimed frames, so that JIT compilation and first-use growth stay out of the samples.
        for (int i = 0; i < 300; i++) rt.Frame(1f / 60f);
        const int N = 3000;
        var times = new double[N];
        var allocs = new long[N];
        for (int i = 0; i < N; i++)
        {
            // The byte counter is read outside the timed stretch, and it covers this thread only.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            rt.Frame(1f / 60f);
            times[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            allocs[i] = GC.GetAllocatedBytesForCurrentThread() - a0;
        }
        Array.Sort(times);
        Console.WriteLine($"frame median: {times[N / 2]:0.000} ms, p99: {times[(int)(N * 0.99)]:0.000} ms (budget 0.2 ms)");
        Console.WriteLine($"allocated per frame: {allocs.Average():0.0} bytes (max {allocs.Max()})");
        rt.Shutdown();
    }

    // 2.5 components an object on average: 5,000 in all, most with a per-frame step.
    static void AddMix(GameObject go, int i, ref int comps)
    {
        // Even i gets two components and odd i three, so four objects in a row get 2 + 3 + 2 + 3 =
        // 10.
        go.AddComponent<Counter>(); comps++;
        if (i % 2 == 0) { go.AddComponent<Spinner>(); comps++; }
        if (i % 4 == 1) { go.AddComponent<FixedCounter>(); comps++; }
        if (i % 4 == 3) { go.AddComponent<Late>(); comps++; }
        if (i % 2 == 1) { go.AddComponent<Data>(); comps++; }
    }
}
