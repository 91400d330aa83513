// Navigation figures on a house-sized level (about 600 boxes): the bake, path queries across
// the house (garden to upstairs, room to room), and the frame cost of 20 agents walking and
// 20 agents re-targeting every frame (a chase), with the bytes allocated per frame.
using System.Diagnostics;
using System.Numerics;
using Compline.Engine;

namespace Compline.Bench;

/// <summary>
/// Builds the house, bakes it and then measures in stages that each rely on the one before. The
/// bake is timed with the doors closed; every second door is then opened, and 400 points are
/// sampled from the mesh that results. Those points serve the path queries, the split into search
/// and string pulling, and the agents. Frames without agents are timed before the two Agents runs,
/// which gives a base to compare them with. HouseLevel's static box count and door list are filled
/// by Build, so it has to run first.
/// </summary>
internal static class NavBench
{
    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Sorts the caller's list in place, so its sample order is lost, and needs at least one value.
    /// For an even count it takes the upper of the middle two: of 10 bakes, the sixth smallest.
    /// </summary>
    static double Median(List<double> v) { v.Sort(); return v[v.Count / 2]; }
    static double P99(List<double> v) { v.Sort(); return v[(int)(v.Count * 0.99)]; }

    public static void Run()
    {
        Log.Sink.WriteToConsole = false;
        var rt = new Runtime().MakeCurrent();
        rt.Scenes.CreateEmpty("House");
        HouseLevel.Build();
        var sys = NavigationSystem.Of(rt);
        var bakes = new List<double>();
        // The first two bakes are warm-up and are dropped, which leaves ten. sys.Data is read only
        // after this loop, when a bake has produced it.
        for (int i = 0; i < 12; i++) { sys.Bake(); if (i >= 2) bakes.Add(sys.LastBakeMs); }
        var data = sys.Data!;
        Console.WriteLine($"level: {HouseLevel.Boxes} boxes, {HouseLevel.Doors.Count} doors; mesh {data.Width}x{data.Depth} columns, {data.CellCount} cells, {data.LiveRects} rectangles");
        Console.WriteLine($"bake median: {Median(bakes):0.0} ms (budget 100 ms), max {bakes.Max():0.0} ms");

        // Half the doors open: disable their obstacles.
        for (int i = 0; i < HouseLevel.Doors.Count; i += 2) HouseLevel.Doors[i].GetComponent<NavMeshObstacle>()!.Enabled = false;
        // The loop above opens the even indices, so an odd count rounds up: 35 doors give 17 + 1 =
        // 18 opened.
        Console.WriteLine($"after opening {HouseLevel.Doors.Count / 2 + HouseLevel.Doors.Count % 2} doors: {data.LiveRects} rectangles");

        var rnd = new System.Random(7);
        var points = new List<Vector3>();
        while (points.Count < 400)
        {
            // Tries a random spot at ground or upper-floor height and keeps it only if the mesh
            // has a point within 0.5 m. The loop goes on until 400 are found; the fixed seed makes
            // them the same for the same mesh.
            var p = new Vector3(rnd.NextSingle() * 56 - 28, rnd.Next(2) * HouseLevel.StoreyHeight, rnd.NextSingle() * 56 - 28);
            if (NavMesh.SamplePosition(p, out var hit, 0.5f, NavMesh.AllAreas)) points.Add(hit.position);
        }
        var path = new NavMeshPath();
        var times = new List<double>();
        var cross = new List<double>();
        int complete = 0, expanded = 0;
        double totalLength = 0;
        for (int round = 0; round < 3; round++)
            for (int i = 0; i < points.Count; i++)
            {
                // 7 and 400 share no factor, so each point is the end of exactly one query a
                // round, and no point is paired with itself. For example, 0 goes to 13 and 100 to
                // 713 % 400 = 313.
                var a = points[i]; var b = points[(i * 7 + 13) % points.Count];
                long t0 = Stopwatch.GetTimestamp();
                NavMesh.CalculatePath(a, b, NavMesh.AllAreas, path);
                double us = Ms(Stopwatch.GetTimestamp() - t0) * 1000;
                // Round 0 only warms up: its queries run but are not recorded, which leaves 800.
                if (round == 0) continue;
                times.Add(us);
                // LastExpanded and path are reused by the next query, so both are read before it.
                expanded += data.LastExpanded;
                if (path.status == NavMeshPathStatus.PathComplete) { complete++; totalLength += path.Length(); }
                // The distance is the straight line between the ends, not the path's length.
                // Storeys are 3 m apart, so a height difference over 1 m means different floors.
                if (Vector3.Distance(a, b) > 25 || MathF.Abs(a.Y - b.Y) > 1) cross.Add(us);
            }
        Console.WriteLine($"path query median: {Median(times):0.0} µs, p99 {P99(times):0.0} µs (budget 100 µs) over {times.Count} queries; {complete * 100 / times.Count}% complete, {expanded / times.Count} rectangles expanded on average, complete paths {totalLength / Math.Max(1, complete):0.00} m long on average");
        // Where a query's time goes: the corridor search, then the string pulling (with its straight-line shortcuts).
        var search = new List<double>();
        var pull = new List<double>();
        var corridor = new List<int>(); var links = new List<int>(); var corners = new List<Vector3>();
        for (int i = 0; i < points.Count; i++)
        {
            var a = points[i]; var b = points[(i * 7 + 13) % points.Count];
            // The rectangles are located before the clock starts, so neither figure includes that.
            // The search fills corridor, links and end, and the pull works from those, with end as
            // its goal in place of b.
            int ra = data.LocateRect(a), rb = data.LocateRect(b);
            long t0 = Stopwatch.GetTimestamp();
            data.FindCorridor(a, ra, b, rb, NavMesh.AllAreas, corridor, links, out var end);
            long t1 = Stopwatch.GetTimestamp();
            data.StringPull(a, end, corridor, links, 0, corners);
            long t2 = Stopwatch.GetTimestamp();
            search.Add(Ms(t1 - t0) * 1000); pull.Add(Ms(t2 - t1) * 1000);
        }
        Console.WriteLine($"  of which corridor search median {Median(search):0.0} µs, string pulling {Median(pull):0.0} µs");
        Console.WriteLine($"path query across the house (over 25 m or between storeys) median: {Median(cross):0.0} µs over {cross.Count}");
        var far = new List<double>();
        var garden = new Vector3(-25, 0, 25);
        var upstairs = new Vector3(-6, HouseLevel.StoreyHeight, 4);
        for (int i = 0; i < 200; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            NavMesh.CalculatePath(garden, upstairs, NavMesh.AllAreas, path);
            far.Add(Ms(Stopwatch.GetTimestamp() - t0) * 1000);
        }
        Console.WriteLine($"garden corner to upstairs room: {path.status}, {path.cornerCount} corners, {path.Length():0.0} m, median {Median(far):0.0} µs");

        long b0 = GC.GetAllocatedBytesForCurrentThread();
        var idle = new List<double>(600);
        int idleAllocFrames = 0;
        for (int i = 0; i < 600; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            rt.Frame(1f / 60);
            idle.Add(Ms(Stopwatch.GetTimestamp() - t0));
            // Frames that allocate are counted as well as bytes, so that a rare burst can be told
            // from a steady trickle.
            if (GC.GetAllocatedBytesForCurrentThread() != a0) idleAllocFrames++;
        }
        Console.WriteLine($"frame with the level and no agents: median {Median(idle):0.000} ms; {(GC.GetAllocatedBytesForCurrentThread() - b0) / 600.0:0.0} bytes allocated per frame ({idleAllocFrames} of 600 frames allocated)");
        Agents(rt, points, chase: false);
        Agents(rt, points, chase: true);
        rt.Shutdown();
    }

    static void Agents(Runtime rt, List<Vector3> points, bool chase)
    {
        // Seeded anew in each call, and the first 20 draws place the agents, so both modes start
        // from the same positions.
        var rnd = new System.Random(11);
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 20; i++)
        {
            var go = new GameObject($"Walker{i}");
            go.transform.position = points[rnd.Next(points.Count)];
            var a = go.AddComponent<NavMeshAgent>();
            a.speed = chase ? 3f : 1.5f;
            a.stoppingDistance = 0.2f;
            agents.Add(a);
        }
        var target = new GameObject("Target");
        int ti = 0;
        target.transform.position = points[0];
        // One frame runs with the agents in the scene before they get their first destination; the
        // 120 after it let them get under way untimed.
        rt.Frame(1f / 60);
        foreach (var a in agents) a.SetDestination(chase ? target.transform.position : points[rnd.Next(points.Count)]);
        for (int i = 0; i < 120; i++) rt.Frame(1f / 60);
        const int N = 1800;
        var frames = new List<double>(N);
        long allocs = 0;
        int allocFrames = 0;
        for (int f = 0; f < N; f++)
        {
            if (chase)
            {
                // The chased target walks between points at 2 m/s.
                var to = points[ti % points.Count];
                var p = target.transform.position;
                var d = to - p;
                // A step is 2 / 60 = 0.033 m, less than the 0.05 m arrival radius, so the target
                // cannot step over a point. A zero distance takes this branch too, which keeps the
                // division below from dividing by zero.
                if (d.Length() < 0.05f) ti++;
                else target.transform.position = p + d / d.Length() * MathF.Min(d.Length(), 2f / 60);
            }
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            // Setting destinations is inside the timed stretch, so its cost counts towards the
            // frame; moving the target above is not. A walker's remaining distance is consulted
            // only once its path is no longer pending.
            foreach (var a in agents)
            {
                if (chase) a.SetDestination(target.transform.position);
                else if (!a.pathPending && a.remainingDistance <= a.stoppingDistance + 0.01f) a.SetDestination(points[rnd.Next(points.Count)]);
            }
            rt.Frame(1f / 60);
            frames.Add(Ms(Stopwatch.GetTimestamp() - t0));
            long took = GC.GetAllocatedBytesForCurrentThread() - a0;
            // The first 60 frames are left out of the byte figures, hence the divisor N - 60 =
            // 1740, but their times are kept.
            if (f >= 60) { allocs += took; if (took > 0) allocFrames++; }
        }
        var what = chase ? "20 agents chasing a moving target (destination set every frame)" : "20 agents walking to random points (new point on arrival)";
        Console.WriteLine($"{what}: frame median {Median(frames):0.000} ms, p99 {P99(frames):0.000} ms (budget 0.2 ms); {allocs / (double)(N - 60):0.0} bytes allocated per frame ({allocFrames} of {N - 60} frames allocated)");
        // The agents and target are removed and one more frame is run, so the next call starts
        // without them.
        foreach (var a in agents) EngineObject.Destroy(a.gameObject);
        EngineObject.Destroy(target);
        rt.Frame(1f / 60);
    }
}
