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
    public void A_busy_object_is_never_offered_and_leaves_the_button_as_it_was()
    {
        using var w = new InteractionWorld();
        var first = w.Door<Crate>("First", new Vector3(-2, 1.6f, 4));
        var busy = w.Door<Crate>("Busy", new Vector3(2, 1.6f, 4));
        busy.interacted = true;
        w.LookAt(first.transform.position).Ready();
        Assert.True(w.Shown(w.Action));

        w.LookAt(busy.transform.position).Frame(3);
        Assert.True(w.Shown(w.Action), "the button keeps its visibility");
        Assert.Null(busy.PickableObject);
        InteractionWorld.Click(w.Action);
        Assert.Equal(Crate.Hint, first.sentence);
        Assert.Equal("", busy.sentence);
    }

    [Fact]
    public void Moving_from_a_door_onto_a_plain_wall_keeps_the_door_bound_and_its_hint_up()
    {
        using var w = new InteractionWorld();
        var locked = w.Door<MainDoor>("Locked", new Vector3(-1, 1.6f, 4));
        locked.MainDoorKey = w.Item<key>("SomeKey", new Vector3(5, 0.2f, -5));
        w.Wall("Wall", new Vector3(3, 1.6f, 4), new Vector3(2, 3, 0.2f));
        w.LookAt(locked.transform.position).Ready();
        InteractionWorld.Click(w.Action);
        Assert.Equal(MainDoor.LockedMessage, w.Info.text);
        Assert.False(locked.interacted, "a refused door is offered again");

        w.LookAt(new Vector3(3, 1.6f, 4)).Frame(3);
        Assert.True(w.Shown(w.Action));
        Assert.Equal(MainDoor.LockedMessage, w.Info.text);
        w.Info.text = "";
        InteractionWorld.Click(w.Action);
        Assert.Equal(MainDoor.LockedMessage, w.Info.text);

        // Open sky: the button goes and the hint is cleared.
        w.LookAt(new Vector3(0, 50, -1)).Frame();
        Assert.False(w.Shown(w.Action));
        Assert.Equal("", w.Info.text);
        w.Host.AssertNoExceptions();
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
