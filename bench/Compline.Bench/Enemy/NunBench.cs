// The nun's cost in a headless level frame: a 40 x 40 m floor with 80 pillars and walls as
// physics colliders, the player rig, the game manager, and the nun built from her prefab
// (agent, mover, animator with her clips, sight rays, sounds). Frames are timed with the nun
// patrolling a route through the pillars, then chasing the player (sight on, re-pathing every
// frame), against the same level without her; it prints median and 99th-percentile frame
// times and the bytes allocated per frame.
using System.Diagnostics;
using System.Numerics;
using Compline.Engine;
using Compline.Game;

namespace Compline.Bench;

/// <summary>
/// Times the same headless level three ways: without the nun, with her patrolling and with her
/// chasing. Run loads the content once and calls Measure for each case, and Measure builds a new
/// runtime and level, warms it, times 3600 frames and shuts it down. The layout is identical each
/// time, so the difference between medians is read as her cost.
/// </summary>
internal static class NunBench
{
    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    public static void Run()
    {
        Log.Sink.WriteToConsole = false;
        var root = FindContent();
        RenderAssets.Register(root);
        AudioAssets.Register(root);
        var errors = new List<string>();
        AnimationContent.LoadAll(root, errors);
        foreach (var e in errors) Console.WriteLine(e);
        var lib = new ContentLibrary(typeof(GameManager).Assembly);
        lib.LoadAll(root);

        // The baseline's byte count is dropped; only the two cases with the nun print theirs.
        var (baseline, _) = Measure(lib, withNun: false, chase: false);
        var (patrol, patrolBytes) = Measure(lib, withNun: true, chase: false);
        var (chase, chaseBytes) = Measure(lib, withNun: true, chase: true);
        Console.WriteLine($"level without the nun: frame median {Median(baseline):0.000} ms, p99 {P99(baseline):0.000} ms");
        Console.WriteLine($"nun patrolling:        frame median {Median(patrol):0.000} ms, p99 {P99(patrol):0.000} ms, {patrolBytes:0.0} bytes/frame");
        Console.WriteLine($"nun chasing:           frame median {Median(chase):0.000} ms, p99 {P99(chase):0.000} ms, {chaseBytes:0.0} bytes/frame");
        Console.WriteLine($"the nun's share of a frame: {Median(patrol) - Median(baseline):0.000} ms patrolling, {Median(chase) - Median(baseline):0.000} ms chasing");
    }

    static (List<double> Times, double Bytes) Measure(ContentLibrary lib, bool withNun, bool chase)
    {
        var rt = new Runtime().MakeCurrent();
        PlayerPrefs.Store = ProgressStore.InMemory();
        PlayerPrefs.SetInt("Activity", 5);
        rt.App.ForcedOnline = true;
        rt.Scenes.CreateEmpty("GamePlay");
        Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        // The fixed seed gives every case the same pillars, which the comparison of medians
        // depends on.
        var rnd = new System.Random(3);
        for (int i = 0; i < 80; i++)
        {
            var at = new Vector3(rnd.Next(-18, 18), 1.5f, rnd.Next(-18, 18));
            // Keeps the middle of the floor clear. Skipped positions are not drawn again, so fewer
            // than 80 boxes may stand.
            if (MathF.Abs(at.X) < 3 && MathF.Abs(at.Z) < 3) continue;
            // Every fourth box is a wall 4 m wide, the others are thin pillars. At a height of 3 m
            // and a centre at 1.5 they stand on the floor, whose top is at 0.
            Box(at, i % 4 == 0 ? new Vector3(4, 3, 0.2f) : new Vector3(0.6f, 3, 0.6f));
        }
        var fps = PlayerRig.Build(new Vector3(15, 0, 15));
        fps.cam.gameObject.AddComponent<CameraRotator>().Enabled = false;
        var gmGo = new GameObject("GameManager");
        // Stays inactive until the player, the camera and the nun are assigned, so the manager is
        // not switched on half filled.
        gmGo.SetActive(false);
        var gm = gmGo.AddComponent<GameManager>();
        gm.Player = fps.gameObject;
        gm.MainCamera = fps.cam;

        EnemySightNew? sight = null;
        if (withNun)
        {
            var holder = new GameObject("Holder");
            // The inactive parent keeps the nun inactive while her route and player are set;
            // moving her out of it below lets her start with them in place.
            holder.SetActive(false);
            var nun = lib.Instantiate("Nun", holder.transform);
            var group = new GameObject("Route");
            var corners = new[] { new Vector3(-14, 0, -14), new Vector3(14, 0, -14), new Vector3(14, 0, 14), new Vector3(-14, 0, 14) };
            foreach (var c in corners) { var p = new GameObject("Point"); p.transform.SetParent(group.transform, false); p.transform.position = c; }
            sight = nun.GetComponent<EnemySightNew>()!;
            // Every one of the six entries is the same route, so whichever is picked, she walks
            // these four corners.
            sight.butcherSpawnPoints = Enumerable.Repeat(group, 6).ToArray();
            sight.waypoints = new GameObject[corners.Length];
            sight.player = fps.gameObject;
            gm.Nun = nun;
            nun.transform.SetParent(null, true);
        }
        gmGo.SetActive(true);
        // Has to follow the last box, so that the mesh is built from the complete level.
        NavMesh.Rebuild();
        for (int i = 0; i < 120; i++) rt.Frame(1f / 60f);
        // Set once, after 2 s of settling. All cases then run 2 s more, so their warm-up is
        // equally long.
        if (chase && sight != null)
        {
            sight.state = EnemySightNew.states.CHASE;
            sight.target = fps.gameObject;
        }
        for (int i = 0; i < 120; i++) rt.Frame(1f / 60f);

        const int N = 3600;
        var times = new List<double>(N);
        long bytes = 0;
        for (int i = 0; i < N; i++)
        {
            // The chased player keeps away, round the level's edge, so the chase goes on.
            if (chase) fps.transform.position = new Vector3(17 * MathF.Cos(i * 0.004f), 0.9f, 17 * MathF.Sin(i * 0.004f));
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            rt.Frame(1f / 60f);
            times.Add(Ms(Stopwatch.GetTimestamp() - t0));
            // Counts this thread's allocations only. The list was created at full size, so adding
            // a time does not show up here.
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
        }
        // An attack still counts as part of the chase. Any other final state is reported, because
        // the chasing figures may then include frames of something else.
        if (chase && sight != null && sight.state != EnemySightNew.states.CHASE && sight.state != EnemySightNew.states.ATTACK)
            Console.WriteLine($"(the chase ended in {sight.state})");
        rt.Shutdown();
        return (times, bytes / (double)N);
    }

    static void Box(Vector3 centre, Vector3 size)
    {
        var go = new GameObject("box");
        go.transform.position = centre;
        go.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>
    /// Climbs from the executable's folder towards the root and takes the first content folder that
    /// holds project.yaml.
    /// </summary>
    static string FindContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content");
            if (File.Exists(Path.Combine(c, "project.yaml"))) return c;
        }
        throw new DirectoryNotFoundException("no content/project.yaml above the benchmark");
    }

    /// <summary>
    /// With an even count this is the upper of the two middle values: index 1800 of 3600.
    /// </summary>
    static double Median(List<double> v) { var s = v.OrderBy(x => x).ToList(); return s[s.Count / 2]; }
    /// <summary>
    /// For 3600 frames this is index 3564, which leaves 35 entries above it.
    /// </summary>
    static double P99(List<double> v) { var s = v.OrderBy(x => x).ToList(); return s[(int)(s.Count * 0.99)]; }
}
