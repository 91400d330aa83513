// The first step of a Jitter2 world costs tens of milliseconds of JIT work. Creating the
// first physics world of the process (during scene loading) runs a small throwaway world
// through the same paths the game uses, so that cost never lands in play.
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Compline.Engine;

public sealed partial class PhysicsWorld
{
    static int s_warmedUp;

    static void WarmUp()
    {
        if (Interlocked.Exchange(ref s_warmedUp, 1) != 0) return;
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

    sealed class WarmUpFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) => true;
    }
}
