/*
 * Runs rigid bodies through a fixed-step simulation and checks the poses, velocities and sleep
 * state that come out, along with what raycasts find. Each test opens its own TestHost and a new
 * scene, builds objects, changes a body, collider or transform, steps the host and then reads the
 * result. Pose data flows both ways: a simulated body writes to its transform, and a transform
 * moved by the test must reach the physics world by the next step. Most changes are therefore
 * followed by at least one step before they are checked. Walker is a component that drives a
 * capsule the way a player controller would, for the last test.
 */
using System.Numerics;
using Compline.Engine;
using Compline.Testing;

namespace Compline.Engine.Tests.PhysicsSystem;

public class RigidbodyTests
{
    [Fact]
    public void Box_falls_and_comes_to_rest_on_the_floor()
    {
        using var host = new TestHost();
        host.NewScene();
        Build.Floor();
        var box = Build.Box("Crate", new Vector3(0, 3, 0), new Vector3(1, 1, 1), body: true, mass: 8f);
        var rb = box.GetComponent<Rigidbody>()!;

        // 25 steps of 0.02 s are half a second, enough to show that the falling pose reaches the
        // transform before the longer wait for rest.
        host.Steps(25);
        Assert.True(box.transform.position.Y < 3f, "a dynamic body writes its pose to its transform");

        host.Seconds(4);
        // A cube of edge 1 rests with its centre half an edge above the floor, at 0.5, so the
        // range allows 0.02 of sinking or hovering.
        Assert.InRange(box.transform.position.Y, 0.48f, 0.52f);
        Assert.True(rb.Velocity.Length() < 0.05f);
        Assert.True(rb.IsSleeping(), "a body at rest falls asleep");
        host.AssertNoExceptions();
    }

    /// <summary>
    /// Impulse and Force divide by the mass, VelocityChange and Acceleration ignore it; Force and
    /// Acceleration also scale by the step time. At 0.02 s a step, a Force of 100 on mass 2 gives
    /// 100 * 0.02 / 2 = 1, and an Acceleration of 50 gives 50 * 0.02 = 1 whatever the mass of 9.
    /// </summary>
    public static TheoryData<ForceMode, float, float, float> Forces => new()
    {
        // mode, vector, mass, expected velocity change after one step
        { ForceMode.Impulse, 4f, 2f, 2f },
        { ForceMode.Impulse, 5f, 0.5f, 10f },
        { ForceMode.VelocityChange, 3f, 7f, 3f },
        { ForceMode.Force, 100f, 2f, 100f * Clock.FixedStep / 2f },
        { ForceMode.Acceleration, 50f, 9f, 50f * Clock.FixedStep },
    };

    [Theory, MemberData(nameof(Forces))]
    public void Force_modes_change_the_velocity_by_the_expected_amount(ForceMode mode, float amount, float mass, float expected)
    {
        using var host = new TestHost();
        host.NewScene();
        var go = Build.Box("Item", new Vector3(0, 10, 0), new Vector3(0.5f, 0.5f, 0.5f), body: true, mass: mass);
        var rb = go.GetComponent<Rigidbody>()!;
        // With gravity off, the pushed Z axis shows the effect of the force alone.
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        host.Steps(1);

        rb.AddForce(new Vector3(0, 0, amount), mode);
        // AddForce only queues the push: the velocity still reads exactly zero here and changes in
        // the next step.
        Assert.Equal(0f, rb.Velocity.Z);
        host.Steps(1);
        Assert.Equal(expected, rb.Velocity.Z, 3);
    }

    [Fact]
    public void Velocity_set_before_an_impulse_keeps_the_impulse()
    {
        // The controller's jump: zero the vertical velocity, then push up.
        using var host = new TestHost();
        host.NewScene();
        var rb = Build.Box("Player", new Vector3(0, 5, 0), Vector3.One, body: true, mass: 10f).GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        host.Steps(1);
        // The Y values are chosen to expose a lost write. The impulse adds 30 / 10 = 3 to the set
        // -3 and gives 0; if the set velocity overwrote the impulse the result would be -3, and if
        // the impulse replaced the velocity it would be 3.
        rb.Velocity = new Vector3(2, -3, 1);
        rb.AddForce(new Vector3(0, 30, 0), ForceMode.Impulse);
        host.Steps(1);
        Assert.Equal(2f, rb.Velocity.X, 3);
        Assert.Equal(0f + 30f / 10f - 3f, rb.Velocity.Y, 3);
        Assert.Equal(1f, rb.Velocity.Z, 3);
    }

    [Fact]
    public void Linear_drag_slows_the_body_each_step_and_sleep_stops_it_at_once()
    {
        using var host = new TestHost();
        host.NewScene();
        var rb = Build.Capsule("Player", new Vector3(0, 5, 0), 0.35f, 1.8f).GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Drag = 5f;
        rb.Velocity = new Vector3(8, 0, 0);
        host.Steps(1);

        // Drag 5 at 0.02 s a step keeps nine tenths of the velocity each step.
        float v0 = rb.Velocity.X;
        // The ratio is measured from a velocity read after a step, so it does not depend on how
        // the very first step treats the newly set 8.
        host.Steps(1);
        Assert.Equal(v0 * 0.9f, rb.Velocity.X, 3);
        int steps = 0;
        // From about 6.5 at this point, a factor of 0.9 a step needs 18 steps to pass below 1
        // (6.48 * 0.9^18 is about 0.97), which sits inside the range of 15 to 25.
        while (rb.Velocity.Length() >= 1f) { host.Steps(1); steps++; }
        Assert.InRange(steps, 15, 25);
        // Being slow is not enough to fall asleep at once; the body is still awake just below
        // speed 1, and the explicit Sleep call makes the difference.
        Assert.False(rb.IsSleeping());

        rb.Sleep();
        // No step is run between Sleep and these checks, so both the sleep state and the zero
        // velocity must be visible immediately.
        Assert.True(rb.IsSleeping());
        Assert.Equal(Vector3.Zero, rb.Velocity);
        var at = rb.transform.position;
        host.Steps(5);
        // Exact equality is intended: a sleeping body must not drift even by a rounding error over
        // the five steps.
        Assert.Equal(at, rb.transform.position);

        // An impulse wakes it.
        rb.AddForce(new Vector3(0, 0, 2), ForceMode.Impulse);
        host.Steps(2);
        Assert.False(rb.IsSleeping());
        Assert.True(rb.transform.position.Z > at.Z);
    }

    [Fact]
    public void Kinematic_child_follows_its_moving_parent_and_drops_with_its_world_pose()
    {
        using var host = new TestHost();
        host.NewScene();
        Build.Floor();
        var hands = new GameObject("Hands");
        hands.transform.position = new Vector3(0, 2, 0);
        var item = Build.Box("Axe", new Vector3(3, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f), body: true);
        var rb = item.GetComponent<Rigidbody>()!;
        // The box is 0.5 high and starts at 0.25, so it already stands on the floor and is an
        // ordinary dynamic body before it is picked up.
        host.Steps(5);

        // Picked: frozen, kinematic, no gravity, collider off, parented to the hands.
        rb.Constraints = RigidbodyConstraints.FreezeAll;
        rb.IsKinematic = true;
        rb.UseGravity = false;
        item.GetComponent<BoxCollider>()!.Enabled = false;
        item.transform.SetParent(hands.transform);
        // The local pose is set after parenting, so it is read relative to the hands; set earlier,
        // it would have been a world pose.
        item.transform.localPosition = new Vector3(0.3f, -0.2f, 0.5f);
        item.transform.localRotation = Rotation.Euler(0, 45, 0);

        // Moves the parent alone, 1.5 along X, 0.6 along Z and 90 degrees round in total. The
        // item's own transform is never written here, so the body has to pick up the inherited
        // motion in every step.
        for (int i = 0; i < 30; i++)
        {
            hands.transform.position += new Vector3(0.05f, 0, 0.02f);
            hands.transform.Rotate(new Vector3(0, 3, 0));
            host.Steps(1);
            Assert.True(Vector3.Distance(rb.Position, item.transform.position) < 1e-3f, "the body keeps up with its carried transform");
        }
        Assert.True(JitterNear(rb.Rotation, item.transform.rotation));

        // Dropped: un-parented, dynamic again, collider on.
        var dropAt = item.transform.position;
        // Un-parenting has to keep the world pose; if the local offset were taken as the new world
        // position, the item would jump back near the origin.
        item.transform.SetParent(null);
        rb.IsKinematic = false;
        rb.UseGravity = true;
        rb.Constraints = RigidbodyConstraints.None;
        item.GetComponent<BoxCollider>()!.Enabled = true;
        host.Steps(1);
        // Height is left out of the comparison because gravity is back on and may already have
        // moved the item down.
        Assert.True(Vector3.Distance(new Vector3(dropAt.X, 0, dropAt.Z), new Vector3(item.transform.position.X, 0, item.transform.position.Z)) < 1e-3f);
        // The hands moved 0.05 a step, which is 2.5 m/s along X at 0.02 s a step. That carrying
        // speed must not turn into velocity when the body becomes dynamic.
        Assert.True(MathF.Abs(rb.Velocity.X) < 1e-3f && MathF.Abs(rb.Velocity.Z) < 1e-3f, "dropping adds no sideways velocity");
        host.Seconds(2);
        Assert.InRange(item.transform.position.Y, 0.2f, 0.3f);
        host.AssertNoExceptions();
    }

    /// <summary>
    /// Takes the absolute value because a quaternion and its negation describe the same rotation. A
    /// dot product of 0.9999 allows about 1.6 degrees between the two.
    /// </summary>
    static bool JitterNear(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.9999f;

    /// <summary>
    /// Each stage starts from the height reached by the first ten steps, so a body that was rebuilt
    /// at its spawn height of 5 would be noticed.
    /// </summary>
    [Fact]
    public void Changing_settings_at_run_time_keeps_the_body_in_place()
    {
        using var host = new TestHost();
        host.NewScene();
        var go = Build.Box("Item", new Vector3(0, 5, 0), Vector3.One, body: true);
        var rb = go.GetComponent<Rigidbody>()!;
        host.Steps(10);
        var y = go.transform.position.Y;
        Assert.True(y < 5f);

        rb.IsKinematic = true;
        host.Steps(10);
        Assert.Equal(y, go.transform.position.Y, 4);

        rb.IsKinematic = false;
        rb.UseGravity = false;
        host.Steps(10);
        // Gravity is off, so only leftover speed could move the body; the fall from before the
        // kinematic stage must not resume.
        Assert.Equal(y, go.transform.position.Y, 3);

        rb.UseGravity = true;
        // Gravity is on again but the Y axis is locked, so the constraint alone has to hold the
        // height.
        rb.Constraints = RigidbodyConstraints.FreezePositionY;
        host.Steps(10);
        Assert.Equal(y, go.transform.position.Y, 3);

        rb.Constraints = RigidbodyConstraints.None;
        host.Steps(10);
        Assert.True(go.transform.position.Y < y - 0.01f);
    }

    [Fact]
    public void Moving_a_dynamic_body_by_its_transform_places_it_there()
    {
        using var host = new TestHost();
        host.NewScene();
        var go = Build.Box("Item", new Vector3(0, 5, 0), Vector3.One, body: true);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        host.Steps(2);
        // Writes the transform of a simulated body. The step must take this as the new pose and
        // not overwrite it with the pose the body had before.
        go.transform.position = new Vector3(10, 1, -4);
        host.Steps(1);
        Assert.True(Vector3.Distance(new Vector3(10, 1, -4), rb.Position) < 1e-4f);
        // Casting down at the new place checks that queries find the collider there too, not just
        // that the body reports the new position.
        Assert.True(Physics.Raycast(new Vector3(10, 10, -4), -Vector3.UnitY, out var hit));
        Assert.Same(rb, hit.Rigidbody);
    }

    [Fact]
    public void Animated_static_collider_follows_its_transform_and_pushes_a_body_in_its_way()
    {
        using var host = new TestHost();
        host.NewScene();
        Build.Floor();
        var door = Build.Box("Door", new Vector3(-2, 1, 0), new Vector3(0.2f, 2, 1));
        var crate = Build.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, body: true);
        host.Seconds(1);

        // The door travels 60 * 0.05 = 3, from x = -2 to x = 1. Its front face starts 1.4 short of
        // the crate, so they meet after about 28 steps and the rest is pushing.
        for (int i = 0; i < 60; i++)
        {
            door.transform.position += new Vector3(0.05f, 0, 0);
            host.Steps(1);
        }
        Assert.True(Physics.Raycast(new Vector3(door.transform.position.X, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(door.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Null(hit.Rigidbody);
        // Touching centres are 0.1 + 0.5 = 0.6 apart, so a gap above 0.5 means that the crate was
        // pushed along and not passed through.
        Assert.True(crate.transform.position.X > door.transform.position.X + 0.5f, "the moving door pushed the crate ahead of it");
        Assert.True(door.GetComponent<BoxCollider>()!.IsStaticSolid);
        host.AssertNoExceptions();
    }

    [Fact]
    public void A_static_collider_at_rest_for_long_still_follows_when_an_object_above_it_moves()
    {
        // Resting statics are not looked at each step; a move anywhere above one must still reach it.
        using var host = new TestHost();
        host.NewScene();
        var house = new GameObject("House");
        var room = new GameObject("Room");
        room.transform.SetParent(house.transform, false);
        var shelf = Build.Box("Shelf", new Vector3(0, 1, 0), new Vector3(1, 0.2f, 1), parent: room.transform);
        var other = Build.Box("Other", new Vector3(10, 1, 0), new Vector3(1, 0.2f, 1));
        // The long wait lets the shelf count as resting, so the later move cannot be noticed
        // merely because the collider is still new.
        host.Seconds(2);
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var before));
        Assert.Same(shelf.GetComponent<BoxCollider>(), before.Collider);

        // Only the grandparent moves; neither the shelf nor the room is written to, so the change
        // has to travel down two levels.
        house.transform.position = new Vector3(0, 0, 4);
        host.Steps(1);
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f));
        Assert.True(Physics.Raycast(new Vector3(0, 5, 4), -Vector3.UnitY, out var after));
        Assert.Same(shelf.GetComponent<BoxCollider>(), after.Collider);
        // The top of the shelf is its centre at 1 plus half its height of 0.2, which is 1.1.
        Assert.Equal(1.1f, after.Point.Y, 3);
        // Taken out of the world and put back, it is looked at again where it now stands.
        shelf.SetActive(false);
        // The house moves while the shelf is inactive, so the shelf must take its current world
        // pose when it comes back.
        house.transform.position = new Vector3(0, 0, 8);
        shelf.SetActive(true);
        host.Steps(1);
        room.transform.localPosition = new Vector3(2, 0, 0);
        host.Steps(1);
        Assert.True(Physics.Raycast(new Vector3(2, 5, 8), -Vector3.UnitY, out var moved));
        Assert.Same(shelf.GetComponent<BoxCollider>(), moved.Collider);
        Assert.True(Physics.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY, out var still));
        Assert.Same(other.GetComponent<BoxCollider>(), still.Collider);
        host.AssertNoExceptions();
    }

    [Fact]
    public void Colliders_below_a_body_form_one_compound_with_the_centre_of_mass_between_them()
    {
        using var host = new TestHost();
        host.NewScene();
        Build.Floor();
        var root = new GameObject("Dumbbell");
        root.transform.position = new Vector3(0, 3, 0);
        var rb = root.AddComponent<Rigidbody>();
        Build.Box("Left", new Vector3(-1, 3, 0), new Vector3(0.5f, 0.5f, 0.5f), parent: root.transform);
        Build.Box("Right", new Vector3(1, 3, 0), new Vector3(0.5f, 0.5f, 0.5f), parent: root.transform);
        // The compound is read after a step, since the child colliders were added after the body.
        host.Steps(1);
        // The body stands near y = 3, so a value near zero shows that the centre is given relative
        // to the body: two equal boxes at -1 and 1 balance at 0.
        Assert.True(rb.CenterOfMass.Length() < 1e-4f);
        Assert.True(Physics.Raycast(new Vector3(1, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(rb, hit.Rigidbody);
        // A hit reports the body's transform, while its Collider still names the child box that
        // was struck.
        Assert.Same(root.transform, hit.Transform);
        Assert.Equal("Right", hit.Collider.gameObject.Name);

        host.Seconds(3);
        Assert.InRange(root.transform.position.Y, 0.2f, 0.3f);
        Assert.InRange(root.transform.position.X, -0.05f, 0.05f);
        host.AssertNoExceptions();
    }

    [Fact]
    public void Removing_the_body_leaves_its_colliders_static()
    {
        using var host = new TestHost();
        host.NewScene();
        var go = Build.Box("Item", new Vector3(0, 5, 0), Vector3.One, body: true);
        host.Steps(5);
        EngineObject.Destroy(go.GetComponent<Rigidbody>());
        // The removal gets two steps to take effect before the height is recorded, so a last bit
        // of falling does not spoil the exact comparison below.
        host.Steps(2);
        var y = go.transform.position.Y;
        host.Steps(20);
        Assert.Equal(y, go.transform.position.Y);
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Null(hit.Rigidbody);
        Assert.True(go.GetComponent<BoxCollider>()!.IsStaticSolid);
    }

    /// <summary>What the first-person controller does each fixed step, reduced to the physics it asks for.</summary>
    sealed class Walker : Component
    {
        public Vector3 Input;
        /// <summary>
        /// Used both as the speed limit and as the size of the impulse: at mass 10 each push adds 8
        /// / 10 = 0.8 m/s.
        /// </summary>
        public float TargetSpeed = 8f;
        public float TurnPerFrame;
        Rigidbody _rb = null!;
        CapsuleCollider _capsule = null!;
        public bool Grounded;

        protected internal override void Start() { _rb = GetComponent<Rigidbody>()!; _capsule = GetComponent<CapsuleCollider>()!; }

        /// <summary>
        /// Turns the transform in the frame update while physics moves the same object, so the pose
        /// written back by the body must not undo the turn.
        /// </summary>
        protected internal override void Update() => transform.Rotate(new Vector3(0, TurnPerFrame, 0));

        protected internal override void FixedUpdate()
        {
            // Distance from the capsule's centre to the centre of its lower cap, plus a margin of
            // 0.01. For height 1.8 and radius 0.35 that is 0.9 - 0.35 + 0.01 = 0.56.
            float reach = _capsule.Height / 2f - _capsule.Radius + 0.01f;
            Grounded = Physics.SphereCast(transform.position, _capsule.Radius, -Vector3.UnitY, out _, reach, Physics.AllLayers, QueryTriggerInteraction.Ignore);
            // The zero test also protects Normalize, which would give NaN for a zero vector.
            // Comparing squared lengths avoids a square root.
            if (Input != Vector3.Zero && _rb.Velocity.LengthSquared() < TargetSpeed * TargetSpeed)
                _rb.AddForce(Vector3.Normalize(Input) * TargetSpeed, ForceMode.Impulse);
            if (Grounded)
            {
                _rb.Drag = 5f;
                // Drag alone only shrinks the speed by a tenth a step and never reaches zero, so
                // the last of the motion is cut off by sleeping. From 8 m/s the limit of 1 is
                // reached after about 20 steps, or 0.4 s.
                if (Input == Vector3.Zero && _rb.Velocity.Length() < 1f) _rb.Sleep();
            }
            else _rb.Drag = 0f;
        }
    }

    [Fact]
    public void Capsule_pushed_by_impulses_walks_while_turning_and_is_put_to_sleep_when_the_input_stops()
    {
        using var host = new TestHost();
        host.NewScene();
        Build.Floor();
        var player = Build.Capsule("Player", new Vector3(0, 0.9f, 0), 0.35f, 1.8f);
        player.GetComponent<Rigidbody>()!.Mass = 10f;
        var walker = player.AddComponent<Walker>();
        // Gives Start time to fetch the components and FixedUpdate time to find the floor before
        // any input is set.
        host.Seconds(0.5);
        Assert.True(walker.Grounded);

        walker.Input = Vector3.UnitZ;
        walker.TurnPerFrame = 2f;
        host.Seconds(2);
        var rb = player.GetComponent<Rigidbody>()!;
        Assert.True(player.transform.position.Z > 3f, $"walked to {player.transform.position}");
        Assert.InRange(player.transform.position.Y, 0.85f, 0.92f);
        Assert.True(walker.Grounded);
        Assert.True(rb.Velocity.Length() > 2f);
        Assert.True(Rotation.Angle(player.transform.rotation, Quaternion.Identity) > 30f, "the turn written to the transform stays");

        walker.Input = Vector3.Zero;
        walker.TurnPerFrame = 0f;
        host.Seconds(1);
        Assert.True(rb.IsSleeping());
        var at = player.transform.position;
        host.Seconds(0.5);
        // The walker keeps running and calling Sleep during this half second, and the position
        // must still stay exactly the same.
        Assert.Equal(at, player.transform.position);
        host.AssertNoExceptions();
    }
}
