/*
 * Tests NavMeshAgent against small worlds built from boxes: path following, warping, blocked
 * routes, outside moves and border sliding. Setup bakes the mesh and places one agent; each test
 * then gives it a destination and advances frames until a condition holds or a time limit runs
 * out. A destination is only a request, and its path appears in a later frame, so path state has
 * to be read after stepping the host.
 */
using System.Numerics;
using Compline.Engine;
using Compline.Testing;

namespace Compline.Engine.Tests.Navigation;

public class NavMeshAgentTests
{
    /// <summary>
    /// The order matters: geometry is built and baked before the agent exists, and configure runs
    /// before its first frame. The caller must dispose the returned host.
    /// </summary>
    static (TestHost host, NavMeshAgent agent) Setup(Action build, Vector3 at, Action<NavMeshAgent>? configure = null)
    {
        var host = new TestHost();
        host.NewScene();
        build();
        NavMesh.Rebuild();
        var go = new GameObject("Walker");
        go.transform.position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.speed = 2f;
        configure?.Invoke(agent);
        host.Frame();
        return (host, agent);
    }

    /// <summary>
    /// Distance in the floor plane only, so a difference in height does not count.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    public void An_agent_walks_around_the_wall_and_stops_within_the_stopping_distance(float stoppingDistance)
    {
        var (host, agent) = Setup(() => NavWorlds.WallAndStair(withStair: false), new Vector3(2, 0, 2), a => a.stoppingDistance = stoppingDistance);
        using var _ = host;
        var goal = new Vector3(2, 0, 9);
        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.pathPending);
        // Infinity while the path is pending keeps a "distance is small" test from passing before
        // there is a path.
        Assert.Equal(float.PositiveInfinity, agent.remainingDistance);
        host.Frame();
        Assert.False(agent.pathPending);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
        float minWallDistance = float.PositiveInfinity;
        host.Until(() =>
        {
            var p = agent.transform.position;
            // Distance to the wall's rectangle, x 0..8 and z 5.9..6.1, zero on an axis where the
            // point lies within it. At (2, 0, 5) dx is 0 and dz is 0.9, so the distance is 0.9.
            float dx = MathF.Max(0, p.X - 8f), dz = MathF.Max(0, MathF.Max(5.9f - p.Z, p.Z - 6.1f));
            minWallDistance = MathF.Min(minWallDistance, MathF.Sqrt(dx * dx + dz * dz));
            // Both conditions are needed: the agent can be within the stopping distance and still
            // be slowing down.
            return agent.remainingDistance <= stoppingDistance + 1e-3f && agent.velocity.Length() < 1e-3f;
        }, 30, "arrival");
        var end = agent.transform.position;
        // Bounded on both sides: with a stopping distance of 1.5 the agent must end 1.45 to 1.55 m
        // from the goal, neither short of it nor too close.
        Assert.InRange(Flat(end, goal), stoppingDistance - 0.05f, stoppingDistance + 0.05f);
        Assert.True(minWallDistance > 0.2f, $"came within {minWallDistance} of the wall");
        // Arrived agents stay put.
        host.Seconds(1);
        Assert.True(Vector3.Distance(end, agent.transform.position) < 1e-3f);
        Assert.Equal(Vector3.Zero, agent.desiredVelocity);
        host.AssertNoExceptions();
    }

    [Fact]
    public void An_agent_climbs_the_stair_and_follows_the_floor_height()
    {
        var (host, agent) = Setup(() => NavWorlds.WallAndStair(), new Vector3(2, 0, 2));
        using var _ = host;
        agent.SetDestination(new Vector3(10.5f, 3, 8));
        host.Until(() => agent.remainingDistance < 0.01f, 30, "top of the stair");
        Assert.True(MathF.Abs(agent.transform.position.Y - 3f) < 0.05f, $"at {agent.transform.position}");
    }

    [Fact]
    public void Warp_places_the_agent_at_once_and_drops_its_path()
    {
        var (host, agent) = Setup(() => NavWorlds.WallAndStair(withStair: false), new Vector3(2, 0, 2));
        using var _ = host;
        agent.SetDestination(new Vector3(2, 0, 9));
        host.Seconds(0.5);
        Assert.True(agent.Warp(new Vector3(10, 0, 10)));
        Assert.Equal(new Vector3(10, 0, 10), agent.transform.position);
        Assert.False(agent.hasPath);
        // Extra frames would reveal an old path still pulling the agent away.
        host.Frame(10);
        Assert.True(Vector3.Distance(new Vector3(10, 0, 10), agent.transform.position) < 1e-4f);
        // Off the mesh (inside the wall) the agent lands on the nearest mesh point; far from any mesh it stays.
        Assert.True(agent.Warp(new Vector3(4, 0, 6)));
        Assert.True(Flat(agent.transform.position, new Vector3(4, 0, 6)) < 0.6f);
        var before = agent.transform.position;
        Assert.False(agent.Warp(new Vector3(50, 0, 50)));
        Assert.Equal(before, agent.transform.position);
    }

    [Fact]
    public void An_unreachable_destination_leads_to_the_nearest_reachable_point_until_the_door_opens()
    {
        // Assigned by the build callback, which Setup runs before it returns.
        GameObject door = null!;
        var (host, agent) = Setup(() => door = NavWorlds.TwoRoomsWithDoor(), new Vector3(2, 0, 3));
        using var _ = host;
        agent.SetDestination(new Vector3(10, 0, 3));
        // hasPath is required as well, so that the wait ends at the end of a real path.
        host.Until(() => agent.remainingDistance < 1e-3f && agent.hasPath, 20, "partial end");
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.pathStatus);
        var stop = agent.transform.position;
        Assert.InRange(stop.X, 4.5f, 6f);
        Assert.InRange(stop.Z, 2.5f, 3.5f);
        // No new destination is given: the agent has to notice the opened way and replan by
        // itself.
        door.SetActive(false);
        host.Until(() => Flat(agent.transform.position, new Vector3(10, 0, 3)) < 0.01f, 20, "through the opened door");
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
    }

    [Fact]
    public void Position_and_rotation_updates_can_be_switched_off()
    {
        var (host, agent) = Setup(() => NavWorlds.WallAndStair(withStair: false), new Vector3(2, 0, 2), a => { a.updatePosition = false; });
        using var _ = host;
        var start = agent.transform.position;
        agent.SetDestination(new Vector3(6, 0, 2));
        host.Seconds(1);
        Assert.Equal(start, agent.transform.position);
        // At 2 m/s from x = 2 the agent could be at most near 4 after a second; 3 leaves room for
        // getting up to speed.
        Assert.True(agent.nextPosition.X > 3f, "the simulated position moves");
        Assert.True(agent.desiredVelocity.X > 1f);

        agent.updatePosition = true;
        agent.updateRotation = false;
        // Rotation updates were on during the first second, so the facing is reset to have a known
        // value to compare with.
        agent.transform.rotation = Quaternion.Identity;
        host.Seconds(0.5);
        Assert.Equal(Quaternion.Identity, agent.transform.rotation);
        agent.updateRotation = true;
        // At this rate even a half turn takes only 0.5 s, well within the second that follows.
        agent.angularSpeed = 360f;
        agent.SetDestination(new Vector3(1, 0, 2));
        host.Seconds(1);
        // Facing the way it walks (-x): yaw 270.
        Assert.InRange(agent.transform.eulerAngles.Y, 260f, 280f);
    }

    [Fact]
    public void A_move_made_by_something_else_is_taken_over_and_snapped_onto_the_mesh()
    {
        var (host, agent) = Setup(() => NavWorlds.WallAndStair(withStair: false), new Vector3(2, 0, 2));
        using var _ = host;
        agent.SetDestination(new Vector3(2, 0, 9));
        host.Seconds(0.3);
        // Into the wall: the agent comes back out onto the mesh and keeps going.
        agent.transform.position = new Vector3(4, 1, 6);
        host.Frame();
        var p = agent.transform.position;
        // The wall's centre line is z = 6, so the agent must be clear of it on either side, and
        // the 1 m of added height must be gone.
        Assert.True(MathF.Abs(p.Z - 6f) > 0.3f && MathF.Abs(p.Y) < 0.01f, $"at {p}");
        // The destination set before the interruption still applies.
        host.Until(() => Flat(agent.transform.position, new Vector3(2, 0, 9)) < 0.01f, 30, "arrival");
    }

    [Fact]
    public void Moving_into_a_wall_slides_along_the_border_of_the_mesh()
    {
        var (host, agent) = Setup(() => NavWorlds.WallAndStair(withStair: false), new Vector3(2, 0, 5));
        using var _ = host;
        // Diagonally into the wall (which runs along x): the z part is stopped, the x part goes on.
        for (int i = 0; i < 20; i++) agent.Move(new Vector3(0.1f, 0, 0.1f));
        // Twenty moves ask for 2 m on each axis. x goes from 2 to 4 in full, while z stops near
        // the mesh border short of the wall. No frame runs in between, so Move acts at once.
        var p = agent.transform.position;
        Assert.InRange(p.Z, 5.3f, 5.7f);
        Assert.InRange(p.X, 3.9f, 4.1f);
        Assert.True(NavMesh.Raycast(new Vector3(2, 0, 5), new Vector3(2, 0, 7), out var hit, NavMesh.AllAreas));
        // Raycast returns true when the way is blocked; the normal points back toward the side the
        // ray came from, here -z.
        Assert.True(hit.normal.Z < -0.9f && hit.position.Z < 5.9f, $"{hit.position} {hit.normal}");
        // This line stays on open floor in front of the wall, so nothing is hit.
        Assert.False(NavMesh.Raycast(new Vector3(2, 0, 5), new Vector3(6, 0, 4), out hit, NavMesh.AllAreas));
    }

    [Fact]
    public void SetDestination_on_an_agent_away_from_any_mesh_fails()
    {
        var (host, agent) = Setup(() => NavWorlds.WallAndStair(withStair: false), new Vector3(40, 0, 40));
        using var _ = host;
        Assert.False(agent.isOnNavMesh);
        // The refusal shows both in the return value and in a log line naming the object.
        Assert.False(agent.SetDestination(new Vector3(2, 0, 2)));
        Assert.True(Log.Sink.Contains("NavMeshAgent on Walker is not close enough to the navigation mesh"));
    }
}
