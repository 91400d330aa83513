// Where a headless level allocates: the level scene with a stored activity (and the autoplay
// bot with --autoplay), warmed for 15 s of game time, then 40 s measured. Prints the bytes a
// frame and the types the runtime's allocation sampling saw most (one sample about every
// 100 KB allocated), which points at the code that allocates. The measure ends early where
// the level ends.
// `allocs [ACTIVITY] [--autoplay]` (default activity 1); `allocs all [--autoplay]` runs every
// built level, each in a process of its own, side by side, and prints one line a level and
// the worst (the anchor table reads its "allocs all:" line).
using System.Diagnostics.Tracing;
using Compline.Engine;

namespace Compline.Bench;

internal static class AllocBench
{
    sealed class Sampler : EventListener
    {
        public readonly Dictionary<string, long> Bytes = new();
        public volatile bool On;

        protected override void OnEventSourceCreated(EventSource source)
        {
            // The runtime's GC events, allocation ticks only (keyword 0x1, verbose).
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!On || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
            int at = e.PayloadNames!.IndexOf("TypeName");
            var type = at >= 0 ? e.Payload[at] as string ?? "?" : "?";
            int amount = e.PayloadNames.IndexOf("AllocationAmount64");
            long bytes = amount >= 0 && e.Payload[amount] is ulong u ? (long)u : 100_000;
            lock (Bytes) Bytes[type] = Bytes.GetValueOrDefault(type) + bytes;
        }
    }

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "all") return RunAll(args.Contains("--autoplay"));
        int activity = args.Length > 0 && int.TryParse(args[0], out var a) ? a : 1;
        bool autoplay = args.Contains("--autoplay");
        var content = Compline.ContentBootstrap.FindContentRoot(null);
        if (content is null) { Console.Error.WriteLine("allocs: no content folder found"); return 1; }
        var rt = HeadlessLevel.Start(content, activity);
        if (rt is null) return 1;
        if (autoplay) rt.InputFeed = Compline.Game.AutoplayBot.ForStoredActivity(content);
        using var sampler = new Sampler();
        const float Dt = 1f / 60f;
        for (int i = 0; i < 15 * 60; i++) rt.Frame(Dt);
        sampler.On = true;
        var nav = NavigationSystem.Of(rt);
        int bakes0 = nav.BakeCount;
        // Play only: the measure stops where the level ends (a win or a loss loads a scene).
        var scene = rt.Scenes.ActiveScene;
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        int Frames = 0;
        var gm = EngineObject.FindObjectOfType<Compline.Game.GameManager>();
        // Frames that allocated at all tell steady play (none) from events (a prop switched on, a door carving the mesh).
        int allocating = 0;
        while (Frames < 40 * 60 && ReferenceEquals(rt.Scenes.ActiveScene, scene) && !(gm?.IsLoadingScene ?? false))
        {
            long f0 = GC.GetAllocatedBytesForCurrentThread();
            rt.Frame(Dt);
            Frames++;
            if (GC.GetAllocatedBytesForCurrentThread() != f0) allocating++;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        sampler.On = false;
        Console.WriteLine($"allocs: activity {activity}{(autoplay ? " with the autoplay bot" : "")}: {bytes / (double)Math.Max(1, Frames):0.0} bytes a frame over {Frames} frames (after 15 s); {nav.BakeCount - bakes0} navigation bakes in them; {allocating} frames allocated");
        lock (sampler.Bytes)
            foreach (var (type, b) in sampler.Bytes.OrderByDescending(kv => kv.Value).Take(15))
                Console.WriteLine($"  ~{b / 1024.0,8:0} KB  {type}");
        rt.Shutdown();
        return 0;
    }

    /// <summary>Every built level's figure, a child process each, a few at a time.</summary>
    static int RunAll(bool autoplay)
    {
        var content = Compline.ContentBootstrap.FindContentRoot(null);
        if (content is null) { Console.Error.WriteLine("allocs: no content folder found"); return 1; }
        // The built levels: their files say "built: true".
        var levels = Enumerable.Range(0, Compline.Game.LevelCatalog.ActivityCount).Where(i =>
        {
            var path = Path.Combine(content, "levels", $"{Compline.Game.LevelCatalog.FileName(i)}.yaml");
            return File.Exists(path) && System.Text.RegularExpressions.Regex.IsMatch(File.ReadAllText(path), @"^\s+built: true\s*$", System.Text.RegularExpressions.RegexOptions.Multiline);
        }).ToList();
        var lines = new string?[levels.Count];
        Parallel.For(0, levels.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, i =>
        {
            var args = new List<string> { "allocs", levels[i].ToString(System.Globalization.CultureInfo.InvariantCulture) };
            if (autoplay) args.Add("--autoplay");
            lines[i] = AnchorTable.Child(AnchorTable.Self(args.ToArray())).FirstOrDefault(l => l.StartsWith("allocs: ", StringComparison.Ordinal));
        });
        var figures = new List<(int Activity, double Bytes, int Bakes, int Allocating, int Frames)>();
        for (int i = 0; i < levels.Count; i++)
        {
            var l = lines[i] ?? throw new InvalidOperationException($"allocs {levels[i]} printed no figure");
            Console.WriteLine(l);
            double bytes = double.Parse(l[(l.IndexOf(": ", 8, StringComparison.Ordinal) + 2)..l.IndexOf(" bytes", StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture);
            int at = l.IndexOf("; ", StringComparison.Ordinal) + 2;
            int bakes = int.Parse(l[at..l.IndexOf(' ', at)], System.Globalization.CultureInfo.InvariantCulture);
            int n = l.IndexOf(" frames allocated", StringComparison.Ordinal);
            int allocating = int.Parse(l[(l.LastIndexOf(' ', n - 1) + 1)..n], System.Globalization.CultureInfo.InvariantCulture);
            int over = l.IndexOf(" over ", StringComparison.Ordinal) + 6;
            int frames = int.Parse(l[over..l.IndexOf(' ', over)], System.Globalization.CultureInfo.InvariantCulture);
            figures.Add((levels[i], bytes, bakes, allocating, frames));
        }
        var worst = figures.MaxBy(f => f.Bytes);
        var calm = figures.Where(f => f.Bakes == 0).ToList();
        var worstCalm = calm.Count > 0 ? calm.MaxBy(f => f.Bytes) : default;
        Console.WriteLine(FormattableString.Invariant(
            $"allocs all: {figures.Count} levels{(autoplay ? " with the autoplay bot" : "")}, worst {worst.Bytes:0.0} bytes a frame (activity {worst.Activity}), median {figures.Select(f => f.Bytes).OrderBy(b => b).ElementAt(figures.Count / 2):0.0}; {figures.Count - calm.Count} with a navigation re-bake in play; worst without one {worstCalm.Bytes:0.0} (activity {worstCalm.Activity}); frames that allocated at all: {figures.Sum(f => f.Allocating)} of {figures.Sum(f => f.Frames)} (at most {figures.Max(f => f.Allocating)} in a level)"));
        return 0;
    }
}
