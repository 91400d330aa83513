// The nun chasing through a real level, headless: the level scene with a stored activity,
// 15 s of play, then the countdown is ended so she comes, and for 60 s of frames she chases
// a bait moved from one of her patrol points to another each time she comes within 2 m of
// it (she never reaches the player: her attack reach is set to nothing, and a glimpse of the
// player is turned back to the bait before the next frame). Prints the frame median and p99
// and the bytes a frame, then the same chase with her proximity sphere testing every layer,
// as it did before it named the ones it answers; `chase [ACTIVITY] [FRAMES]` (default 1, level 2, and 3600
// frames).
// The anchor table reads the "chase:" line.
using System.Diagnostics;
using System.Numerics;
using Compline.Engine;
using Compline.Game;

namespace Compline.Bench;

internal static class ChaseBench
{
    public static int Run(string[] args)
    {
        int activity = args.Length > 0 && int.TryParse(args[0], out var a) ? a : 1;
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? Math.Max(1, f) : 3600;
        var content = Compline.ContentBootstrap.FindContentRoot(null);
        if (content is null) { Console.Error.WriteLine("chase: no content folder found"); return 1; }
        // The first run in a process pays for compiling the game's code: it is not counted.
        foreach (var (everyLayer, counted) in new[] { (false, false), (true, true), (false, true) })
        {
            var r = Measure(content, activity, everyLayer, frames);
            if (r is null) return 1;
            if (!counted) continue;
            var (times, bytes, chasing) = r.Value;
            Console.WriteLine(FormattableString.Invariant(
                $"{(everyLayer ? "chase, her sphere testing every layer:" : "chase:")} activity {activity}, frame median {Median(times):0.000} ms, p99 {P99(times):0.000} ms, {bytes:0.0} bytes a frame over {times.Count} frames ({chasing} of them chasing)"));
        }
        return 0;
    }

    static (List<double> Times, double Bytes, int Chasing)? Measure(string content, int activity, bool everyLayer, int N)
    {
        var rt = HeadlessLevel.Start(content, activity);
        if (rt is null) return null;
        const float Dt = 1f / 60f;
        for (int i = 0; i < 15 * 60; i++) rt.Frame(Dt);

        var gm = GameManager.instance;
        var timer = EngineObject.FindObjectOfType<MyTimer>();
        if (gm?.Nun is null || timer is null) { Console.Error.WriteLine($"chase: activity {activity} has no nun or countdown"); rt.Shutdown(); return null; }
        timer.checkTime();
        var sight = gm.Nun.GetComponent<EnemySightNew>()!;
        if (everyLayer) foreach (var c in gm.Nun.GetComponents<SphereCollider>()) if (c.IsTrigger) c.TriggerLayers = LayerMask.Everything;
        sight.attackDistance = -1f;
        var points = sight.waypoints.Where(p => p != null).Select(p => p.transform.position).ToArray();
        if (points.Length < 2) { Console.Error.WriteLine($"chase: activity {activity}'s route has fewer than two points"); rt.Shutdown(); return null; }
        var bait = new GameObject("ChaseBait");
        int next = 0;
        bait.transform.position = points[0];
        for (int i = 0; i < 2 * 60; i++) rt.Frame(Dt);

        var times = new List<double>(N);
        long bytes = 0;
        int chasing = 0;
        for (int i = 0; i < N; i++)
        {
            if (Vector3.Distance(gm.Nun.transform.position, bait.transform.position) < 2f)
            {
                next = (next + 1) % points.Length;
                bait.transform.position = points[next];
            }
            sight.state = EnemySightNew.states.CHASE;
            sight.target = bait;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            rt.Frame(Dt);
            times.Add((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency);
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            if (sight.state == EnemySightNew.states.CHASE) chasing++;
        }
        rt.Shutdown();
        return (times, bytes / (double)N, chasing);
    }

    static double Median(List<double> v) { var s = v.OrderBy(x => x).ToList(); return s[s.Count / 2]; }
    static double P99(List<double> v) { var s = v.OrderBy(x => x).ToList(); return s[(int)(s.Count * 0.99)]; }
}
