// The interaction ray: what it offers, what it leaves alone, and what a miss clears.
using System.Numerics;
using Compline.Engine;

namespace Compline.Game.Tests.Interaction;

public class InteractionRayTests
{
    [Theory]
    [InlineData(11.9f, true)]
    [InlineData(12.5f, false)]
    public void An_interactable_is_offered_only_within_the_range(float distance, bool offered)
    {
        using var w = new InteractionWorld();
        // The slab's near face at exactly `distance` from the eye.
        var crate = w.Door<Crate>("Crate", InteractionWorld.Eye + new Vector3(0, 0, distance + 0.05f));
        w.Ready();
        Assert.Equal(offered, w.Shown(w.Action));
        if (!offered) return;
        InteractionWorld.Click(w.Action);
        Assert.Equal(Crate.Hint, w.Info.text);
        Assert.Same(crate.transform, crate.PickableObject);
    }

    [Fact]
    public void A_busy_object_is_never_offered_and_the_button_goes_with_the_aim()
    {
        using var w = new InteractionWorld();
        var first = w.Door<Crate>("First", new Vector3(-2, 1.6f, 4));
        var busy = w.Door<Crate>("Busy", new Vector3(2, 1.6f, 4));
        busy.interacted = true;
        w.LookAt(first.transform.position).Ready();
        Assert.True(w.Shown(w.Action));
        Assert.Same(first, w.Ray.Aimed);

        w.LookAt(busy.transform.position).Frame(3);
        Assert.False(w.Shown(w.Action), "nothing usable under the crosshair");
        Assert.Null(w.Ray.Aimed);
        Assert.Null(busy.PickableObject);
    }

    // The button and the hint follow the crosshair: off the door onto a wall (or from the door
    // up to the ceiling) they go; back on the door the button returns.
    [Fact]
    public void Moving_from_a_door_onto_a_plain_wall_takes_the_button_and_the_door_s_hint_away()
    {
        using var w = new InteractionWorld();
        var locked = w.Door<MainDoor>("Locked", new Vector3(-1, 1.6f, 4));
        locked.MainDoorKey = w.Item<key>("SomeKey", new Vector3(5, 0.2f, -5));
        w.Wall("Wall", new Vector3(3, 1.6f, 4), new Vector3(2, 3, 0.2f));
        w.Wall("Ceiling", new Vector3(0, 3f, 0), new Vector3(20, 0.1f, 20));
        w.LookAt(locked.transform.position).Ready();
        InteractionWorld.Click(w.Action);
        Assert.Equal(MainDoor.LockedMessage, w.Info.text);
        Assert.False(locked.interacted, "a refused door is offered again");

        w.LookAt(new Vector3(3, 1.6f, 4)).Frame();
        Assert.False(w.Shown(w.Action));
        Assert.Equal("", w.Info.text);

        w.LookAt(locked.transform.position).Frame();
        Assert.True(w.Shown(w.Action));
        w.LookAt(new Vector3(-1, 3f, 1)).Frame();
        Assert.False(w.Shown(w.Action), "the ceiling above the door offers nothing");

        // A hint another part of the game wrote stays while the crosshair crosses walls.
        w.Info.text = "Find the key";
        w.LookAt(new Vector3(3, 1.6f, 4)).Frame(3);
        Assert.Equal("Find the key", w.Info.text);
        w.Host.AssertNoExceptions();
    }

    // A key lying beside an axe: the ray may strike the axe's box, but the item whose centre is
    // nearest the aim is the one offered, and a wall between the eye and an item hides it.
    [Theory]
    [InlineData(-0.12f, "Key")]
    [InlineData(0.02f, "Key")]
    [InlineData(0.22f, "Axe")]
    public void The_item_nearest_the_aim_wins(float aimX, string expected)
    {
        using var w = new InteractionWorld();
        var axe = w.Item<Axe>("Axe", new Vector3(0.2f, 1.0f, 2f));
        axe.GetComponent<BoxCollider>()!.Size = new Vector3(0.6f, 0.1f, 0.3f);
        var k = w.Item<key>("Key", new Vector3(0f, 1.0f, 2f));
        k.GetComponent<BoxCollider>()!.Size = new Vector3(0.12f, 0.04f, 0.06f);
        w.LookAt(new Vector3(aimX, 1.0f, 2f)).Ready();
        Assert.True(w.Shown(w.Action));
        Assert.Equal(expected, w.Ray.Aimed!.Name);
        InteractionWorld.Click(w.Action);
        Assert.Same(w.Hands, (expected == "Key" ? (Component)k : axe).transform.parent);
        w.Host.AssertNoExceptions();
    }

    [Fact]
    public void An_item_behind_a_wall_edge_is_not_offered()
    {
        using var w = new InteractionWorld();
        w.Wall("Jamb", new Vector3(0.1f, 1.6f, 2f), new Vector3(0.2f, 3f, 0.2f));
        var k = w.Item<key>("Key", new Vector3(-0.1f, 1.6f, 2.4f));
        k.GetComponent<BoxCollider>()!.Size = new Vector3(0.12f, 0.04f, 0.06f);
        // Aimed at the jamb's face a little beside the hidden key.
        w.LookAt(new Vector3(0.05f, 1.6f, 1.9f)).Ready();
        Assert.Null(w.Ray.Aimed);
        Assert.False(w.Shown(w.Action));
    }

    [Fact]
    public void A_held_item_never_blocks_the_ray()
    {
        using var w = new InteractionWorld();
        var axe = w.Item<Axe>("Axe", new Vector3(0, 1.6f, 1.5f));
        // Held right on the line of sight, a metre in front of the eye.
        axe.position = new Vector3(-0.25f, 0.3f, 0.5f);
        var crate = w.Door<Crate>("Crate", new Vector3(0, 1.6f, 5));
        w.Ready();
        InteractionWorld.Click(w.Action);
        Assert.Same(w.Hands, axe.transform.parent);
        Assert.False(w.Shown(w.Action), "picking hides the action button");

        w.Frame(2);
        Assert.True(w.Shown(w.Action), "the crate behind the held axe is offered");
        InteractionWorld.Click(w.Action);
        Assert.Equal(Crate.Hint, w.Info.text);
        Assert.Same(crate.transform, crate.PickableObject);
    }
}
