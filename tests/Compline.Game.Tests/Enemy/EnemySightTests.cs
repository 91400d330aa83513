// What the nun sees and feels: sight rays by distance, walls, and the proximity zone.
using System.Numerics;
using Compline.Engine;

namespace Compline.Game.Tests.Enemy;

public class EnemySightTests
{
    // The player held level with her origin, so the distance is exactly the one placed. Close
    // enough to enter her zone, the entry is noticed after that step's rays (investigate), and
    // the next step's sighting wins.
    [Theory]
    [InlineData(1.5f, EnemySightNew.states.ATTACK)]
    [InlineData(2.5f, EnemySightNew.states.ATTACK)]
    [InlineData(2.51f, EnemySightNew.states.CHASE)]
    [InlineData(30f, EnemySightNew.states.CHASE)]
    [InlineData(60f, EnemySightNew.states.CHASE)]
    [InlineData(61f, EnemySightNew.states.PATROL)]
    public void A_sighting_attacks_within_reach_chases_beyond_and_ends_at_sixty(float distance, EnemySightNew.states expected)
    {
        using var w = new NunWorld();
        w.Step();
        w.PlacePlayer(w.Ahead(distance));
        w.Step(2);
        Assert.Equal(expected, w.Sight.state);
        bool seen = expected != EnemySightNew.states.PATROL;
        Assert.Equal(seen ? w.Player : null, w.Sight.target);
        // The straight-ahead ray and, within reach, the side rays too: each seeing ray counts once a step.
        Assert.Equal(seen, w.Sight.Sightings > 0);
        w.Host.AssertNoExceptions();
    }

    [Theory]
    [InlineData(45f, true)]
    [InlineData(-45f, true)]
    [InlineData(20f, false)]
    [InlineData(180f, false)]
    public void She_sees_along_her_three_rays_only(float bearing, bool seen)
    {
        using var w = new NunWorld();
        w.Step();
        var dir = Vector3.Transform(w.Nun.transform.forward, Rotation.Euler(0, bearing, 0));
        w.PlacePlayer(w.Nun.transform.position + dir * 6f);
        w.Step();
        Assert.Equal(seen ? EnemySightNew.states.CHASE : EnemySightNew.states.PATROL, w.Sight.state);
    }

    [Fact]
    public void A_wall_between_them_hides_the_player_but_a_trigger_zone_does_not()
    {
        using var w = new NunWorld();
        w.Step();
        var zone = NunWorld.Box("Zone", w.Ahead(2f) + new Vector3(0, 1, 0), new Vector3(4, 2, 0.5f));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var wall = NunWorld.Box("Wall", w.Ahead(4f) + new Vector3(0, 1, 0), new Vector3(6, 2, 0.3f));
        w.PlacePlayer(w.Ahead(7f));
        w.Step(3);
        Assert.Equal(EnemySightNew.states.PATROL, w.Sight.state);
        Assert.Equal(0, w.Sight.Sightings);

        wall.SetActive(false);
        w.Step();
        Assert.Equal(EnemySightNew.states.CHASE, w.Sight.state);
    }

    [Fact]
    public void Distance_is_measured_origin_to_origin_height_included()
    {
        using var w = new NunWorld();
        w.Step();
        // 2 ahead and 2 up: the ray still reaches the capsule, but the distance is 2.83.
        w.PlacePlayer(w.Ahead(2f) + new Vector3(0, 2f, 0));
        w.Step(2);
        Assert.Equal(EnemySightNew.states.CHASE, w.Sight.state);
    }

    // Behind her, so no ray sees what enters.
    [Fact]
    public void Only_the_player_itself_entering_starts_an_investigation_where_it_stood()
    {
        using var w = new NunWorld();
        w.Step();
        var stranger = TaggedBody("Stranger", w.Ahead(-12f));
        stranger.transform.position = w.Ahead(-2f);
        w.Step(2);
        Assert.Equal(EnemySightNew.states.PATROL, w.Sight.state);

        var spot = w.Ahead(-3f) + new Vector3(0, 0.9f, 0);
        w.PlacePlayer(spot);
        w.Step();
        Assert.Equal(EnemySightNew.states.INVESTIGATE, w.Sight.state);
        Assert.Equal(spot, w.Sight.investigateSpot);
    }

    [Theory]
    [InlineData(EnemySightNew.states.CHASE)]
    [InlineData(EnemySightNew.states.ATTACK)]
    [InlineData(EnemySightNew.states.INVESTIGATE)]
    public void Anything_with_the_player_tag_leaving_the_zone_sends_her_back_to_patrol(EnemySightNew.states before)
    {
        using var w = new NunWorld();
        w.Step();
        var stranger = TaggedBody("Stranger", w.Ahead(-2f));
        w.Step(2);
        w.Sight.state = before;
        w.Sight.target = w.Player;
        w.Sight.playerInSight = true;
        stranger.transform.position = w.Ahead(-12f);
        w.Step(2);
        Assert.Equal(EnemySightNew.states.PATROL, w.Sight.state);
        Assert.Null(w.Sight.target);
        Assert.False(w.Sight.playerInSight);
    }

    [Fact]
    public void Entering_the_zone_mid_attack_investigates_until_the_next_sighting()
    {
        using var w = new NunWorld();
        w.Step();
        w.PlacePlayer(w.Ahead(-12f));
        w.Step();
        w.Sight.state = EnemySightNew.states.ATTACK;
        w.Sight.target = w.Player;
        w.PlacePlayer(w.Ahead(2f) + new Vector3(3f, 0, 0));
        w.Step();
        Assert.Equal(EnemySightNew.states.INVESTIGATE, w.Sight.state);
        // She turns to the spot; the player standing there is seen within reach again.
        w.Step(3);
        Assert.Equal(EnemySightNew.states.CHASE, w.Sight.state);
    }

    static GameObject TaggedBody(string name, Vector3 at)
    {
        var go = new GameObject(name) { tag = "Player" };
        go.transform.position = at + new Vector3(0, 0.9f, 0);
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        go.AddComponent<SphereCollider>().Radius = 0.3f;
        return go;
    }
}
