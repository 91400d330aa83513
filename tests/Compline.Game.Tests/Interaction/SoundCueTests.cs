// The world's events sound where they happen: picking an item, its landing once dropped, a
// door opening and a locked door refusing.
using System.Numerics;
using Compline.Engine;

namespace Compline.Game.Tests.Interaction;

/// <summary>
/// Sounds are observed through the scene: a cue is an object whose name starts with "Sfx " and
/// which carries an AudioSource, so changing that prefix breaks these helpers.
/// </summary>
public class SoundCueTests
{
    static readonly Vector3 ItemAt = new(0, 1.6f, 2);
    static readonly Vector3 DoorAt = new(-2f, 1.6f, 4);
    static readonly Vector3 LockedAt = new(2f, 1.6f, 4);

    // The names of the sounds playing from one-shot objects now.
    static string[] Playing(InteractionWorld w)
        => w.Host.Runtime.Scenes.ActiveScene.AllObjects()
            .Where(o => o.Name.StartsWith("Sfx "))
            .Select(o => o.GetComponent<AudioSource>()!)
            .Where(s => s.isPlaying).Select(s => s.clip!.name).ToArray();

    /// <summary>
    /// Returns the names that play one frame after the action but did not before it. Except
    /// compares by name and drops repeats, so a sound already playing when the action starts is not
    /// reported if the action plays it again.
    /// </summary>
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
        // The key lies far behind the player and is never picked up, so the front door refuses the
        // click.
        locked.MainDoorKey = w.Item<key>("FrontKey", new Vector3(0, 1.6f, -30));
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        w.Ready();

        w.LookAt(ItemAt).Frame(2);
        Assert.Equal(new[] { Sfx.Pick }, After(w, () => InteractionWorld.Click(w.Action)));
        // Letting go makes no sound of its own; only the landing does.
        Assert.Empty(After(w, () => InteractionWorld.Click(w.ThrowButton)));
        // Dropped from the hands, it knocks on the floor when it lands.
        var landed = new List<string>();
        // Waits at most 90 frames and stops at the first impact sound. Only the prefix is checked,
        // so any impact clip will do.
        for (int i = 0; i < 90 && landed.Count == 0; i++) { w.Frame(); landed.AddRange(Playing(w).Where(n => n.StartsWith("impact_"))); }
        Assert.NotEmpty(landed);

        w.LookAt(DoorAt).Frame(2);
        Assert.Equal(new[] { Sfx.DoorOpen }, After(w, () => InteractionWorld.Click(w.Action)));
        // Takes the last cue with the door's sound, which must sit at the door and not at the
        // player.
        var cue = w.Host.Runtime.Scenes.ActiveScene.AllObjects().Last(o => o.Name == $"Sfx {Sfx.DoorOpen}");
        Assert.Equal(open.transform.position, cue.transform.position);

        w.LookAt(LockedAt).Frame(2);
        Assert.Equal(new[] { Sfx.Locked }, After(w, () => InteractionWorld.Click(w.Action)));
        w.Host.AssertNoExceptions();
    }

    [Fact]
    public void A_world_cue_whose_sound_is_over_lends_its_object_to_the_next_and_overlapping_cues_get_their_own()
    {
        using var w = new InteractionWorld();
        w.Ready();
        // Includes inactive objects, which is what lets the test count cues that are waiting for
        // reuse.
        GameObject[] Cues() => w.Host.Runtime.Scenes.ActiveScene.AllObjects().Where(o => o.Name.StartsWith("Sfx ")).ToArray();
        Sfx.Play(Sfx.Pick, new Vector3(1, 0, 0));
        Sfx.Play(Sfx.DoorOpen, new Vector3(2, 0, 0));
        w.Frame();
        Assert.Equal(2, Cues().Count(o => o.activeSelf));
        // Over, the objects switch off (when they used to be destroyed) and stay for the next cues.
        for (int i = 0; i < 900 && Cues().Any(o => o.activeSelf); i++) w.Frame();
        Assert.DoesNotContain(Cues(), o => o.activeSelf);
        Sfx.Play(Sfx.Locked, new Vector3(3, 0, 0));
        w.Frame();
        var cues = Cues();
        // The third sound adds no object: one of the two idle cues is renamed, moved and played
        // again.
        Assert.Equal(2, cues.Length);
        var locked = Assert.Single(cues, o => o.activeSelf);
        Assert.Equal($"Sfx {Sfx.Locked}", locked.Name);
        Assert.Equal(new Vector3(3, 0, 0), locked.transform.position);
        Assert.True(locked.GetComponent<AudioSource>()!.isPlaying);
        w.Host.AssertNoExceptions();
    }
}
