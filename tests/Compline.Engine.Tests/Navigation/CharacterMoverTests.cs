/*
 * Tests CharacterMover, which turns a requested velocity into facing, animation parameters and
 * movement. Who moves the body depends on what else is on the object: the mover itself when it is
 * alone, the NavMeshAgent when there is one, or physics when there is a Rigidbody. Move is called
 * before each frame in the loops, as a controlling script would do it, and the results are read
 * from the transform and the animator.
 */
using System.Numerics;
using Compline.Engine;
using Compline.Testing;

namespace Compline.Engine.Tests.Navigation;

public class CharacterMoverTests
{
    /// <summary>
    /// Builds a mover with an animator but no agent or rigid body. The caller owns the returned
    /// host and must dispose it.
    /// </summary>
    static (TestHost host, CharacterMover mover, Animator anim) Rig()
    {
        var host = new TestHost();
        host.NewScene();
        var c = new AnimatorController("Nun");
        // The tests read the mover's output back through these two parameters, so the names must
        // match those it writes.
        c.AddParameter("Forward", AnimatorControllerParameterType.Float);
        c.AddParameter("Turn", AnimatorControllerParameterType.Float);
        c.AddLayer("Base").AddState("Locomotion");
        var go = new GameObject("Nun");
        var anim = go.AddComponent<Animator>();
        anim.runtimeAnimatorController = c;
        var mover = go.AddComponent<CharacterMover>();
        return (host, mover, anim);
    }

    /// <summary>
    /// Speed is the length of the velocity, so (-2, -2) is about 2.83 m/s and, like 3 m/s, gives
    /// the upper value 1.
    /// </summary>
    [Theory]
    // Velocity x, z; expected "Forward" once settled (walk 0.5, run 1).
    [InlineData(0.5f, 0f, 0.5f)]
    [InlineData(0f, 3f, 1f)]
    [InlineData(-2f, -2f, 1f)]
    public void Move_turns_the_body_toward_the_velocity_and_drives_the_locomotion_at_that_speed(float vx, float vz, float forward)
    {
        var (host, mover, anim) = Rig();
        using var _ = host;
        var v = new Vector3(vx, 0, vz);
        for (int i = 0; i < 120; i++) { mover.Move(v, false, false); host.Frame(); }
        var face = mover.transform.forward;
        // A dot product above 0.999 means within about 2.6 degrees of the direction of travel.
        Assert.True(Vector3.Dot(face, Vector3.Normalize(v)) > 0.999f, $"faces {face}");
        Assert.Equal(forward, anim.GetFloat("Forward"), 2);
        Assert.Equal(0f, anim.GetFloat("Turn"), 2);
        // Without an agent the mover moves the body itself: two seconds at v.
        Assert.True(Vector3.Distance(mover.transform.position, v * 2f) < 0.1f * v.Length() + 0.05f, $"at {mover.transform.position}");
    }

    [Fact]
    public void The_turn_is_limited_by_the_turn_rate_and_shows_in_Turn()
    {
        var (host, mover, anim) = Rig();
        using var _ = host;
        // Standing start, target behind: at 180..360 degrees a second a quarter second turns well under 180.
        for (int i = 0; i < 15; i++) { mover.Move(new Vector3(0, 0, -0.2f), false, false); host.Frame(); }
        float yaw = mover.transform.eulerAngles.Y;
        // A quarter second at 180 to 360 degrees a second gives 45 to 90 degrees. With the target
        // straight behind, either way round is valid, hence the mirrored second range.
        Assert.True(yaw > 30f && yaw < 150f || yaw > 210f && yaw < 330f, $"yaw {yaw}");
        Assert.True(MathF.Abs(anim.GetFloat("Turn")) > 0.5f);
    }

    [Fact]
    public void A_zero_velocity_stands_the_body_still()
    {
        var (host, mover, anim) = Rig();
        using var _ = host;
        for (int i = 0; i < 60; i++) { mover.Move(new Vector3(1, 0, 0), false, false); host.Frame(); }
        var at = mover.transform.position;
        var facing = mover.transform.rotation;
        for (int i = 0; i < 60; i++) { mover.Move(Vector3.Zero, false, false); host.Frame(); }
        // Exact equality: not even the first frame with zero velocity may let the body coast or
        // turn.
        Assert.Equal(at, mover.transform.position);
        Assert.Equal(facing, mover.transform.rotation);
        Assert.Equal(0f, anim.GetFloat("Forward"), 3);
    }

    [Fact]
    public void With_an_agent_moving_the_body_the_mover_only_turns_and_animates_it()
    {
        using var host = new TestHost();
        host.NewScene();
        NavWorlds.WallAndStair(withStair: false);
        NavMesh.Rebuild();
        var go = new GameObject("Nun");
        go.transform.position = new Vector3(2, 0, 2);
        var agent = go.AddComponent<NavMeshAgent>();
        // Turning is left to the mover; otherwise agent and mover would both write the rotation.
        agent.updateRotation = false;
        agent.speed = 0.5f;
        var mover = go.AddComponent<CharacterMover>();
        host.Frame();
        agent.SetDestination(new Vector3(6, 0, 2));
        // 240 frames are 4 s, and 0.5 m/s from x = 2 ends near x = 4. If the mover added its own
        // step as well, the body would end near 6.
        for (int i = 0; i < 240; i++) { mover.Move(agent.desiredVelocity, false, false); host.Frame(); }
        // The agent's speed over four seconds (less the start): well under what moving twice would give.
        Assert.InRange(go.transform.position.X, 3.7f, 4.05f);
        Assert.True(Vector3.Dot(go.transform.forward, Vector3.UnitX) > 0.99f);
        Assert.Equal(0.5f, mover.forwardAmount, 2);
    }

    [Fact]
    public void A_dynamic_body_is_moved_by_its_velocity_keeps_falling_and_jumps_from_the_ground()
    {
        using var host = new TestHost();
        host.NewScene();
        var floor = new GameObject("Floor");
        // The box is 1 m thick, so a centre at -0.5 puts its top at y = 0.
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        var go = new GameObject("Body");
        go.transform.position = new Vector3(0, 0.5f, 0);
        var capsule = go.AddComponent<CapsuleCollider>();
        // A centre at half the height puts the capsule's bottom at the object's origin, so
        // position.Y reads directly as height above the floor.
        capsule.Radius = 0.35f; capsule.Height = 1.8f; capsule.Center = new Vector3(0, 0.9f, 0);
        var rb = go.AddComponent<Rigidbody>();
        // Keeps physics from tipping the capsule over.
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        var mover = go.AddComponent<CharacterMover>();
        host.Seconds(1);
        Assert.InRange(go.transform.position.Y, -0.05f, 0.05f);
        for (int i = 0; i < 60; i++) { mover.Move(new Vector3(1, 0, 0), false, false); host.Frame(); }
        Assert.InRange(go.transform.position.X, 0.85f, 1.1f);
        Assert.True(mover.isGrounded);
        // The last argument asks for the jump. It is given once, and the body then rises on its
        // own velocity without further Move calls.
        mover.Move(Vector3.Zero, false, true);
        host.Seconds(0.2);
        Assert.True(go.transform.position.Y > 0.5f, $"jumped to {go.transform.position.Y}");
        // Zero velocity is requested throughout the fall, so Move must leave the vertical speed
        // alone for the body to be back on the floor after 2 s.
        for (int i = 0; i < 120; i++) { mover.Move(Vector3.Zero, false, false); host.Frame(); }
        Assert.InRange(go.transform.position.Y, -0.05f, 0.05f);
        host.AssertNoExceptions();
    }
}
