// Per-frame timings and allocations for the report's perf section. Samples go into
// preallocated rings, so recording allocates nothing.
namespace Compline.Engine;

public sealed class FrameStats
{
    const int Capacity = 1 << 16;
    readonly float[] _frame = new float[Capacity], _update = new float[Capacity], _physics = new float[Capacity], _draws = new float[Capacity];
    readonly long[] _alloc = new long[Capacity];
    int _count;

    /// <summary>Frames at the start that are left out of the figures (JIT and first-step warm-up).</summary>
    public int WarmupFrames { get; set; } = 30;

    public double SceneLoadMs { get; set; }

    /// <summary>Draw calls of the frame being recorded, set by a backend that draws (0 headless).</summary>
    public int DrawCalls { get; set; }

    internal void Record(double frameMs, double updateMs, double physicsMs, long allocated)
    {
        int i = _count++ & (Capacity - 1);
        _frame[i] = (float)frameMs; _update[i] = (float)updateMs; _physics[i] = (float)physicsMs; _alloc[i] = allocated; _draws[i] = DrawCalls;
    }

    public int Count => _count;

    public (double Median, double P99) Frame => Percentiles(_frame);
    public (double Median, double P99) Update => Percentiles(_update);
    public (double Median, double P99) Physics => Percentiles(_physics);
    public (double Median, double P99) Draws => Percentiles(_draws);

    public double AllocatedBytesPerFrame
    {
        get
        {
            var (start, n) = Window();
            if (n <= 0) return 0;
            long sum = 0;
            for (int k = 0; k < n; k++) sum += _alloc[(start + k) & (Capacity - 1)];
            return (double)sum / n;
        }
    }

    (int Start, int N) Window()
    {
        int total = Math.Min(_count, Capacity);
        int skip = _count <= Capacity ? Math.Min(WarmupFrames, Math.Max(0, total - 1)) : 0;
        int start = _count <= Capacity ? skip : _count & (Capacity - 1);
        return (start, total - skip);
    }

    (double, double) Percentiles(float[] data)
    {
        var (start, n) = Window();
        if (n <= 0) return (0, 0);
        var tmp = new float[n];
        for (int k = 0; k < n; k++) tmp[k] = data[(start + k) & (Capacity - 1)];
        Array.Sort(tmp);
        return (tmp[n / 2], tmp[Math.Min(n - 1, (int)Math.Ceiling(n * 0.99) - 1)]);
    }
}
