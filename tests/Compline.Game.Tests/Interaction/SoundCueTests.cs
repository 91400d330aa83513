// The world's events sound where they happen: picking, dropping and throwing an item, a door
// opening and a locked door refusing.
using System.Numerics;
using Compline.Engine;

namespace Compline.Game.Tests.Interaction;

public class SoundCueTests
{
    static readonly Vector3 ItemAt = new(0, 1.6f, 2);
    static readonly Vector3 DoorAt = new(-2f, 1.6f, 4);
    static readonly Vector3 LockedAt = new(2f, 1.6f, 4);

    // The names of the sounds playing from one-shot objects now.
    static string[] Playing(InteractionWorld w)
        => w.Host.Runtime.Scenes.ActiveScene.AllObjects()
            .Where(o => o.Name == "One shot audio")
            .Select(o => o.GetComponent<AudioSource>()!)
            .Where(s => s.isPlaying).Select(s => s.clip!.name).ToArray();

    static string[] After(InteractionWorld w, Action act)
    {
        var before = Playing(w);
        act();
        w.Frame();
        return Playing(w).Except(before).ToArray();
    }

    [Fact]
    public void Picking_dropping_opening_and_a_locked_door_each_play_their_sound_at_the_spot()
    {
        using var w = new InteractionWorld();
        w.Item<Book>("Book", ItemAt);
        var open = w.Door<door>("Door", DoorAt);
        open.door_sides = doorSides.left;
        var locked = w.Door<MainDoor>("Front", LockedAt);
        locked.door_sides = doorSides.mainDooor;
        locked.MainDoorKey = w.Item<key>("FrontKey", new Vector3(0, 1.6f, -30));
        w.Ready();

        w.LookAt(ItemAt).Frame(2);
        Assert.Equal(new[] { Sfx.Pick }, After(w, () => InteractionWorld.Click(w.Action)));
        Assert.Equal(new[] { Sfx.Drop }, After(w, () => InteractionWorld.Click(w.ThrowButton)));

        w.LookAt(DoorAt).Frame(2);
        Assert.Equal(new[] { Sfx.DoorOpen }, After(w, () => InteractionWorld.Click(w.Action)));
        var cue = w.Host.Runtime.Scenes.ActiveScene.AllObjects().Last(o => o.Name == "One shot audio");
        Assert.Equal(open.transform.position, cue.transform.position);

        w.LookAt(LockedAt).Frame(2);
        Assert.Equal(new[] { Sfx.Locked }, After(w, () => InteractionWorld.Click(w.Action)));
        w.Host.AssertNoExceptions();
    }
}
