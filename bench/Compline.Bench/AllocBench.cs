// Where a headless level allocates: the level scene with a stored activity (and the autoplay
// bot with --autoplay), warmed for 15 s of game time, then 40 s measured. Prints the bytes a
// frame and the types the runtime's allocation sampling saw most (one sample about every
// 100 KB allocated), which points at the code that allocates. The measure ends early where
// the level ends.
// `allocs [ACTIVITY] [--autoplay]` (default activity 1).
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
        int activity = args.Length > 0 && int.TryParse(args[0], out var a) ? a : 1;
        bool autoplay = args.Contains("--autoplay");
        var content = Compline.ContentBootstrap.FindContentRoot(null);
        if (content is null) { Console.Error.WriteLine("allocs: no content folder found"); return 1; }
        // The log and the store belong to the run: set them once it is current.
        var rt = new Runtime(new NullBackend(), 1).MakeCurrent();
        Log.Sink.WriteToConsole = false;
        PlayerPrefs.Store = ProgressStore.InMemory();
        PlayerPrefs.SetInt("Activity", activity);
        rt.App.ForcedOnline = true;
        var errors = Compline.ContentBootstrap.Load(content, rt);
        if (errors.Count > 0) { foreach (var e in errors) Console.Error.WriteLine(e); return 1; }
        Compline.ContentBootstrap.BeforeFirstScene(rt, "GamePlay");
        rt.Scenes.LoadNow("GamePlay");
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
        while (Frames < 40 * 60 && ReferenceEquals(rt.Scenes.ActiveScene, scene) && !(gm?.IsLoadingScene ?? false)) { rt.Frame(Dt); Frames++; }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        sampler.On = false;
        Console.WriteLine($"allocs: activity {activity}{(autoplay ? " with the autoplay bot" : "")}: {bytes / (double)Math.Max(1, Frames):0.0} bytes a frame over {Frames} frames (after 15 s); {nav.BakeCount - bakes0} navigation bakes in them");
        lock (sampler.Bytes)
            foreach (var (type, b) in sampler.Bytes.OrderByDescending(kv => kv.Value).Take(15))
                Console.WriteLine($"  ~{b / 1024.0,8:0} KB  {type}");
        rt.Shutdown();
        return 0;
    }
}
