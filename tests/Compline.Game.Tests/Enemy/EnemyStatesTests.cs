// The nun's start-up, her state routine and its handlers: patrol, investigate, chase, attack.
using System.Numerics;
using Compline.Engine;

namespace Compline.Game.Tests.Enemy;

/// <summary>
/// Many tests write state and target straight into her sight component, to enter a handler without
/// staging a sighting. Sight rays and zone events can overwrite the state during a step, so where
/// the player stands matters even then.
/// </summary>
public class EnemyStatesTests
{
    [Fact]
    public void Start_up_places_her_at_the_first_point_and_the_first_handler_runs_a_frame_later()
    {
        var route = new[] { new Vector3(3, 0, 2), new Vector3(-3, 0, 2) };
        using var w = new NunWorld(route, nunActive: false);
        w.Sight.patrolSpeed = 0.75f;
        // Her speed before start-up shows whether a handler has run: it is unchanged after the
        // first step, and the patrol handler sets 0.75 in the second.
        float defaultSpeed = w.Agent.speed;
        // Away from the route, so that finding her at the first point proves start-up moved her.
        w.Nun.transform.position = new Vector3(5, 0, 5);
        w.Nun.SetActive(true);

        // Start-up runs before her first frame; no handler runs in that frame.
        w.Step();
        Assert.True(w.Sight.alive);
        Assert.Equal(EnemySightNew.states.PATROL, w.Sight.state);
        Assert.Same(w.Route[0], w.Sight.waypoints[0]);
        Assert.Same(w.Route[1], w.Sight.waypoints[1]);
        Assert.Equal(route[0].X, w.Nun.transform.position.X, 3);
        Assert.Equal(route[0].Z, w.Nun.transform.position.Z, 3);
        Assert.Equal(EnemySightNew.EyeHeight, w.Sight.heightMultiplier);
        Assert.Same(w.Player.GetComponent<Collider>(), w.Sight.playercol);
        Assert.Same(w.Zone, w.Sight.col);
        Assert.True(w.Agent.updatePosition);
        Assert.False(w.Agent.updateRotation);
        Assert.Equal(defaultSpeed, w.Agent.speed);

        w.Step();
        Assert.Equal(0.75f, w.Agent.speed);
        w.Host.AssertNoExceptions();
    }

    [Fact]
    public void Starting_her_again_keeps_one_routine_and_the_patrol_index()
    {
        var route = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 5), new Vector3(5, 0, 5) };
        using var w = new NunWorld(route);
        w.Step(3);
        // She starts on point 0, which counts as reached at once, so the index is already 1.
        Assert.Equal(1, w.Sight.WayPointIndex);
        w.Sight.state = EnemySightNew.states.CHASE;
        w.Sight.target = w.Player;

        // The level countdown re-spawns her: activate, then start-up.
        w.Sight.StartUp();
        Assert.Equal(EnemySightNew.states.PATROL, w.Sight.state);
        Assert.Equal(1, w.Sight.WayPointIndex);
        Assert.Equal(0f, w.Nun.transform.position.Z, 3);
        // One routine: a second one would run the chase handler twice a frame.
        w.Step();
        w.Sight.state = EnemySightNew.states.CHASE;
        w.Step();
        int before = w.Sight.ChaseFrames;
        w.Step();
        Assert.Equal(before + 1, w.Sight.ChaseFrames);
        w.Host.AssertNoExceptions();
    }

    [Theory]
    [InlineData(0, "waypoints has no entries")]
    [InlineData(3, "has 2 patrol points, waypoints needs 3")]
    public void Start_up_without_what_it_needs_says_so_and_starts_nothing(int waypoints, string problem)
    {
        // The array's length tells start-up how many patrol points to take from the route. With
        // two points in the route, a length of 0 gives nothing to walk and a length of 3 asks for
        // one too many.
        using var w = new NunWorld(new[] { Vector3.Zero, new Vector3(0, 0, 3) }, nunActive: false,
            configure: x => x.Sight.waypoints = new GameObject[waypoints]);
        w.Nun.SetActive(true);
        w.Step(2);
        // A failed start-up logs an error and leaves alive false, but her object stays active.
        Assert.False(w.Sight.alive);
        Assert.True(w.Nun.activeSelf);
        Assert.Contains(Log.Sink.DistinctLines(), l => l.Level == LogLevel.Error && l.Text.Contains(problem));
    }

    [Fact]
    public void Start_up_reads_the_route_group_of_the_stored_activity()
    {
        using var w = new NunWorld(new[] { Vector3.Zero }, nunActive: false, activity: 1, configure: x =>
        {
            // A second route group at index 1, matching the stored activity of 1. Index 0 keeps
            // the world's own route, so reading the wrong group would put her at the origin.
            var other = new GameObject("Route1");
            var point = new GameObject("Point0");
            point.transform.SetParent(other.transform, false);
            // Set after parenting, and as a world position, so the point lies at (-4, 0, 3)
            // whatever its parent's place.
            point.transform.position = new Vector3(-4, 0, 3);
            x.Sight.butcherSpawnPoints = new[] { x.Sight.butcherSpawnPoints[0], other };
        });
        w.Nun.SetActive(true);
        w.Step();
        Assert.Equal("Point0", w.Sight.waypoints[0].Name);
        Assert.Equal(-4f, w.Nun.transform.position.X, 3);
        Assert.Equal(3f, w.Nun.transform.position.Z, 3);
    }

    // She stands at her start; the second point lies ahead at the given distance.
    [Theory]
    [InlineData(1.0f, true)]
    [InlineData(0.5f, true)]
    [InlineData(1.02f, false)]
    public void A_patrol_point_within_one_unit_is_reached_and_the_index_wraps(float distance, bool reached)
    {
        using var w = new NunWorld(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 4) });
        w.Step(2);
        // Reached her start point at once: on to point 1.
        Assert.Equal(1, w.Sight.WayPointIndex);
        // Measured from where she stands now, so the distance is the one under test. The limit
        // includes 1.0. Once reached, index 1 wraps to 0 on this two-point route, while at 1.02
        // she keeps the index and heads for the point.
        w.Route[1].transform.position = w.Nun.transform.position + new Vector3(0, 0, distance);
        w.Step();
        Assert.Equal(reached ? 0 : 1, w.Sight.WayPointIndex);
        if (!reached) Assert.Equal(w.Route[1].transform.position.Z, w.Agent.destination.Z, 2);
    }

    [Fact]
    public void She_walks_her_route_in_order_and_starts_over()
    {
        var route = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 6), new Vector3(6, 0, 6) };
        // The player waits far off in a corner, so that neither her rays nor her zone break off
        // the patrol.
        using var w = new NunWorld(route, playerFeet: new Vector3(-9, 0, -9));
        w.Sight.patrolSpeed = 2f;
        var visited = new List<int>();
        w.Host.Until(() =>
        {
            int i = w.Sight.WayPointIndex;
            // Records the index only when it changes, so five entries cover one full round and the
            // start of the next.
            if (visited.Count == 0 || visited[^1] != i) visited.Add(i);
            return visited.Count >= 5;
        }, 30, "two rounds of the route");
        Assert.Equal(new[] { 0, 1, 2, 0, 1 }, visited);
        Assert.Equal(EnemySightNew.states.PATROL, w.Sight.state);
        // Walking, she faces the way she goes (the mover turns her; the agent does not).
        w.Host.AssertNoExceptions();
    }

    [Fact]
    public void An_investigation_lasts_ten_seconds_and_one_cut_short_keeps_its_time()
    {
        using var w = new NunWorld();
        w.Step();
        // Three units to her side is inside her zone but off her three rays, so the entry starts
        // an investigation and not a chase.
        var side = w.Nun.transform.position + new Vector3(3, 0.9f, 0);
        var behindOfSide = w.Nun.transform.position + new Vector3(-3, 0.9f, 0);
        w.PlacePlayer(side);
        w.Step();
        Assert.Equal(EnemySightNew.states.INVESTIGATE, w.Sight.state);
        // Out of her sight inside the zone: she keeps facing where the player came in.
        w.PlacePlayer(behindOfSide);
        w.Seconds(4);
        Assert.Equal(EnemySightNew.states.INVESTIGATE, w.Sight.state);
        Assert.InRange(w.Sight.timer, 3.9f, 4.05f);
        // Above 0.95 means within about 18 degrees of the side where the player came in.
        Assert.True(Vector3.Dot(w.Nun.transform.forward, Vector3.UnitX) > 0.95f);
        // Her destination is her own position, so she stands still while she investigates.
        Assert.Equal(w.Nun.transform.position.X, w.Agent.destination.X, 3);

        // Cut short: seen (she chases), then the player slips out of the zone (patrol).
        w.Sight.state = EnemySightNew.states.CHASE;
        w.Sight.target = w.Player;
        // Twelve units off is outside the zone. Leaving it sends her back to patrol, and the timer
        // keeps its four seconds.
        w.PlacePlayer(w.Nun.transform.position + new Vector3(-12, 0.9f, 0));
        w.Step(2);
        Assert.Equal(EnemySightNew.states.PATROL, w.Sight.state);
        Assert.InRange(w.Sight.timer, 3.9f, 4.05f);

        // The next investigation ends that much sooner, and resets the timer.
        w.PlacePlayer(w.Nun.transform.position + new Vector3(0, 0.9f, 3));
        w.Step();
        // Moved to the opposite side once the entry is noticed, so that turning to the spot does
        // not bring the player into view.
        w.PlacePlayer(w.Nun.transform.position + new Vector3(0, 0.9f, -3));
        Assert.Equal(EnemySightNew.states.INVESTIGATE, w.Sight.state);
        // The four seconds kept plus 5.9 make 9.9, just short of ten. The next 0.2 s carries the
        // timer past the limit, which ends the investigation and clears it.
        w.Seconds(5.9);
        Assert.Equal(EnemySightNew.states.INVESTIGATE, w.Sight.state);
        w.Seconds(0.2);
        Assert.Equal(EnemySightNew.states.PATROL, w.Sight.state);
        Assert.Equal(0f, w.Sight.timer);
    }

    [Fact]
    public void A_chase_follows_the_player_at_chase_speed_once_a_frame()
    {
        using var w = new NunWorld(playerFeet: new Vector3(0, 0, 8));
        w.Step();
        w.Sight.state = EnemySightNew.states.CHASE;
        w.Sight.target = w.Player;
        w.Step(10);
        Assert.Equal(2.5f, w.Agent.speed);
        // One count for each of the ten steps. The step before the chase was set let her routine
        // start, so none is lost.
        Assert.Equal(10, w.Sight.ChaseFrames);
        Assert.Equal(w.Player.transform.position.Z, w.Agent.destination.Z, 1);
        w.Seconds(1);
        // A second at 2.5 units a second could cover 2.5, so 1.5 leaves room for getting under
        // way.
        Assert.True(w.Nun.transform.position.Z > 1.5f, $"she closed in: {w.Nun.transform.position}");
    }

    [Fact]
    public void The_attack_holds_both_bodies_and_turns_the_camera_toward_her()
    {
        // Two units ahead is within the 2.5 reach, so her own sighting starts the attack and the
        // test need not set the state.
        using var w = new NunWorld(playerFeet: new Vector3(0, 0, 2));
        Assert.False(w.Rotator.Enabled);
        w.Step(4);
        Assert.Equal(EnemySightNew.states.ATTACK, w.Sight.state);

        Assert.Equal(1f, w.Anim.GetLayerWeight(EnemySightNew.AttackLayer));
        Assert.True(w.Anim.GetBool(EnemySightNew.AttackBool));
        Assert.True(w.Rotator.Enabled);
        Assert.Same(w.LookAt.transform, w.Rotator.currentview);
        Assert.Equal(EnemySightNew.AttackCreepSpeed, w.Agent.speed);
        Assert.True(w.PlayerBody.IsKinematic);
        Assert.True(w.NunBody.IsKinematic);
        // The rotator keeps the controller off from its first physics step on.
        Assert.False(w.Fps.Enabled);
        // She faces the player, pitch included.
        var toPlayer = Vector3.Normalize(w.Player.transform.position - w.Nun.transform.position);
        Assert.True(Vector3.Dot(w.Nun.transform.forward, toPlayer) > 0.999f);

        // Nothing in her leaves the attack; the view goes on turning toward her.
        w.Rotator.currentview = w.Route[0].transform;
        w.Step();
        Assert.Same(w.LookAt.transform, w.Rotator.currentview);
        w.Seconds(1);
        Assert.Equal(EnemySightNew.states.ATTACK, w.Sight.state);
        w.Host.AssertNoExceptions();
    }

    [Fact]
    public void Out_of_attack_the_attack_layer_is_off_again()
    {
        using var w = new NunWorld(playerFeet: new Vector3(0, 0, 2));
        w.Step(12);
        Assert.Equal(1f, w.Anim.GetLayerWeight(EnemySightNew.AttackLayer));
        // Twelve units behind, the player is out of the zone and off her rays. Leaving the zone
        // returns her to patrol, and that takes the layer's weight back to 0.
        w.PlacePlayer(new Vector3(0, 0.9f, -12));
        w.Step(3);
        Assert.Equal(EnemySightNew.states.PATROL, w.Sight.state);
        Assert.Equal(0f, w.Anim.GetLayerWeight(EnemySightNew.AttackLayer));
        // The bool stays: nothing sets it back.
        Assert.True(w.Anim.GetBool(EnemySightNew.AttackBool));
    }

    [Fact]
    public void Companion_sends_its_agent_to_the_player_once()
    {
        using var w = new NunWorld(playerFeet: new Vector3(6, 0, 6));
        var friend = new GameObject("Friend");
        friend.transform.position = new Vector3(-6, 0, -6);
        var agent = friend.AddComponent<NavMeshAgent>();
        var companion = friend.AddComponent<Companion>();
        w.Step();
        // The player's position is read at the time of this call, after a step has let the agent
        // and the companion start.
        companion.CompanionDestination();
        w.Step();
        Assert.Equal(6f, agent.destination.X, 1);
        Assert.Equal(6f, agent.destination.Z, 1);
        // It does not follow afterwards.
        w.PlacePlayer(new Vector3(-6, 0.9f, 6));
        w.Step(5);
        Assert.Equal(6f, agent.destination.X, 1);
    }
}
