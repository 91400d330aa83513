// Doors: plain, locked and barred; which animator bool opens each, who may open a locked
// one, the chainsaw's cutting steps, and the navigation mesh an opened door gives back.
using System.Numerics;
using Compline.Engine;

namespace Compline.Game.Tests.Interaction;

/// <summary>
/// Drives doors as a player would, by aiming the camera and clicking the on-screen buttons, then
/// checks animator bools, cutting progress, visible controls and the navigation path. Each test
/// builds its own InteractionWorld, places its doors and items, and only then calls Ready, so that
/// start-up code finds the scene complete. Operate then aims and clicks, once on an item to pick it
/// up and once on the door. The barred door tests take their rig from Barred and advance the saw
/// with Cut, after the bar has accepted the chainsaw.
/// </summary>
public class DoorTests
{
    static readonly Vector3 DoorAt = new(0, 1.6f, 4);
    static readonly Vector3 KeyAt = new(1.5f, 1.6f, 2);

    /// <summary>
    /// Aims, runs two frames so that the ray can find the target and bring up the action button,
    /// then clicks. The click asserts that the button is shown, so a target that is not offered
    /// fails the test here.
    /// </summary>
    static void Operate(InteractionWorld w, Vector3 at)
    {
        w.LookAt(at).Frame(2);
        InteractionWorld.Click(w.Action);
    }

    /// <summary>
    /// For jailDoor the parameter is null, which equals none of the three names, so the loop
    /// expects all three bools to stay false while the door still counts as interacted.
    /// </summary>
    [Theory]
    [InlineData(doorSides.left, "left")]
    [InlineData(doorSides.right, "right")]
    [InlineData(doorSides.mainDooor, "mainDoor")]
    [InlineData(doorSides.jailDoor, null)]
    public void A_plain_door_opens_by_its_sides_bool_and_is_never_offered_again(doorSides sides, string? parameter)
    {
        using var w = new InteractionWorld();
        var d = w.Door<door>("Door", DoorAt);
        d.door_sides = sides;
        w.Ready();
        Operate(w, DoorAt);
        var anim = d.GetComponent<Animator>()!;
        foreach (var p in new[] { "left", "right", "mainDoor" }) Assert.Equal(p == parameter, anim.GetBool(p));
        Assert.True(d.interacted);
        Assert.Same(anim, d.anim);

        // Looking away and back: the open door is not offered again.
        w.LookAt(new Vector3(0, 50, -1)).Frame();
        w.LookAt(DoorAt).Frame(2);
        Assert.False(w.Shown(w.Action));
    }

    /// <summary>
    /// The door opens when the item in the hands is the very one in MainDoorKey, and empty hands
    /// match a door with no key set. So without a MainDoorKey, "none" opens it and "own" does not;
    /// with one, "own" opens it while "other" and "none" do not.
    /// </summary>
    [Theory]
    [InlineData(false, "none", true)]
    [InlineData(false, "own", false)]
    [InlineData(true, "own", true)]
    [InlineData(true, "other", false)]
    [InlineData(true, "none", false)]
    public void A_main_door_opens_only_while_its_own_key_is_held(bool doorHasKey, string held, bool opens)
    {
        using var w = new InteractionWorld();
        var own = w.Item<key>("Key", KeyAt);
        var other = w.Item<ChainSawAsKey>("Crowbar", new Vector3(-1.5f, 1.6f, 2));
        var d = w.Door<MainDoor>("Door", DoorAt);
        d.door_sides = doorSides.mainDooor;
        if (doorHasKey) d.MainDoorKey = own;
        w.Ready();
        PickAbleObjects? inHands = held switch { "own" => own, "other" => other, _ => null };
        if (inHands != null) Operate(w, inHands.transform.position);
        Operate(w, DoorAt);
        Assert.Equal(opens, d.GetComponent<Animator>()!.GetBool("mainDoor"));
        Assert.Equal(opens, d.interacted);
        Assert.Equal(opens ? "" : MainDoor.LockedMessage, d.sentence);
        // The key stays in the hands either way.
        if (inHands != null) Assert.Same(w.Hands, inHands.transform.parent);
    }

    [Fact]
    public void A_jail_door_plays_its_clip_once()
    {
        using var w = new InteractionWorld();
        var d = w.Door<MainDoor>("Jail", DoorAt);
        d.door_sides = doorSides.jailDoor;
        // The clip loops by its own wrap mode, yet after 2 seconds, twice its length, the
        // animation must have stopped with the door 1 unit along x.
        var clip = new AnimationClip("JailOpen") { wrapMode = WrapMode.Loop };
        clip.SetCurve("", ClipProperty.Position, KeyInterpolation.Linear, (0f, DoorAt), (1f, DoorAt + new Vector3(1, 0, 0)));
        var legacy = d.gameObject.AddComponent<Animation>();
        legacy.playAutomatically = false;
        legacy.clip = clip;
        w.Ready();
        Operate(w, DoorAt);
        w.Host.Seconds(2);
        Assert.False(legacy.isPlaying);
        Assert.True(Vector3.Distance(DoorAt + new Vector3(1, 0, 0), d.transform.position) < 1e-3f);
    }

    sealed class BarredDoor
    {
        public AxeDoor Bar = null!;
        public Animation Opening = null!;
        public ChainSaw Saw = null!;
        public Slider Slider = null!;
    }

    /// <summary>
    /// Builds BarredDoor/Bars/Bar with the Animation on the root, and a chainsaw set as the bar's
    /// key. The bar stays inactive until TimeToOpen and the slider are set, so that its start-up
    /// code works on these values.
    /// </summary>
    static BarredDoor Barred(InteractionWorld w, float timeToOpen = 1f)
    {
        var door = new GameObject("BarredDoor");
        door.transform.position = DoorAt;
        var opening = door.AddComponent<Animation>();
        opening.playAutomatically = false;
        var clip = new AnimationClip("BarFalls");
        // The curve finds the bar by its path below the animated root, so the names Bars and Bar
        // must match the objects made below.
        clip.SetCurve("Bars/Bar", ClipProperty.Position, KeyInterpolation.Linear, (0f, Vector3.Zero), (0.5f, new Vector3(0, -1, 0)));
        opening.clip = clip;
        var holder = new GameObject("Bars");
        holder.transform.SetParent(door.transform, false);
        var barGo = new GameObject("Bar");
        barGo.SetActive(false);
        barGo.transform.SetParent(holder.transform, false);
        barGo.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 0.15f, 0.15f);
        var bar = barGo.AddComponent<AxeDoor>();
        bar.TimeToOpen = timeToOpen;
        bar.slider = w.CutSlider;
        barGo.SetActive(true);
        var saw = w.Item<ChainSaw>("ChainSaw", KeyAt);
        saw.gameObject.AddComponent<Animator>().runtimeAnimatorController = InteractionWorld.Bools("ChainSawOn");
        bar.MainDoorKey = saw;
        return new BarredDoor { Bar = bar, Opening = opening, Saw = saw, Slider = w.CutSlider };
    }

    // The accepted bar has bound the cut button to itself.
    static void Cut(InteractionWorld w, BarredDoor b)
    {
        InteractionWorld.Click(w.CutButton);
        w.Frame();
    }

    /// <summary>
    /// The press that opens the bar is the one that finds the progress already at TimeToOpen. With
    /// TimeToOpen at 1, the fourth press brings Current_Time to at least 1 but leaves the bar shut,
    /// and the fifth opens it.
    /// </summary>
    [Fact]
    public void The_bar_needs_the_chainsaw_four_presses_fill_the_cut_and_the_fifth_opens_it()
    {
        using var w = new InteractionWorld();
        var b = Barred(w);
        w.Ready();
        Operate(w, DoorAt);
        Assert.Equal(AxeDoor.WrongToolMessage, w.Info.text);
        Assert.False(w.Shown(w.CutButton));

        Operate(w, KeyAt);
        Operate(w, DoorAt);
        Assert.Equal(AxeDoor.AcceptedMessage, w.Info.text);
        Assert.True(w.Shown(w.CutButton));
        Assert.True(b.Slider.gameObject.activeInHierarchy, "the cut's slider comes up with the cut button");
        Assert.False(b.Bar.interacted, "the bar stays offered while it is cut");
        // Operating the bar again rebinds the button: still one cutting step a press.
        Operate(w, DoorAt);
        for (int press = 1; press <= 4; press++)
        {
            Cut(w, b);
            // The upper bound catches a doubled listener. Four presses must reach 1 with at most
            // 0.05 extra each, so a step is at least 0.2; two steps in the first press would give
            // 2 x StepProgress, above the limit of StepProgress + 0.05.
            Assert.InRange(b.Bar.Current_Time, press * AxeDoor.StepProgress, press * (AxeDoor.StepProgress + 0.05f));
            Assert.True(w.Shown(w.Action));
            Assert.False(b.Opening.isPlaying, $"press {press} must not open the bar yet");
        }
        Assert.True(b.Bar.Current_Time >= b.Bar.TimeToOpen);
        Assert.Equal(b.Slider.maxValue, b.Slider.value);
        Assert.True(b.Saw.GetComponent<Animator>()!.GetBool("ChainSawOn"));

        Cut(w, b);
        Assert.True(b.Opening.isPlaying);
        Assert.False(b.Bar.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(w.Shown(w.CutButton));
        Assert.False(b.Slider.gameObject.activeSelf);
        Assert.Equal("", w.Info.text);
        // The ray now passes the bar.
        w.Frame(2);
        Assert.False(w.Shown(w.Action));
    }

    [Fact]
    public void Looking_away_pauses_the_cut_and_operating_the_bar_again_resumes_from_the_progress()
    {
        using var w = new InteractionWorld();
        var b = Barred(w);
        w.Ready();
        Operate(w, KeyAt);
        Operate(w, DoorAt);
        Cut(w, b);
        Cut(w, b);
        float progress = b.Bar.Current_Time;

        w.LookAt(new Vector3(0, 50, -1)).Frame();
        // With the bar out of aim the step is called directly, because Click would refuse a hidden
        // button. Setting interacted first shows that the call itself puts it back to false, so
        // that the bar can be offered again, and that it adds no progress.
        b.Bar.interacted = true;
        b.Bar.AxeButtonDown();
        Assert.False(w.Shown(w.CutButton));
        Assert.False(b.Bar.interacted);
        Assert.Equal(progress, b.Bar.Current_Time);

        Operate(w, DoorAt);
        Assert.True(w.Shown(w.CutButton));
        Cut(w, b);
        Assert.True(b.Bar.Current_Time > progress);
        Assert.False(b.Opening.isPlaying);
    }

    /// <summary>
    /// A TimeToOpen of 0 is already met by a progress of 0, so no filling press is needed. The
    /// slider takes its maximum from TimeToOpen at start-up and so has 0 as well.
    /// </summary>
    [Fact]
    public void With_no_time_to_open_the_first_press_opens_the_bar()
    {
        using var w = new InteractionWorld();
        var b = Barred(w, timeToOpen: 0f);
        w.Ready();
        Assert.Equal(0f, b.Slider.maxValue);
        Operate(w, KeyAt);
        Operate(w, DoorAt);
        Cut(w, b);
        Assert.True(b.Opening.isPlaying);
    }

    [Fact]
    public void Dropping_the_chainsaw_hides_the_cutting_controls_and_keeps_the_progress()
    {
        using var w = new InteractionWorld();
        var b = Barred(w);
        w.Ready();
        Operate(w, KeyAt);
        Operate(w, DoorAt);
        Cut(w, b);
        Assert.True(w.Shown(w.CutButton) && w.Shown(b.Slider));
        float progress = b.Bar.Current_Time;
        InteractionWorld.Click(w.ThrowButton);
        Assert.False(w.Shown(w.CutButton));
        Assert.False(w.Shown(b.Slider));
        Assert.Null(w.Manager.CurrentKey);
        Assert.Equal(progress, b.Bar.Current_Time);
    }

    [Fact]
    public void A_closed_door_keeps_the_nun_out_and_an_opened_one_lets_her_path_through()
    {
        using var w = new InteractionWorld();
        // Two rooms along z, a wall at z = 4 with a 1.2 m doorway at x -0.6..0.6 holding the door.
        w.Wall("Floor", new Vector3(0, -0.1f, 4), new Vector3(10, 0.2f, 10));
        // The side walls cover x -5.6 to -0.6 and 0.6 to 5.6, past the floor's edges at -5 and 5,
        // so the doorway is the only way through.
        w.Wall("WallL", new Vector3(-3.1f, 1.5f, 4), new Vector3(5, 3, 0.2f));
        w.Wall("WallR", new Vector3(3.1f, 1.5f, 4), new Vector3(5, 3, 0.2f));
        var d = w.Door<door>("Door", new Vector3(0, 1, 4));
        d.door_sides = doorSides.left;
        var obstacle = d.gameObject.AddComponent<NavMeshObstacle>();
        obstacle.size = new Vector3(1.2f, 2, 0.1f);
        NavMesh.Rebuild();
        w.Ready();
        var path = new NavMeshPath();
        var here = new Vector3(0, 0, 1);
        var there = new Vector3(0, 0, 7);
        NavMesh.CalculatePath(here, there, NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);

        w.LookAt(new Vector3(0, 1, 4)).Frame(2);
        InteractionWorld.Click(w.Action);
        // Neither a frame nor a Rebuild comes between the click and this query, so the opening
        // itself must free the way at once.
        NavMesh.CalculatePath(here, there, NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
    }
}
