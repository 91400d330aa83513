// Puzzle props: the crate an axe breaks, the walls that share one hit counter, the music
// box, the coffin whose policeman gets up, and the decals that fade.
using System.Numerics;
using Compline.Engine;

namespace Compline.Game.Tests.Interaction;

/// <summary>
/// Each test builds its props in a fresh InteractionWorld, calls Ready once they are in place, then
/// aims with LookAt and clicks as a player would. Times are checked in pairs, just before and just
/// after the expected moment, so changing a delay in a prop moves both numbers of a pair.
/// </summary>
public class PropTests
{
    /// <summary>
    /// The crate is put together while inactive and switched on last, so whatever it does on waking
    /// finds its collider, animator and children in place. The content starts as an inactive child;
    /// breaking the crate has to both detach it and switch it on.
    /// </summary>
    static Crate CrateAt(InteractionWorld w, Vector3 at, out GameObject content)
    {
        // A centre of -0.1 and a height of 0.2 put the floor's top at y = 0, where a unit crate
        // centred at 0.5 stands.
        w.Wall("Floor", new Vector3(0, -0.1f, 0), new Vector3(20, 0.2f, 20));
        var go = new GameObject("Crate");
        go.SetActive(false);
        go.transform.position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        go.AddComponent<Animator>().runtimeAnimatorController = InteractionWorld.Bools("crateBroke");
        content = new GameObject("Content");
        content.transform.SetParent(go.transform, false);
        content.SetActive(false);
        // Gives the crate a second child, so a child count of 0 after the break shows that the
        // planks leave it as well as the content.
        var plank = new GameObject("Plank");
        plank.transform.SetParent(go.transform, false);
        var crate = go.AddComponent<Crate>();
        go.SetActive(true);
        return crate;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_axe_thrown_at_or_dropped_on_a_crate_breaks_it_open(bool thrown)
    {
        using var w = new InteractionWorld();
        var crate = CrateAt(w, new Vector3(0, 0.5f, 2.2f), out var content);
        var axe = w.Item<Axe>("Axe", new Vector3(1.5f, 1.6f, 2));
        axe.tag = Axe.Tag;
        w.Ready();
        // The first click comes with empty hands: it must show the hint and leave the crate
        // unopened.
        w.LookAt(crate.transform.position).Frame(2);
        InteractionWorld.Click(w.Action);
        Assert.Equal(Crate.Hint, w.Info.text);
        Assert.False(crate.interacted);

        w.LookAt(axe.transform.position).Frame(2);
        InteractionWorld.Click(w.Action);
        // A held axe touches nothing, even pushed right into the crate.
        axe.position = new Vector3(-0.25f, -0.7f, 1.7f);
        // The item's own position and its transform are set to the same offset, so the two agree
        // while the axe is held against the crate.
        axe.transform.localPosition = axe.position;
        w.Host.Seconds(0.3);
        Assert.True(crate.gameObject.activeSelf);
        Assert.False(content.activeSelf);

        if (thrown)
        {
            // Brings the axe back to its holder's origin, out of the crate, so that the break
            // comes from the throw and not from the overlap set up above.
            axe.transform.localPosition = Vector3.Zero;
            w.LookAt(crate.transform.position).Frame();
            InteractionWorld.Click(w.UseButton);
        }
        else
        {
            // Over the crate, then let go: it falls onto it.
            w.Hands.position = crate.transform.position + new Vector3(0, 1.2f, 0);
            // The hands are 1.2 above the crate's centre and its top is 0.5 above it, which leaves
            // 0.7 for the axe to fall.
            axe.transform.localPosition = Vector3.Zero;
            w.Frame();
            InteractionWorld.Click(w.ThrowButton);
        }
        w.Host.Until(() => content.activeSelf, 2, "the crate opens");
        Assert.Null(content.transform.parent);
        Assert.Equal(0, crate.transform.childCount);
        Assert.True(crate.GetComponent<Animator>()!.GetBool("crateBroke"));
        // Counted from the moment the content appears, the crate is still there at 0.9 seconds and
        // gone by 1.1, so it lingers for about one second.
        w.Host.Seconds(0.9);
        Assert.True(crate.gameObject.activeSelf);
        w.Host.Seconds(0.2);
        Assert.False(crate.gameObject.activeSelf);
        // An active object under an inactive parent is not active in the hierarchy, so this holds
        // only because the content was detached before the crate went off.
        Assert.True(content.activeInHierarchy, "the content stays in the world");
        w.Host.AssertNoExceptions();
    }

    /// <summary>A body tagged "Axe" let fall onto <paramref name="wall"/>'s top; one contact, one hit.</summary>
    static void DropAxeOn(InteractionWorld w, GameObject wall, int n)
    {
        // Has no Axe component: the tag, the collider and the body are enough to count as a hit.
        var axe = new GameObject($"Axe{n}") { tag = Axe.Tag };
        // The walls are 3 high, so 2 above the centre is 0.5 above the top edge.
        axe.transform.position = wall.transform.position + new Vector3(0, 2f, 0);
        axe.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.1f, 0.3f);
        axe.AddComponent<Rigidbody>();
        w.Host.Seconds(1.2);
        // The axe is removed and a frame run before the next drop, so that it can't touch the wall
        // again and add to the count.
        EngineObject.Destroy(axe);
        w.Frame();
    }

    [Fact]
    public void Walls_share_one_hit_counter_three_hits_on_one_and_one_on_the_other_break_the_other()
    {
        using var w = new InteractionWorld();
        var first = w.Wall("First", new Vector3(-3, 1.5f, 5), new Vector3(2, 3, 0.3f));
        var second = w.Wall("Second", new Vector3(3, 1.5f, 5), new Vector3(2, 3, 0.3f));
        first.AddComponent<wallDestruction>();
        second.AddComponent<wallDestruction>();
        w.Ready();
        // Three hits bring the shared counter to 3 and break nothing.
        for (int i = 0; i < 3; i++) DropAxeOn(w, first, i);
        Assert.Equal(3, w.Manager.dest);
        Assert.True(first.activeSelf && second.activeSelf);

        // The fourth hit breaks the wall it lands on, though that wall was never struck before,
        // and sets the counter back to 0. The first wall keeps standing with its three hits.
        DropAxeOn(w, second, 3);
        Assert.False(second.activeSelf);
        Assert.True(first.activeSelf);
        Assert.Equal(0, w.Manager.dest);
    }

    sealed class Box
    {
        public musicBoxPlayAnim MusicBox = null!;
        public Animation Clips = null!;
        public GameObject HiddenKey = null!;
        public ChainSawAsKey Crowbar = null!;
        /// <summary>
        /// Counts how often the box raises its trigger event; the test expects exactly one.
        /// </summary>
        public int Raised;
    }

    /// <summary>
    /// Returns the box already active but with its key hidden. The crowbar is created afterwards
    /// and assigned as the key that opens the box, which has to happen before the caller runs
    /// Ready.
    /// </summary>
    static Box MusicBoxWithCrowbar(InteractionWorld w)
    {
        var go = new GameObject("MusicBox");
        go.SetActive(false);
        go.transform.position = new Vector3(0, 1.6f, 3);
        go.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.4f, 0.4f);
        var clips = go.AddComponent<Animation>();
        // With automatic play off, a clip seen playing later was started by the box itself.
        clips.playAutomatically = false;
        foreach (var name in new[] { musicBoxPlayAnim.OpeningClip, musicBoxPlayAnim.LoopingClip, musicBoxPlayAnim.KeyClip })
        {
            var c = new AnimationClip(name);
            // The scale stays at one from start to end, so the curve moves nothing and only gives
            // each clip a length of 3.5 seconds.
            c.SetCurve("", ClipProperty.Scale, KeyInterpolation.Linear, (0f, Vector3.One), (3.5f, Vector3.One));
            clips.clips.Add(c);
        }
        var hidden = new GameObject("Key");
        hidden.transform.SetParent(go.transform, false);
        hidden.SetActive(false);
        var box = go.AddComponent<musicBoxPlayAnim>();
        box.key = hidden.transform;
        var events = go.AddComponent<ConditionalTriggerEvents>();
        var result = new Box { MusicBox = box, Clips = clips, HiddenKey = hidden };
        events.OnTriggerEvent.AddListener(() => result.Raised++);
        go.SetActive(true);
        result.Crowbar = w.Item<ChainSawAsKey>("Crowbar", new Vector3(1.5f, 1.6f, 2));
        box.MainDoorKey = result.Crowbar;
        return result;
    }

    [Fact]
    public void The_music_box_opens_once_with_the_crowbar_and_reveals_its_key()
    {
        using var w = new InteractionWorld();
        var b = MusicBoxWithCrowbar(w);
        w.Ready();
        // The completed flag is set beforehand to show that it does not open the box: without the
        // crowbar the click still gets the locked message.
        w.Manager.TaskCompleted = true;
        w.LookAt(b.MusicBox.transform.position).Frame(2);
        InteractionWorld.Click(w.Action);
        Assert.Equal(musicBoxPlayAnim.LockedBoxMessage, w.Info.text);
        Assert.False(b.MusicBox.interacted);

        w.LookAt(b.Crowbar.transform.position).Frame(2);
        InteractionWorld.Click(w.Action);
        w.LookAt(b.MusicBox.transform.position).Frame(2);
        InteractionWorld.Click(w.Action);
        Assert.True(b.MusicBox.interacted);
        Assert.True(b.Clips.IsPlaying(musicBoxPlayAnim.OpeningClip));
        // The opening clip gives way between 3.0 and 3.2 seconds after the click, before its own
        // 3.5 seconds are over, so the change follows a timer and not the clip's end.
        w.Host.Seconds(3.0);
        Assert.True(b.Clips.IsPlaying(musicBoxPlayAnim.OpeningClip));
        w.Host.Seconds(0.2);
        Assert.True(b.Clips.IsPlaying(musicBoxPlayAnim.LoopingClip));
        Assert.False(b.HiddenKey.activeSelf);
        // The looping clip lasts about three seconds more: the key is still hidden 6.0 seconds
        // after the click and shown by 6.2.
        w.Host.Seconds(2.8);
        Assert.False(b.HiddenKey.activeSelf);
        w.Host.Seconds(0.2);
        Assert.True(b.HiddenKey.activeSelf);
        Assert.True(b.Clips.IsPlaying(musicBoxPlayAnim.KeyClip));
        Assert.False(b.MusicBox.GetComponent<BoxCollider>()!.Enabled);
        // Five further seconds leave time for a repeated event to show up in the count.
        w.Host.Seconds(5);
        Assert.Equal(1, b.Raised);
    }

    [Fact]
    public void Opening_the_coffin_gets_the_policeman_up_and_completes_its_activity_eight_seconds_later()
    {
        using var w = new InteractionWorld();
        var win = new GameObject("winPanel");
        win.SetActive(false);
        // The win panel is how the test sees the activity complete: it starts inactive, and
        // nothing in the test switches it on.
        w.Manager.winPanel = win;
        var actGo = new GameObject("Activity0");
        var act = actGo.AddComponent<Activity>();
        actGo.SetActive(true);
        var police = new GameObject("Police");
        police.AddComponent<Animator>().runtimeAnimatorController = InteractionWorld.Bools("getUp");
        var coffin = w.Door<PoliceTaboot>("Coffin", new Vector3(0, 1.6f, 3));
        // The side chosen here names the animator flag that opening must set, checked below as
        // "left".
        coffin.door_sides = doorSides.left;
        coffin.Police = police;
        coffin.act = act;
        int opened = 0;
        coffin.OnOpen.AddListener(() => opened++);
        w.Ready();
        w.LookAt(coffin.transform.position).Frame(2);
        InteractionWorld.Click(w.Action);
        w.Frame();
        Assert.Equal(1, opened);
        Assert.True(coffin.GetComponent<Animator>()!.GetBool("left"));
        Assert.True(police.GetComponent<Animator>()!.GetBool("getUp"));
        // With the frame after the click, the two waits put the checks just under and just over
        // eight seconds.
        w.Host.Seconds(7.9);
        Assert.False(win.activeSelf);
        w.Host.Seconds(0.2);
        Assert.True(win.activeSelf);
    }

    [Fact]
    public void A_decal_fades_in_eleven_steps_of_a_tenth_and_is_hidden_in_the_last()
    {
        using var w = new InteractionWorld();
        var decal = new GameObject("Decal");
        var renderer = decal.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material("blood") { color = new Color(0.5f, 0, 0, 1) };
        // Shares the decal's material, so its unchanged alpha at the end shows that the fade works
        // on the decal's own copy.
        var other = new GameObject("OtherDecal").AddComponent<MeshRenderer>();
        other.sharedMaterial = renderer.sharedMaterial;
        var fade = decal.AddComponent<VaccumCleaningController>();
        var cleaner = new GameObject("Cleaner");
        // Kept inactive so that no step runs before the starting value and time are recorded.
        cleaner.SetActive(false);
        cleaner.AddComponent<ObjectsDestroyer>().destroyableObjects.Add(fade);
        w.Ready();

        var seen = new List<int> { fade.maxcleaningval };
        double start = w.Host.Runtime.Clock.Time;
        // Switching the cleaner on runs the first step at once.
        cleaner.SetActive(true);
        seen.Add(fade.maxcleaningval);
        // The limit of 20 values ends the loop if the decal is never hidden; a full fade gives 12.
        while (decal.activeSelf && seen.Count < 20)
        {
            w.Frame();
            if (fade.maxcleaningval != seen[^1]) seen.Add(fade.maxcleaningval);
        }
        // The values run 255, 230, 205 and so on down to 255 - 275 = -20, the start and eleven
        // steps. The last one goes below zero and is not clamped.
        Assert.Equal(Enumerable.Range(0, 12).Select(i => 255 - 25 * i), seen);
        Assert.False(decal.activeSelf);
        // The first step costs no time, so eleven steps take ten waits of 0.1, about one second.
        Assert.InRange(w.Host.Runtime.Clock.Time - start, 0.95, 1.1);
        Assert.Equal(1f - 1.1f, renderer.material.color.a, 3);
        Assert.Equal(-20f, fade.col.a);
        Assert.Equal(1f, other.sharedMaterial!.color.a);

        // Cleaning a finished decal again ends at once.
        decal.SetActive(true);
        // The counter is still at -20, so the call must end without a step that would hide the
        // decal again.
        fade.DestroyDecals();
        w.Frame(12);
        Assert.True(decal.activeSelf);
    }
}
