// The first step of a Jitter2 world, and the first pass through this world's own sync,
// contact and notice code, cost tens of milliseconds of JIT work. Creating the first
// physics world of the process runs a small throwaway Jitter2 world; the first scene that
// goes live with a physics world runs a small throwaway scene, on a runtime of its own,
// through bodies, triggers, contacts and queries. Both happen while a scene loads, so the
// cost never lands in play.
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Compline.Engine;

public sealed partial class PhysicsWorld
{
    static readonly object s_warmUpGate = new();
    static bool s_jitterWarm;

    /// <summary>
    /// Compiles Jitter2's stepping, contact and query code by running a throwaway world. Safe
    /// on any thread and done once per process; a host may start it early on a worker thread
    /// (while a splash screen shows) so that creating the first world does not wait for it.
    /// </summary>
    public static void WarmUp()
    {
        lock (s_warmUpGate)
        {
            if (s_jitterWarm) return;
            s_jitterWarm = true;
            WarmUpJitter();
        }
    }

    static void WarmUpJitter()
    {
        using var w = new World();
        w.BroadPhaseFilter = new WarmUpFilter();
        var floor = w.CreateRigidBody();
        floor.AddShape(new BoxShape(20f, 1f, 20f), MassInertiaUpdateMode.Preserve);
        floor.MotionType = MotionType.Static;
        floor.Position = new JVector(0f, -0.5f, 0f);
        var shapes = new RigidBodyShape[]
        {
            new BoxShape(0.5f), new SphereShape(0.3f), new CapsuleShape(0.35f, 1.1f),
            new TransformedShape(new BoxShape(0.4f), new JVector(0f, 0.3f, 0f), JMatrix.CreateRotationY(0.5f)),
        };
        int begins = 0;
        for (int i = 0; i < shapes.Length; i++)
        {
            var b = w.CreateRigidBody();
            b.AddShape(shapes[i], MassInertiaUpdateMode.Preserve);
            b.SetMassInertia(JSymmetricMatrix.Identity, 1f);
            b.Position = new JVector(i * 1.5f, 1f, 0f);
            b.BeginCollide += a => { begins++; ref var d = ref a.Handle.Data; d.Friction = 0.5f; };
            if (i == 1) b.EnableCcd = true;
        }
        var mover = w.CreateRigidBody();
        mover.AddShape(new BoxShape(1f), MassInertiaUpdateMode.Preserve);
        mover.MotionType = MotionType.Kinematic;
        mover.Position = new JVector(-3f, 0.5f, 0f);
        for (int s = 0; s < 40; s++)
        {
            mover.Velocity = new JVector(1f, 0f, 0f);
            w.Step(1f / 50f, multiThread: false);
        }
        var tree = w.DynamicTree;
        tree.RayCast(new JVector(0f, 5f, 0f), new JVector(0f, -1f, 0f), 10f, static p => p is RigidBodyShape, static r => r.Normal.LengthSquared() > 0f, out _, out _, out _);
        tree.SweepCastSphere(0.3f, new JVector(0f, 5f, 0f), new JVector(0f, -1f, 0f), 10f, static p => true, static r => r.Lambda > 0f, out _, out _, out _, out _, out _);
        var box = new BoxSupport(new JVector(1f));
        NarrowPhase.Overlap(box, shapes[0], JQuaternion.Identity, shapes[0].RigidBody!.Orientation, JVector.Zero, shapes[0].RigidBody!.Position);
        NarrowPhase.Overlap(shapes[1], shapes[2], shapes[1].RigidBody!.Orientation, shapes[2].RigidBody!.Orientation, shapes[1].RigidBody!.Position, shapes[2].RigidBody!.Position);
    }

    static int s_engineWarmedUp;

    sealed class WarmUpListener : Component
    {
        public int Heard;
        protected internal override void OnTriggerEnter(Collider other) => Heard++;
        protected internal override void OnTriggerStay(Collider other) => Heard++;
        protected internal override void OnTriggerExit(Collider other) => Heard++;
        protected internal override void OnCollisionEnter(Collision collision) => Heard += collision.ContactCount;
        protected internal override void OnCollisionStay(Collision collision) => Heard += collision.ContactCount;
        protected internal override void OnCollisionExit(Collision collision) => Heard++;
    }

    static void WarmUpEngine()
    {
        if (Interlocked.Exchange(ref s_engineWarmedUp, 1) != 0) return;
        RunEngineWarmUp();
    }

    /// <summary>Runs a small scene on a runtime of its own, then makes the caller's runtime current again.</summary>
    internal static void RunEngineWarmUp()
    {
        var previous = Runtime.CurrentOrNull;
        // In the caller's context, so whatever it logs is in the caller's log.
        var rt = new Runtime(context: previous?.Context ?? RunContext.Process);
        try
        {
            rt.MakeCurrent();
            rt.Scenes.CreateEmpty("PhysicsWarmUp");
            var floor = new GameObject("Floor");
            floor.transform.position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
            floor.AddComponent<WarmUpListener>();

            var zone = new GameObject("Zone");
            zone.transform.position = new Vector3(0f, 1f, 0f);
            var zoneBox = zone.AddComponent<BoxCollider>();
            zoneBox.Size = new Vector3(3f, 2f, 3f);
            zoneBox.IsTrigger = true;
            zone.AddComponent<WarmUpListener>();

            var crate = new GameObject("Crate");
            crate.transform.position = new Vector3(0f, 2f, 0f);
            crate.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
            var part = new GameObject("Part");
            part.transform.SetParent(crate.transform, false);
            part.transform.localPosition = new Vector3(0.3f, 0f, 0f);
            part.AddComponent<SphereCollider>().Radius = 0.2f;
            var crateBody = crate.AddComponent<Rigidbody>();
            crate.AddComponent<WarmUpListener>();

            var player = new GameObject("Player");
            player.transform.position = new Vector3(2f, 1f, 0f);
            var capsule = player.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.35f;
            capsule.Height = 1.8f;
            var playerBody = player.AddComponent<Rigidbody>();
            playerBody.Constraints = RigidbodyConstraints.FreezeRotation;
            player.AddComponent<WarmUpListener>();

            var door = new GameObject("Door");
            door.transform.position = new Vector3(-2f, 1f, 0f);
            door.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 2f, 1f);

            var hits = new List<RaycastHit>();
            var found = new List<Collider>();
            var world = Of(rt);
            for (int i = 0; i < 40; i++)
            {
                playerBody.AddForce(new Vector3(-2f, 0f, 0f), ForceMode.Impulse);
                playerBody.Drag = i % 2 == 0 ? 5f : 0f;
                door.transform.Rotate(new Vector3(0f, 2f, 0f));
                if (i == 10) crateBody.AddForce(new Vector3(0f, 0f, 20f), ForceMode.VelocityChange);
                if (i == 20) { crateBody.IsKinematic = true; zoneBox.Enabled = false; }
                if (i == 25) { crateBody.IsKinematic = false; zoneBox.Enabled = true; crate.transform.position = new Vector3(0f, 1f, 0f); }
                if (i == 30) playerBody.Sleep();
                rt.Frame(Clock.FixedStep);
                world.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, 10f);
                world.RaycastAll(new Vector3(0f, 5f, 0f), -Vector3.UnitY, hits, 10f, Physics.AllLayers, QueryTriggerInteraction.Collide);
                world.SphereCast(player.transform.position, 0.35f, -Vector3.UnitY, out _, 0.6f);
                world.SphereCastAll(player.transform.position, 0.35f, -Vector3.UnitY, hits, 0.6f);
                world.OverlapBox(Vector3.Zero, Vector3.One, Quaternion.Identity, found);
                world.OverlapSphere(Vector3.Zero, 1f, found);
            }
            EngineObject.Destroy(crate);
            rt.Frame(Clock.FixedStep);
            rt.Frame(Clock.FixedStep);
        }
        catch (Exception e)
        {
            Log.Warning($"physics warm-up did not finish: {e.Message}");
        }
        finally
        {
            rt.Shutdown();
            previous?.MakeCurrent();
        }
    }

    sealed class WarmUpFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) => true;
    }
}
