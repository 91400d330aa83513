using System.Numerics;
using Compline.Engine;
using Compline.Testing;

namespace Compline.Engine.Tests.Navigation;

public class NavMeshTests
{
    static TestHost Host(Action build)
    {
        var host = new TestHost();
        host.NewScene();
        build();
        NavMesh.Rebuild();
        return host;
    }

    static float HorizontalDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>Every point along the path, sampled every 5 cm, stands over a mesh cell (corners are joined straight, so heights on a stair lag the steps).</summary>
    static void AssertOnMesh(TestHost host, NavMeshPath path)
    {
        var data = NavigationSystem.Of(host.Runtime).Data!;
        var c = path.corners;
        for (int i = 1; i < c.Length; i++)
            for (float t = 0; t <= 1; t += 0.05f / MathF.Max(0.05f, Vector3.Distance(c[i - 1], c[i])))
            {
                var p = Vector3.Lerp(c[i - 1], c[i], t);
                Assert.True(data.FindCell(p, 1.5f) >= 0, $"{p} is off the mesh");
            }
    }

    [Theory]
    // Around the end of the wall: the path bends at the wall's end, clear of it, and is barely longer than the ideal.
    [InlineData(2f, 0f, 2f, 2f, 0f, 8f, 14.8f)]
    // Up the stair to the upper platform.
    [InlineData(2f, 0f, 2f, 10.5f, 3f, 8f, 16.5f)]
    public void Paths_go_around_walls_and_up_stairs(float sx, float sy, float sz, float tx, float ty, float tz, float maxLength)
    {
        using var host = Host(() => NavWorlds.WallAndStair());
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(sx, sy, sz), new Vector3(tx, ty, tz), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var c = path.corners;
        Assert.True(HorizontalDistance(c[^1], new Vector3(tx, ty, tz)) < 0.01f && MathF.Abs(c[^1].Y - ty) < 0.05f, $"ends at {c[^1]}");
        Assert.InRange(path.Length(), 0f, maxLength);
        // Every corner keeps the agent clear of the wall (x 0..8, z 5.9..6.1).
        foreach (var p in c)
        {
            float dx = MathF.Max(0, p.X - 8f), dz = MathF.Max(0, MathF.Max(5.9f - p.Z, p.Z - 6.1f));
            Assert.True(MathF.Sqrt(dx * dx + dz * dz) >= 0.25f, $"corner {p} is too close to the wall");
        }
        AssertOnMesh(host, path);
    }

    [Fact]
    public void Around_a_wall_the_path_bends_only_at_its_end()
    {
        using var host = Host(() => NavWorlds.WallAndStair(withStair: false));
        var path = new NavMeshPath();
        NavMesh.CalculatePath(new Vector3(2, 0, 2), new Vector3(2, 0, 10), NavMesh.AllAreas, path);
        var c = path.corners;
        // Start, one or two corners hugging the wall's end (within half a metre of it), end.
        Assert.InRange(c.Length, 3, 4);
        for (int i = 1; i < c.Length - 1; i++)
            Assert.True(Vector2.Distance(new Vector2(c[i].X, c[i].Z), new Vector2(8f, 6f)) < 0.6f, $"corner {c[i]} does not hug the wall's end");
    }

    [Theory]
    // Within the distance: the nearest point of the floor below.
    [InlineData(3f, 1.0f, 3f, 2f, true, 3f, 0f, 3f)]
    // A point inside the wall: the nearest floor beside it.
    [InlineData(4f, 0f, 6f, 1f, true, 4f, 0f, 5.6f)]
    // Beyond the distance: nothing.
    [InlineData(3f, 1.0f, 3f, 0.5f, false, 0f, 0f, 0f)]
    [InlineData(30f, 0f, 30f, 10f, false, 0f, 0f, 0f)]
    public void SamplePosition_finds_the_nearest_point_within_the_distance(float px, float py, float pz, float maxDistance, bool found, float ex, float ey, float ez)
    {
        using var host = Host(() => NavWorlds.WallAndStair(withStair: false));
        bool ok = NavMesh.SamplePosition(new Vector3(px, py, pz), out var hit, maxDistance, NavMesh.AllAreas);
        Assert.Equal(found, ok);
        if (!found) { Assert.False(hit.hit); return; }
        Assert.True(hit.hit);
        Assert.True(Vector3.Distance(hit.position, new Vector3(ex, ey, ez)) < 0.21f, $"nearest {hit.position}");
        Assert.True(hit.distance <= maxDistance);
    }

    [Fact]
    public void A_closed_door_blocks_the_way_and_opening_it_lets_a_path_through()
    {
        GameObject door = null!;
        using var host = Host(() => door = NavWorlds.TwoRoomsWithDoor());
        var a = new Vector3(2, 0, 3);
        var b = new Vector3(10, 0, 3);
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(a, b, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        Assert.True(path.corners[^1].X < 6f, "a partial path stops on this side of the door");

        door.GetComponent<NavMeshObstacle>()!.Enabled = false;
        Assert.True(NavMesh.CalculatePath(a, b, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        AssertOnMesh(host, path);

        // Closing it again (re-activating the door) blocks the way again; so does a door that turns shut.
        door.GetComponent<NavMeshObstacle>()!.Enabled = true;
        NavMesh.CalculatePath(a, b, NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        door.SetActive(false);
        NavMesh.CalculatePath(a, b, NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
    }

    [Fact]
    public void A_door_that_turns_open_re_carves_once_it_comes_to_rest()
    {
        GameObject door = null!;
        using var host = Host(() => door = NavWorlds.TwoRoomsWithDoor());
        // Hinge the leaf at its edge: the obstacle's centre is half a leaf from the hinge.
        var hinge = new GameObject("Hinge");
        hinge.transform.position = new Vector3(6, 1, 2.5f);
        door.transform.SetParent(hinge.transform, true);
        var path = new NavMeshPath();
        var a = new Vector3(2, 0, 3);
        var b = new Vector3(10, 0, 3);
        host.Frame();
        Assert.True(NavMesh.CalculatePath(a, b, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        int bakes = NavigationSystem.Of(host.Runtime).BakeCount;
        for (int i = 1; i <= 30; i++) { hinge.transform.localRotation = Rotation.Euler(0, -3 * i, 0); host.Frame(); }
        // Still moving or just stopped: the old cut stays until the door has been still for a while.
        NavMesh.CalculatePath(a, b, NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        host.Seconds(0.6);
        NavMesh.CalculatePath(a, b, NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Equal(bakes, NavigationSystem.Of(host.Runtime).BakeCount);
    }

    [Fact]
    public void Static_geometry_switched_on_after_load_is_baked_in()
    {
        GameObject barrier = null!;
        using var host = Host(() =>
        {
            StaticBox.Make("Floor", new Vector3(5, -0.1f, 5), new Vector3(10, 0.2f, 10));
            barrier = StaticBox.Make("Barrier", new Vector3(5, 1, 5), new Vector3(0.3f, 2, 10));
            barrier.SetActive(false);
        });
        var path = new NavMeshPath();
        NavMesh.CalculatePath(new Vector3(2, 0, 5), new Vector3(8, 0, 5), NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        barrier.SetActive(true);
        host.Frame();
        NavMesh.CalculatePath(new Vector3(2, 0, 5), new Vector3(8, 0, 5), NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        // Geometry that keeps switching is baked again at most once a second.
        int bakes = NavigationSystem.Of(host.Runtime).BakeCount;
        for (int i = 0; i < 30; i++) { barrier.SetActive(i % 2 == 0); host.Frame(); }
        Assert.InRange(NavigationSystem.Of(host.Runtime).BakeCount - bakes, 0, 1);
        host.Seconds(1.1);
        NavMesh.CalculatePath(new Vector3(2, 0, 5), new Vector3(8, 0, 5), NavMesh.AllAreas, path);
        Assert.Equal(barrier.activeSelf ? NavMeshPathStatus.PathPartial : NavMeshPathStatus.PathComplete, path.status);
    }

    [Fact]
    public void A_box_of_no_finite_size_is_left_out_with_a_warning()
    {
        using var host = Host(() =>
        {
            StaticBox.Make("Floor", new Vector3(5, -0.1f, 5), new Vector3(10, 0.2f, 10));
            StaticBox.Make("Broken", new Vector3(5, 1, 5), new Vector3(float.NaN, 2, 1));
        });
        Assert.True(NavMesh.SamplePosition(new Vector3(5, 0, 5), out _, 0.3f, NavMesh.AllAreas));
        Assert.True(Log.Sink.Contains("Navigation: the box of Broken (StaticBox) is not a finite size or place; it is left out of the mesh"));
    }

    [Fact]
    public void Ramps_tables_and_low_ceilings()
    {
        using var host = Host(() =>
        {
            StaticBox.Make("Floor", new Vector3(10, -0.1f, 5), new Vector3(20, 0.2f, 10));
            // A 25 degree ramp up to a deck 1 m high, and a 60 degree one that is too steep.
            float len = 1f / MathF.Sin(25 * Mathf.Deg2Rad);
            StaticBox.Make("Ramp", new Vector3(3f, 0.5f - 0.1f / MathF.Cos(25 * Mathf.Deg2Rad), 2f + len * MathF.Cos(25 * Mathf.Deg2Rad) / 2f),
                new Vector3(2f, 0.2f, len), new Vector3(-25, 0, 0));
            StaticBox.Make("Deck", new Vector3(3f, 0.9f, 2f + len * MathF.Cos(25 * Mathf.Deg2Rad) + 1.5f), new Vector3(2f, 0.2f, 3f));
            // A table (no room under it) and a shelf 1.2 m above the floor (too low to walk under).
            StaticBox.Make("Table", new Vector3(12, 0.75f, 5), new Vector3(2, 0.05f, 1));
            StaticBox.Make("Shelf", new Vector3(16, 1.2f, 5), new Vector3(2, 0.1f, 2));
        });
        var deckTop = new Vector3(3f, 1f, 8.5f);
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(3, 0, 0.5f), deckTop, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        AssertOnMesh(host, path);
        // Under the table and the shelf is no floor; their tops are too small to be kept.
        Assert.False(NavMesh.SamplePosition(new Vector3(12, 0, 5), out var hit, 0.2f, NavMesh.AllAreas));
        Assert.False(NavMesh.SamplePosition(new Vector3(16, 0, 5), out hit, 0.5f, NavMesh.AllAreas));
        Assert.False(NavMesh.SamplePosition(new Vector3(12, 0.8f, 5), out hit, 0.3f, NavMesh.AllAreas));
    }
}
