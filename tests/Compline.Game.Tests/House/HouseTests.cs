// The house prefab as content: it validates, holds the groups and anchors the levels use,
// stands on floors that are solid where the rooms are, has stairs you can walk up, and
// keeps its lamps within the renderer's budget.
using System.Numerics;
using Compline.Engine;

namespace Compline.Game.Tests.House;

/// <summary>
/// Checks the house content from its files up to its physics and lighting. The first test validates
/// the library without building a scene, while the others each load a fresh HouseWorld and probe it
/// through its groups and anchors. Floors and treads are measured with downward rays, and the
/// stairs are also walked by a physics capsule. Tests that loop over anchors gather their failures
/// and assert once at the end, so one run names every bad room.
/// </summary>
public class HouseTests
{
    [Fact]
    public void The_house_its_pieces_and_the_tour_validate()
    {
        var lib = new ContentLibrary(typeof(TourCamera).Assembly);
        RenderAssets.Register(HouseWorld.ContentRoot);
        lib.LoadAll(HouseWorld.ContentRoot);
        // Only messages that mention the house or tour files count, so an error elsewhere in the
        // content does not fail this test.
        var ours = lib.Validate().Where(e => e.Contains("prefabs/house/") || e.Contains("House.yaml") || e.Contains("HouseTour.yaml")).ToList();
        Assert.True(ours.Count == 0, string.Join("\n", ours));
        Assert.Contains("House", lib.Prefabs.Keys);
        Assert.Contains("HouseTour", lib.Scenes.Keys);
    }

    [Fact]
    public void The_root_holds_the_shell_the_three_environment_groups_the_anchors_and_the_soundscape()
    {
        using var w = new HouseWorld();
        Assert.Equal(new[] { "Shell", "outer", "inner", "lower", "Anchors", "Soundscape" }, w.Root.transform.Children.Select(c => c.gameObject.Name));
        // As the player finds it at the start of a level: inside the front door.
        Assert.True(w.Group("Shell").activeSelf && w.Group("inner").activeSelf);
        Assert.False(w.Group("outer").activeSelf || w.Group("lower").activeSelf);
        foreach (var door in new[] { "FrontDoorAnchor", "BackDoorAnchor", "StoreroomDoorAnchor", "CellarDoorAnchor", "ChapelDoorAnchor", "JailDoorAnchor", "FrontGateAnchor" })
            Assert.Contains(door, w.Anchors("Doors").Select(a => a.Name));
        // Anchor throws when the path does not exist, so the bare call is the check.
        foreach (var spot in new[] { "EscapeZone", "NunSpawn", "PlayerSpawn", "Items/StoreroomCrate", "Zones/FrontDoorOutside_outer" })
            w.Anchor(spot);
        w.Host.AssertNoExceptions();
    }

    [Fact]
    public void Every_room_and_door_stands_on_a_solid_level_floor()
    {
        using var w = new HouseWorld();
        var failures = new List<string>();
        foreach (var (name, p) in w.Anchors("Rooms").Concat(w.Anchors("Doors")))
        {
            // The ray starts 1 m above the anchor and ends 0.5 m below it; a miss skips the checks
            // that need a hit.
            if (!Physics.Raycast(p + Vector3.UnitY, -Vector3.UnitY, out var hit, 1.5f)) { failures.Add($"{name}: nothing under {p}"); continue; }
            // The floor must lie within 3 cm of the anchor's height, and a normal of 0.99 allows
            // about 8 degrees of tilt.
            if (hit.Collider.IsTrigger || hit.Rigidbody is not null || MathF.Abs(hit.Point.Y - p.Y) > 0.03f || hit.Normal.Y < 0.99f)
                failures.Add($"{name}: {hit} is not a static level floor at y = {p.Y}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Theory]
    [InlineData("Shell/HouseShell/GroundFloor/MainStairs")]
    [InlineData("Shell/HouseShell/FirstFloor/AtticStairs")]
    [InlineData("Shell/HouseShell/Cellar/CellarStairs")]
    public void Stairs_walk_on_a_smooth_ramp_through_the_middle_of_the_treads(string path)
    {
        using var w = new HouseWorld();
        var stairs = w.Group(path).transform;
        for (int i = 1; i <= 15; i++)
        {
            // Each step rises 0.1875 m, so 15 treads reach 2.8125 m and a sixteenth rise makes the
            // 3 m checked at the landing.
            float tread = i * 0.1875f;
            foreach (float across in new[] { -0.4f, 0f, 0.4f })
            {
                // Aims at the middle of a tread 0.28 m deep: step 1 is probed 0.14 m in, from 1 m
                // above its height of 0.1875 m.
                var top = stairs.TransformPoint(new Vector3(across, tread + 1.0f, (i - 0.5f) * 0.28f));
                Assert.True(Physics.Raycast(top, -Vector3.UnitY, out var hit, 1.5f), $"step {i}: nothing under {top}");
                float height = hit.Point.Y - stairs.position.Y;
                Assert.InRange(height, tread - 0.1f, tread + 0.1f);
                // A rise of 0.1875 over 0.28 is about 33.8 degrees, inside the accepted range,
                // whereas a flat tread would give 0. The clamp keeps rounding just past 1 from
                // turning Acos into NaN.
                float slope = MathF.Acos(Math.Clamp(hit.Normal.Y, -1f, 1f)) * 180f / MathF.PI;
                Assert.InRange(slope, 30f, 36f);
            }
        }
        // Off the top the upper floor carries on at the flight's full height.
        var landing = stairs.TransformPoint(new Vector3(0, 4.0f, 4.5f));
        // Starting 4 m above the foot, the ray ends at 2.5 m, so it can reach a floor at 3 m but
        // not the one below.
        Assert.True(Physics.Raycast(landing, -Vector3.UnitY, out var up, 1.5f));
        Assert.Equal(stairs.position.Y + 3f, up.Point.Y, 2);
    }

    [Theory]
    [InlineData("Shell/HouseShell/GroundFloor/MainStairs", true)]
    [InlineData("Shell/HouseShell/FirstFloor/AtticStairs", true)]
    [InlineData("Shell/HouseShell/Cellar/CellarStairs", true)]
    [InlineData("Shell/HouseShell/GroundFloor/MainStairs", false)]
    [InlineData("Shell/HouseShell/Cellar/CellarStairs", false)]
    public void A_player_sized_capsule_walks_the_stairs_from_floor_to_floor(string path, bool up)
    {
        using var w = new HouseWorld();
        var stairs = w.Group(path).transform;
        // From a metre before the first riser to a metre past the top, or back down.
        var foot = stairs.TransformPoint(new Vector3(0, 0, -1f));
        var head = stairs.TransformPoint(new Vector3(0, 3f, 5.2f));
        var (from, to) = up ? (foot, head) : (head, foot);
        var walker = w.Walker(from);
        w.WalkTo(walker, to);
        // WalkTo steers only horizontally, so ending at the target's height shows that the
        // collisions carried the capsule up or down the flight.
        Assert.InRange(HouseWorld.Feet(walker).Y, to.Y - 0.05f, to.Y + 0.1f);
        w.Host.AssertNoExceptions();
    }

    [Theory]
    [InlineData("inner")]
    [InlineData("outer")]
    [InlineData("lower")]
    public void No_room_is_reached_by_more_than_eight_lights(string zone)
    {
        using var w = new HouseWorld();
        foreach (var z in new[] { "outer", "inner", "lower" }) w.Group(z).SetActive(z == zone);
        w.Host.Frame();
        var lights = RenderRegistry.Of(w.Host.Runtime).Lights;
        // Without this, an empty light list would let every room pass.
        Assert.NotEmpty(lights);
        var failures = new List<string>();
        foreach (var (name, p) in w.Anchors("Rooms"))
        {
            Assert.True(Physics.Raycast(p + Vector3.UnitY, -Vector3.UnitY, out var hit, 1.5f), name);
            // The room: the floor it stands on, up to the ceiling.
            ((BoxCollider)hit.Collider).GetWorldBox(out var c, out var half, out var rot);
            // Projects the rotated half extents onto the world axes to get an upright box around
            // the floor. Half sizes of 2 by 3 turned by 90 degrees become 3 by 2.
            var e = Vector3.Abs(Vector3.Transform(new Vector3(half.X, 0, 0), rot)) + Vector3.Abs(Vector3.Transform(new Vector3(0, 0, half.Z), rot));
            var min = new Vector3(c.X - e.X, p.Y, c.Z - e.Z);
            var max = new Vector3(c.X + e.X, p.Y + 2.8f, c.Z + e.Z);
            // Clamping a light's position to the room's box gives the nearest point in the room. A
            // lamp 3 m outside counts with a range of 4 but not with 2; walls are not considered,
            // and a directional light counts for every room.
            int n = lights.Count(l => l.type == LightType.Directional
                || Vector3.Distance(Vector3.Clamp(l.transform.position, min, max), l.transform.position) < l.range);
            if (n > 8) failures.Add($"{name}: {n} lights");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
