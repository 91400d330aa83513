// The zone switches built into the house: the player walking out of the front door, back in,
// down to the cellar and up again sees only the zone ahead; the nun walking through changes
// nothing.
using System.Numerics;
using Compline.Engine;

namespace Compline.Game.Tests.House;

public class HouseZoneTests
{
    static string Shown(HouseWorld w) => string.Join(" ", new[] { "outer", "inner", "lower" }.Where(z => w.Group(z).activeSelf));

    [Fact]
    public void Walking_through_the_doors_and_down_the_cellar_shows_the_zone_ahead()
    {
        using var w = new HouseWorld();
        Assert.Equal("inner", Shown(w));
        var player = w.Walker(w.Anchor("PlayerSpawn"), "Player");
        w.WalkTo(player, w.Anchor("Rooms/Porch") + new Vector3(0, 0, -0.6f));
        Assert.Equal("outer", Shown(w));
        w.WalkTo(player, w.Anchor("Rooms/Hall") + new Vector3(0, 0, 1.4f));
        Assert.Equal("inner", Shown(w));

        // Down behind the cellar door, then back up into the hall.
        w.WalkTo(player, new Vector3(w.Anchor("Doors/CellarDoorAnchor").X, 0, 4.6f));
        w.WalkTo(player, w.Anchor("Rooms/CellarStairFoot") + new Vector3(0, 0, 0.3f));
        Assert.Equal("lower", Shown(w));
        Assert.True(HouseWorld.Feet(player).Y < -2.9f);
        w.WalkTo(player, new Vector3(w.Anchor("Doors/CellarDoorAnchor").X, 0, 4.6f));
        Assert.Equal("inner", Shown(w));
        w.Host.AssertNoExceptions();
    }

    [Fact]
    public void Someone_else_walking_out_changes_nothing()
    {
        using var w = new HouseWorld();
        var nun = w.Walker(w.Anchor("PlayerSpawn"), "Nun");
        w.WalkTo(nun, w.Anchor("Rooms/Porch") + new Vector3(0, 0, -0.6f));
        Assert.Equal("inner", Shown(w));
    }
}
