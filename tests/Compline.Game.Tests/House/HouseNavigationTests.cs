// The nun must reach every part of the house and grounds from the hall, whichever zone is
// shown; switching zones must never re-bake the navigation mesh.
using System.Numerics;
using Compline.Engine;

namespace Compline.Game.Tests.House;

/// <summary>
/// Loads the house headless and asks its navigation mesh two things under different zone
/// visibility. Show sets which of the three groups are active and steps a frame before anything is
/// queried. The theory paths from the hall to each room anchor, and the fact compares the bake
/// count and a probe at one pumpkin before and after switching.
/// </summary>
public class HouseNavigationTests
{
    static void Show(HouseWorld w, string zones)
    {
        // A group missing from the list is switched off, so each call sets all three whatever was
        // shown before.
        foreach (var z in new[] { "outer", "inner", "lower" }) w.Group(z).SetActive(zones.Split(' ').Contains(z));
        w.Host.Frame();
    }

    [Theory]
    [InlineData("inner")]
    [InlineData("outer")]
    [InlineData("lower")]
    [InlineData("outer inner lower")]
    public void The_hall_connects_to_every_room_upstairs_the_cellar_and_the_garden_gate(string zones)
    {
        using var w = new HouseWorld();
        Show(w, zones);
        var hall = w.Anchor("Rooms/Hall");
        var path = new NavMeshPath();
        var failures = new List<string>();
        foreach (var (name, spot) in w.Anchors("Rooms"))
        {
            if (!NavMesh.CalculatePath(hall, spot, NavMesh.AllAreas, path) || path.status != NavMeshPathStatus.PathComplete)
            {
                failures.Add($"{name}: no complete path ({path.status})");
                continue;
            }
            var end = path.corners[^1];
            // A complete status alone is not enough: the last corner must also lie within 0.5 m of
            // the anchor, measured separately across the floor and in height.
            var off = new Vector2(end.X - spot.X, end.Z - spot.Z).Length();
            if (off > 0.5f || MathF.Abs(end.Y - spot.Y) > 0.5f) failures.Add($"{name}: the path ends {off:0.00} m away, at {end}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        w.Host.AssertNoExceptions();
    }

    [Fact]
    public void Switching_zones_cuts_furniture_in_and_out_without_a_re_bake()
    {
        using var w = new HouseWorld();
        var nav = NavigationSystem.Of(w.Host.Runtime);
        int bakes = nav.BakeCount;
        var pumpkin = w.Group("outer/Garden/Pumpkins").transform.GetChild(0).position;
        // The house starts with outer inactive, so this probe, only 5 cm wide, must find mesh at
        // the pumpkin's own position.
        Assert.True(NavMesh.SamplePosition(pumpkin, out var free, 0.05f, NavMesh.AllAreas), "with the grounds hidden their props leave the mesh whole");

        foreach (var zones in new[] { "outer", "lower", "inner", "outer inner lower", "inner" }) Show(w, zones);
        Show(w, "outer");
        Assert.Equal(bakes, nav.BakeCount);
        Assert.False(NavMesh.SamplePosition(pumpkin, out _, 0.05f, NavMesh.AllAreas), "a shown pumpkin is cut out of the mesh");
    }
}
