/*
 * Checks the physics queries: rays, sphere casts and overlaps, with their layer masks, trigger
 * rules and order of results. Most ray tests share the scene from Corridor, a row of three boxes
 * along +Z, and shoot from (0, 1, 0) so that the nearest collider allowed by the query decides the
 * answer. The ground check and the box overlap build their own scenes. One fixed step runs after
 * building and before the first query, while later changes to layers or enabled state are queried
 * without another step.
 */
using System.Numerics;
using Compline.Engine;
using Compline.Testing;

namespace Compline.Engine.Tests.PhysicsSystem;

public class QueryTests
{
    /// <summary>
    /// Along the ray at y = 1 the zone fills z 1.5 to 2.5, the key 4.5 to 5.5 and the wall 8.9 to
    /// 9.1; the expected distances come from these faces. The returned host is still running, and
    /// the caller must dispose of it.
    /// </summary>
    static TestHost Corridor(out GameObject near, out GameObject far, out GameObject zone)
    {
        var host = new TestHost();
        host.NewScene();
        // Along +Z: a trigger zone at 2, a pickable box at 5, a wall at 9.
        zone = Build.Box("Zone", new Vector3(0, 1, 2), new Vector3(2, 2, 1), trigger: true);
        near = Build.Box("Key", new Vector3(0, 1, 5), new Vector3(1, 1, 1), body: true);
        near.layer = TestLayers.Pickable;
        near.GetComponent<Rigidbody>()!.IsKinematic = true;
        far = Build.Box("Wall", new Vector3(0, 1, 9), new Vector3(4, 4, 0.2f));
        host.Steps(1);
        return host;
    }

    [Fact]
    public void Ray_reports_the_nearest_hit_with_point_normal_distance_and_body()
    {
        using var host = Corridor(out var key, out _, out _);
        // The direction has length 3 on purpose: the distance must still come out as 4.5 m and not
        // as 1.5 lengths of the vector. The zone in front is a trigger and is passed over.
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ * 3f, out var hit, 12f));
        Assert.Same(key.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Same(key.GetComponent<Rigidbody>(), hit.Rigidbody);
        Assert.Same(key.transform, hit.Transform);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(0, 1, 4.5f), hit.Point) < 1e-3f);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, hit.Normal) < 1e-3f);
    }

    /// <summary>
    /// The key is on the pickable layer, and the wall and zone stay on the default one. With the
    /// default layer only, the ray passes the key and the zone, a trigger, and reaches the wall. A
    /// null name means no hit.
    /// </summary>
    public static TheoryData<string, int, string?> Masks => new()
    {
        { "default layers", Physics.DefaultRaycastLayers, "Key" },
        { "pickables only", 1 << TestLayers.Pickable, "Key" },
        { "default layer only", 1 << Layers.Default, "Wall" },
        { "openables only", 1 << TestLayers.Openable, null },
        { "nothing", 0, null },
    };

    [Theory, MemberData(nameof(Masks))]
    public void Layer_masks_choose_what_a_ray_can_hit(string what, int mask, string? expected)
    {
        using var host = Corridor(out _, out _, out _);
        bool got = Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 100f, mask);
        Assert.True(got == (expected is not null), what);
        if (expected is not null) Assert.Equal(expected, hit.Collider.gameObject.Name);
    }

    [Fact]
    public void Ignore_raycast_layer_and_range_limit_the_default_ray()
    {
        using var host = Corridor(out var key, out _, out _);
        // The key's face is 4.5 m away, so a range of 4.4 ends just short of it.
        Assert.False(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 4.4f));
        // The default mask leaves this layer out, so the ray goes on to the wall. AllLayers
        // includes it and finds the key again.
        key.layer = Layers.IgnoreRaycast;
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit));
        Assert.Equal("Wall", hit.Collider.gameObject.Name);
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out hit, 100f, Physics.AllLayers));
        Assert.Equal("Key", hit.Collider.gameObject.Name);
    }

    [Fact]
    public void Triggers_do_not_stop_queries_unless_asked()
    {
        using var host = Corridor(out _, out _, out var zone);
        var origin = new Vector3(0, 1, 0);
        Assert.True(Physics.Raycast(origin, Vector3.UnitZ, out var hit));
        Assert.Equal("Key", hit.Collider.gameObject.Name);

        // The argument of a single call outranks the static flag both ways: Collide hits the zone
        // while the flag is off, and Ignore skips it while the flag is on.
        Assert.True(Physics.Raycast(origin, Vector3.UnitZ, out hit, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide));
        Assert.Same(zone.GetComponent<BoxCollider>(), hit.Collider);

        Physics.QueriesHitTriggers = true;
        Assert.True(Physics.Raycast(origin, Vector3.UnitZ, out hit));
        Assert.Equal("Zone", hit.Collider.gameObject.Name);
        Assert.True(Physics.Raycast(origin, Vector3.UnitZ, out hit, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("Key", hit.Collider.gameObject.Name);

        // This small box lies wholly inside the zone, so the flag alone decides between one result
        // and none. Setting it back to false also restores the static state the test began with.
        Assert.Contains(zone.GetComponent<BoxCollider>()!, Physics.OverlapBox(new Vector3(0, 1, 2), new Vector3(0.1f, 0.1f, 0.1f)));
        Physics.QueriesHitTriggers = false;
        Assert.Empty(Physics.OverlapBox(new Vector3(0, 1, 2), new Vector3(0.1f, 0.1f, 0.1f)));
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_passes_through_it()
    {
        using var host = Corridor(out _, out _, out _);
        // The origin is the key's centre. The ray does not report the collider it starts in, and
        // 8.9 - 5 gives the 3.9 m to the wall.
        Assert.True(Physics.Raycast(new Vector3(0, 1, 5), Vector3.UnitZ, out var hit));
        Assert.Equal("Wall", hit.Collider.gameObject.Name);
        Assert.Equal(3.9f, hit.Distance, 3);
    }

    [Fact]
    public void Ray_cast_all_lists_every_hit_nearest_first()
    {
        using var host = Corridor(out _, out _, out _);
        var hits = Physics.RaycastAll(new Vector3(0, 1, 0), Vector3.UnitZ, 100f, Physics.AllLayers, QueryTriggerInteraction.Collide);
        Assert.Equal(new[] { "Zone", "Key", "Wall" }, hits.Select(h => h.Collider.gameObject.Name));
        Assert.True(hits[0].Distance < hits[1].Distance && hits[1].Distance < hits[2].Distance);

        var buffer = new RaycastHit[2];
        // The buffer has room for exactly the two solid hits. Triggers are left at the default
        // here, so the zone is missing, and the order is again nearest first.
        Assert.Equal(2, Physics.RaycastNonAlloc(new Vector3(0, 1, 0), Vector3.UnitZ, buffer, 100f));
        Assert.Equal(new[] { "Key", "Wall" }, buffer.Select(h => h.Collider.gameObject.Name));
    }

    [Fact]
    public void Disabled_and_deactivated_colliders_leave_the_queries_at_once()
    {
        using var host = Corridor(out var key, out var wall, out _);
        // No step runs between a change and the next query, so each change must show at once. The
        // wall goes while the key is still off, which leaves only the zone, and a trigger does not
        // stop the ray.
        key.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit));
        Assert.Equal("Wall", hit.Collider.gameObject.Name);
        wall.SetActive(false);
        Assert.False(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 100f));
        wall.SetActive(true);
        key.GetComponent<BoxCollider>()!.Enabled = true;
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out hit));
        Assert.Equal("Key", hit.Collider.gameObject.Name);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    public void Ground_check_sphere_cast_finds_the_ground_under_a_capsule(float slopeDegrees)
    {
        using var host = new TestHost();
        host.NewScene();
        var ground = Build.Box("Ground", Vector3.Zero, new Vector3(20, 1, 20));
        ground.transform.rotation = Rotation.Euler(0, 0, slopeDegrees);
        var up = Vector3.Transform(Vector3.UnitY, ground.transform.rotation);
        // The capsule rests on the surface: its lower cap touches it.
        const float radius = 0.35f, height = 1.8f;
        var surface = up * 0.5f;
        // The lower cap's centre lies one radius from the surface along its normal, and the
        // capsule's centre 0.55 m straight above that. The cap thus touches the ground at any
        // slope.
        var centre = surface + up * radius + Vector3.UnitY * (height / 2f - radius);
        var player = Build.Capsule("Player", centre, radius, height);
        player.GetComponent<Rigidbody>()!.IsKinematic = true;
        host.Steps(1);

        // The controller's check: from the body's centre, straight down, reach (h/2 - r) + 0.01.
        float reach = height / 2f - radius + 0.01f;
        Assert.True(Physics.SphereCast(centre, radius, -Vector3.UnitY, out var hit, reach));
        Assert.Same(ground.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Equal(slopeDegrees, VectorUtil.Angle(hit.Normal, Vector3.UnitY), 1);
        // The sphere touches after 0.55 m and the reach is 0.56. Raising the start by 0.05 needs
        // 0.60, which is out of reach.
        Assert.InRange(hit.Distance, reach - 0.02f, reach);

        // Lifted above the reach, it finds nothing.
        Assert.False(Physics.SphereCast(centre + Vector3.UnitY * 0.05f, radius, -Vector3.UnitY, out _, reach));
    }

    [Fact]
    public void World_aligned_box_overlap_returns_every_collider_in_creation_order()
    {
        using var host = new TestHost();
        host.NewScene();
        var a = Build.Box("DrawerA", new Vector3(1, 0, 0), Vector3.One);
        var b = Build.Sphere("Ball", new Vector3(-1, 0.5f, 0.5f), 0.3f, body: true);
        var c = Build.Box("DoorB", new Vector3(0, 0, 1.2f), Vector3.One);
        Build.Box("FarAway", new Vector3(10, 0, 0), Vector3.One);
        // A box turned 45 degrees whose world bounds reach into the query box but whose shape does not.
        var turned = Build.Box("Turned", new Vector3(2.35f, 0, 1.35f), new Vector3(0.6f, 0.6f, 0.6f));
        turned.transform.rotation = Rotation.Euler(0, 45, 0);
        host.Steps(1);

        var found = Physics.OverlapBox(Vector3.Zero, new Vector3(2, 1, 1));
        Assert.Equal(new[] { "DrawerA", "Ball", "DoorB" }, found.Select(x => x.gameObject.Name));

        var buffer = new Collider[8];
        Assert.Equal(3, Physics.OverlapBoxNonAlloc(Vector3.Zero, new Vector3(2, 1, 1), buffer));
        Assert.Single(Physics.OverlapSphere(new Vector3(-1, 0.5f, 0.5f), 0.1f));
    }
}
