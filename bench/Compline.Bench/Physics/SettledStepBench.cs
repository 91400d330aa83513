// The engine's settled physics step against Jitter2 alone on the same bodies. The house of
// the physics bench is built through the engine and left to settle (crates asleep, the
// player capsule walking); a bare Jitter2 world is then made from the engine's own bodies
// (same shapes, poses, masses, damping, friction, motion axes; the trigger zones left out,
// as Jitter2 never sees them) and the player there gets the same impulses. Steps of the two
// are timed in alternating blocks so both see the same machine. Prints medians, p99 and
// the ratio; `settled [blocks]`. The anchor table reads the "settled:" line.
using System.Diagnostics;
using System.Numerics;
using Compline.Engine;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Compline.Bench;

internal static class SettledStepBench
{
    public static int Run(string[] args)
    {
        int blocks = args.Length > 0 && int.TryParse(args[0], out var b) ? Math.Max(1, b) : 40;
        Log.Sink.WriteToConsole = false;
        var rt = new Runtime().MakeCurrent();
        PhysicsWorld world = null!;
        GameObject player = null!;
        rt.Scenes.Register("House", scene =>
        {
            world = PhysicsWorld.Of(rt);
            (player, _) = PhysicsBench.BuildHouse(scene);
        });
        rt.Scenes.LoadNow("House");
        var rb = player.GetComponent<Rigidbody>()!;
        for (int i = 0; i < 300; i++) { PhysicsBench.Walk(rb, i); world.Step(Clock.FixedStep); }

        var (raw, rawPlayer) = Mirror(world.JitterWorld, rb.Body!.J);
        for (int i = 0; i < 300; i++) { RawWalk(rawPlayer, i); raw.Step(Clock.FixedStep, multiThread: false); }

        const int PerBlock = 100;
        var engine = new List<double>(blocks * PerBlock);
        var bare = new List<double>(blocks * PerBlock);
        long allocated = 0;
        int step = 300;
        for (int k = 0; k < blocks; k++)
        {
            for (int i = 0; i < PerBlock; i++, step++)
            {
                PhysicsBench.Walk(rb, step);
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                world.Step(Clock.FixedStep);
                engine.Add(Ms(Stopwatch.GetTimestamp() - t0));
                allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
            }
            for (int i = 0; i < PerBlock; i++)
            {
                RawWalk(rawPlayer, step - PerBlock + i);
                long t0 = Stopwatch.GetTimestamp();
                raw.Step(Clock.FixedStep, multiThread: false);
                bare.Add(Ms(Stopwatch.GetTimestamp() - t0));
            }
        }
        double e = Median(engine), r = Median(bare);
        int awakeEngine = world.JitterWorld.RigidBodies.Count(j => j.IsActive && j.MotionType == MotionType.Dynamic);
        int awakeRaw = raw.RigidBodies.Count(j => j.IsActive && j.MotionType == MotionType.Dynamic);
        Console.WriteLine(FormattableString.Invariant(
            $"settled: engine step median {e:0.0000} ms p99 {P99(engine):0.0000} ms, Jitter2 alone median {r:0.0000} ms p99 {P99(bare):0.0000} ms, ratio {e / r:0.00}, {allocated / (double)engine.Count:0.0} bytes a step"));
        Console.WriteLine($"  {world.BodyCount} engine bodies ({awakeEngine} dynamic awake), {raw.RigidBodies.Count - 1} bare bodies ({awakeRaw} dynamic awake); {blocks} blocks of {PerBlock} steps each, alternating");
        raw.Dispose();
        rt.Shutdown();
        return 0;
    }

    static void RawWalk(RigidBody player, int step)
    {
        float a = step * 0.01f;
        var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
        if (player.Velocity.LengthSquared() < 16f)
        {
            player.Velocity += (dir * (4f / player.Mass)).ToJ();
            if (!player.IsActive) player.SetActivationState(true);
        }
    }

    /// <summary>A bare Jitter2 world holding copies of the solid bodies of <paramref name="from"/>; returns it and the copy of <paramref name="player"/>.</summary>
    static (World, RigidBody) Mirror(World from, RigidBody player)
    {
        var to = new World();
        RigidBody copyOfPlayer = null!;
        foreach (var j in from.RigidBodies)
        {
            if (ReferenceEquals(j, from.NullBody)) continue;
            var shapes = j.Shapes.Where(s => s is not IColliderShape cs || !cs.Owner.IsTrigger).ToList();
            if (shapes.Count == 0) continue;
            var c = to.CreateRigidBody();
            foreach (var s in shapes) c.AddShape(Copy(s), MassInertiaUpdateMode.Preserve);
            c.MotionType = j.MotionType;
            c.Position = j.Position;
            c.Orientation = j.Orientation;
            if (j.MotionType == MotionType.Dynamic)
            {
                var inverse = j.InverseInertia;
                c.SetMassInertia(in inverse, 1f / j.Mass, setAsInverse: true);
                c.Damping = j.Damping;
                c.AllowedMotion = j.AllowedMotion;
                c.AffectedByGravity = j.AffectedByGravity;
                c.EnableCcd = j.EnableCcd;
                c.Velocity = j.Velocity;
                c.AngularVelocity = j.AngularVelocity;
            }
            c.Friction = j.Friction;
            c.Restitution = j.Restitution;
            if (ReferenceEquals(j, player)) copyOfPlayer = c;
        }
        return (to, copyOfPlayer);
    }

    static RigidBodyShape Copy(RigidBodyShape s) => s switch
    {
        BoxShape b => new BoxShape(b.Size),
        CapsuleShape c => new CapsuleShape(c.Radius, c.Length),
        SphereShape s1 => new SphereShape(s1.Radius),
        _ => throw new InvalidOperationException($"the settled bench has no copy for {s.GetType().Name}"),
    };

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
    static double Median(List<double> v) { var s = v.OrderBy(x => x).ToList(); return s[s.Count / 2]; }
    static double P99(List<double> v) { var s = v.OrderBy(x => x).ToList(); return s[(int)(s.Count * 0.99)]; }
}
