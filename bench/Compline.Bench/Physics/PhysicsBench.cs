// The physics world in a house-sized scene: 500 static boxes (floor tiles, walls,
// furniture), 30 dynamic crates, one player capsule walking on impulses and a few trigger
// zones. Prints the median and 99th-percentile fixed step (settled, and with sleeping off),
// the cost of 1,000 ray casts (and of the same casts on the raw Jitter2 tree), 100 sphere
// casts, and the bytes allocated per step in steady state.
using System.Diagnostics;
using System.Numerics;
using Compline.Engine;
using Jitter2.LinearMath;

namespace Compline.Bench;

/// <summary>
/// Each pass of Report owns a fresh Runtime: it builds the house through a registered scene loader,
/// settles it for 300 steps, times 3,000 more, and shuts the runtime down. Run makes two passes,
/// and the ray, sphere and box queries run in the pass where crates may sleep, on the world that
/// pass left behind. BuildHouse and Walk are also called by SettledStepBench, so a change to the
/// scene or to the impulses moves the figures of both benches.
/// </summary>
internal static class PhysicsBench
{
    // The game's layer numbers (content/project.yaml); the bench builds its scene without content.
    const int PlayerLayer = 8, PickableLayer = 10, OpenableLayer = 11;

    sealed class Zone : Component
    {
        public int Heard;
        protected internal override void OnTriggerEnter(Collider other) => Heard++;
        protected internal override void OnTriggerStay(Collider other) => Heard++;
    }

    public static void Run()
    {
        // Turned off before any runtime exists, so log lines neither mix with the printed results
        // nor add console time to the steps.
        Log.Sink.WriteToConsole = false;
        Report("settled (sleeping allowed)", keepAwake: false);
        Report("no crate asleep", keepAwake: true);
    }

    static void Report(string title, bool keepAwake)
    {
        var rt = new Runtime().MakeCurrent();
        // The null! locals are filled by the scene loader below, which has to run inside LoadNow,
        // since the player is read right after that call.
        PhysicsWorld world = null!;
        GameObject player = null!;
        List<Rigidbody> crates = null!;
        double created = 0, built = 0;
        // Loaded as a scene is: objects built, then woken, then the scene goes live (warm-up, tree regrouping).
        rt.Scenes.Register("House", scene =>
        {
            // The world is asked for before the house is built, so its creation is timed apart and
            // not charged to the first collider.
            long b0 = Stopwatch.GetTimestamp();
            world = PhysicsWorld.Of(rt);
            created = Ms(Stopwatch.GetTimestamp() - b0);
            long b1 = Stopwatch.GetTimestamp();
            (player, crates) = BuildHouse(scene);
            built = Ms(Stopwatch.GetTimestamp() - b1);
        });
        // This span encloses both inner timings; load minus created minus built is what going live
        // costs.
        long l0 = Stopwatch.GetTimestamp();
        rt.Scenes.LoadNow("House");
        double load = Ms(Stopwatch.GetTimestamp() - l0);
        var rb = player.GetComponent<Rigidbody>()!;
        // The first step gets its own timing because the settling loop would otherwise swallow it
        // before the samples begin.
        long s0 = Stopwatch.GetTimestamp();
        world.Step(Clock.FixedStep);
        double first = Ms(Stopwatch.GetTimestamp() - s0);
        Console.WriteLine($"[{title}] scene load {load:0.0} ms (world created {created:0.0} ms, house built {built:0.0} ms, the rest is going live: warm-up the first time, tree regrouping); first step {first:0.00} ms");
        // Crates that never sleep (static geometry still rests, as it does in play).
        if (keepAwake) foreach (var c in crates) c.Body!.J.DeactivationTime = TimeSpan.MaxValue;

        // Settle, then measure steps with the player walking a circle.
        for (int i = 0; i < 300; i++) { Walk(rb, i); world.Step(Clock.FixedStep); }
        const int N = 3000;
        var times = new double[N];
        long allocated = 0, most = 0;
        int allocatingSteps = 0;
        for (int i = 0; i < N; i++)
        {
            // The impulse is applied before either counter is read, so steering the player is not
            // part of the step's time or bytes.
            Walk(rb, i);
            // Counts bytes allocated on this thread; work a step hands to other threads would not
            // show here.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.Step(Clock.FixedStep);
            times[i] = Ms(Stopwatch.GetTimestamp() - t0);
            long a = GC.GetAllocatedBytesForCurrentThread() - a0;
            allocated += a;
            most = Math.Max(most, a);
            if (a > 0) allocatingSteps++;
        }
        Array.Sort(times);
        int awake = crates.Count(c => !c.IsSleeping());
        Console.WriteLine($"[{title}] bodies: {world.BodyCount} (500 static, 30 crates, 1 capsule), crates awake: {awake}");
        // The times are sorted, so index 1500 is the median and index 2970 the p99, which leaves
        // 30 samples at or above it.
        Console.WriteLine($"  step median: {times[N / 2]:0.000} ms, p99: {times[(int)(N * 0.99)]:0.000} ms (budget 0.3 ms median)");
        Console.WriteLine($"  allocated per step: {allocated / (double)N:0.0} bytes on average; {allocatingSteps} of {N} steps allocated (at most {most} bytes)");

        // Must come before Shutdown, as the queries use this runtime's world.
        if (!keepAwake) Queries(world);
        rt.Shutdown();
    }

    static void Queries(PhysicsWorld world)
    {
        // A fixed seed gives the same rays on each run, so results can be compared.
        var rng = new System.Random(7);
        const int Rays = 1000;
        var origins = new Vector3[Rays];
        var dirs = new Vector3[Rays];
        for (int i = 0; i < Rays; i++)
        {
            origins[i] = new Vector3(rng.NextSingle() * 38f + 1f, 1.6f, rng.NextSingle() * 38f + 1f);
            float a = rng.NextSingle() * MathF.Tau;
            // The horizontal part has length 1 and the height lies between -0.3 and 0.3, so the
            // vector is never zero when normalised and tilts at most about 17 degrees.
            dirs[i] = Vector3.Normalize(new Vector3(MathF.Cos(a), rng.NextSingle() * 0.6f - 0.3f, MathF.Sin(a)));
        }
        const float Range = 20f;
        int hits = 0;
        var runs = new double[200];
        var rawRuns = new double[200];
        long allocated = 0;
        var tree = world.JitterWorld.DynamicTree;
        Jitter2.Collision.DynamicTree.RayCastFilterPre rawPre = static p => true;
        for (int r = 0; r < runs.Length; r++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            // Reset for each batch, so the printed count belongs to one batch of 1,000 rays and
            // not to all 200.
            hits = 0;
            for (int i = 0; i < Rays; i++) if (Physics.Raycast(origins[i], dirs[i], out _, Range)) hits++;
            runs[r] = Ms(Stopwatch.GetTimestamp() - t0);
            // Read before the raw tree casts start, so the bytes belong to Physics.Raycast alone.
            allocated += GC.GetAllocatedBytesForCurrentThread() - a0;

            t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < Rays; i++)
                tree.RayCast(origins[i].ToJ(), dirs[i].ToJ(), Range, rawPre, null, out _, out _, out _);
            rawRuns[r] = Ms(Stopwatch.GetTimestamp() - t0);
        }
        Array.Sort(runs);
        Array.Sort(rawRuns);
        Console.WriteLine($"  1,000 ray casts ({Range} units, {hits} hit): median {runs[runs.Length / 2]:0.000} ms (budget 1.0 ms); raw Jitter2 tree {rawRuns[rawRuns.Length / 2]:0.000} ms; allocated {allocated / (double)runs.Length:0} bytes a batch");

        var sweeps = new double[200];
        for (int r = 0; r < sweeps.Length; r++)
        {
            long t0 = Stopwatch.GetTimestamp();
            // Reuses the first 100 ray origins. From height 1.6 a sphere of radius 0.35 meets the
            // floor top at 0 after 1.25 units, well within the 2 allowed.
            for (int i = 0; i < 100; i++) Physics.SphereCast(origins[i], 0.35f, -Vector3.UnitY, out _, 2f);
            sweeps[r] = Ms(Stopwatch.GetTimestamp() - t0);
        }
        Array.Sort(sweeps);
        Console.WriteLine($"  100 sphere casts (ground checks): median {sweeps[sweeps.Length / 2]:0.000} ms");

        var found = new Collider[64];
        var boxes = new double[200];
        for (int r = 0; r < boxes.Length; r++)
        {
            long t0 = Stopwatch.GetTimestamp();
            // The size is given as half extents, so 1.5, 1, 1.5 is the 3 x 2 x 3 box printed
            // below; one buffer of 64 serves every call.
            for (int i = 0; i < 100; i++) Physics.OverlapBoxNonAlloc(origins[i], new Vector3(1.5f, 1f, 1.5f), found);
            boxes[r] = Ms(Stopwatch.GetTimestamp() - t0);
        }
        Array.Sort(boxes);
        Console.WriteLine($"  100 box overlaps (3 x 2 x 3): median {boxes[boxes.Length / 2]:0.000} ms");
    }

    /// <summary>
    /// The push direction turns 0.01 radians a step, a full circle in about 628 steps. An impulse
    /// of 4 on mass 10 adds 0.4 to the speed, and it is skipped at speed 4 or more, so a push can
    /// end slightly above 4. SettledStepBench's RawWalk repeats these numbers and must change with
    /// them.
    /// </summary>
    internal static void Walk(Rigidbody rb, int step)
    {
        float a = step * 0.01f;
        var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
        if (rb.Velocity.LengthSquared() < 16f) rb.AddForce(dir * 4f, ForceMode.Impulse);
        rb.Drag = 5f;
    }

    /// <summary>A 40 x 40 house: 100 floor tiles, 200 wall pieces, 200 pieces of furniture (500 static boxes), 30 crates, a player, 10 zones.</summary>
    internal static (GameObject Player, List<Rigidbody> Crates) BuildHouse(Scene scene)
    {
        // One seeded generator feeds furniture (five draws each) and then crates (three each), so
        // an added or reordered draw moves everything placed after it.
        var rng = new System.Random(3);
        int statics = 0;
        // Tiles are 0.2 thick and centred at -0.1, which puts the floor top at height 0; together
        // they cover 0 to 40 on both axes.
        for (int x = 0; x < 10; x++)
            for (int z = 0; z < 10; z++) { Box(scene, $"floor{x}_{z}", new Vector3(x * 4 + 2, -0.1f, z * 4 + 2), new Vector3(4, 0.2f, 4)); statics++; }
        for (int i = 0; i < 200; i++)
        {
            // Walls along the room grid lines, with gaps for doors.
            int line = i % 20, seg = i / 20;
            bool alongX = line < 10;
            float c = (line % 10) * 4f + (alongX ? 0f : 0f);
            var pos = alongX ? new Vector3(seg * 4 + 1.2f, 1.5f, c) : new Vector3(c, 1.5f, seg * 4 + 1.2f);
            var size = alongX ? new Vector3(2.4f, 3f, 0.15f) : new Vector3(0.15f, 3f, 2.4f);
            Box(scene, $"wall{i}", pos, size); statics++;
        }
        for (int i = 0; i < 200; i++)
        {
            var pos = new Vector3(rng.NextSingle() * 38f + 1f, 0.4f, rng.NextSingle() * 38f + 1f);
            var go = Box(scene, $"furniture{i}", pos, new Vector3(0.4f + rng.NextSingle(), 0.8f, 0.4f + rng.NextSingle()));
            go.transform.rotation = Rotation.Euler(0, rng.NextSingle() * 90f, 0);
            if (i % 5 == 0) go.layer = OpenableLayer;
            statics++;
        }
        // Guards the fixed "500 static" in the printed line against a change to the loops above.
        if (statics != 500) throw new InvalidOperationException("the house should have 500 static boxes");

        var crates = new List<Rigidbody>();
        for (int i = 0; i < 30; i++)
        {
            var go = Box(scene, $"crate{i}", new Vector3(rng.NextSingle() * 36f + 2f, 1.5f + rng.NextSingle(), rng.NextSingle() * 36f + 2f), new Vector3(0.5f, 0.5f, 0.5f));
            go.layer = PickableLayer;
            // Box adds a collider alone; the Rigidbody is what makes a crate dynamic.
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = 4f;
            crates.Add(rb);
        }
        // Zones stand in a row at z 20, 3 wide with 1 between them, and are left out of the static
        // count.
        for (int i = 0; i < 10; i++)
        {
            var zone = Box(scene, $"zone{i}", new Vector3(i * 4 + 2, 1f, 20f), new Vector3(3, 2, 3));
            zone.GetComponent<BoxCollider>()!.IsTrigger = true;
            zone.AddComponent<Zone>();
        }

        var player = new GameObject("Player", scene) { layer = PlayerLayer };
        player.transform.position = new Vector3(20f, 1f, 22f);
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        var body = player.AddComponent<Rigidbody>();
        body.Mass = 10f;
        // Keeps the capsule upright while impulses and contacts push it.
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        return (player, crates);
    }

    static GameObject Box(Scene scene, string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name, scene);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>
    /// Takes a difference of two timestamps; Frequency is ticks per second, so at 10,000,000 a span
    /// of 25,000 ticks is 2.5 ms.
    /// </summary>
    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
