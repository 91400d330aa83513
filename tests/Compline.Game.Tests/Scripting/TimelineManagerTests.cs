/*
 * Exercises the cutscene manager and the per-trigger controller that share one director and one
 * skip button. CutsceneRig builds a manager whose timelines have the given lengths and are named
 * Cut0, Cut1 and so on, and it collects the signals they send. Tests start a play through the
 * manager, a controller or a scene file's event call, then read the director's position, the
 * playing entry and the button's listener count. The manager registers itself as a static
 * instance, so which one is live matters.
 */
using Compline.Engine;
using Compline.Game.Tests.Level;
using Compline.Testing;

namespace Compline.Game.Tests.Scripting;

// The cutscene player: play and cutscene modes, which slot plays, skipping, and the skip
// button's binding across plays.
public class TimelineManagerTests
{
    [Fact]
    public void Cutscene_mode_switches_player_camera_and_lists_with_the_show_list_applied_last()
    {
        using var host = new TestHost();
        var r = CutsceneRig.Build(host, 5);
        r.Manager.Init();
        // Play mode: player and hide list on, camera and show list off; the object in both lists follows the show list.
        Assert.Equal((true, false, true, false, false), State(r));

        // Player and hide list go off while camera and show list come on, the exact reverse of
        // play mode. Both is in both lists and ends up on, which holds only if the show list is
        // applied after the hide list.
        r.Manager.isTimeLine(true);
        Assert.Equal((false, true, false, true, true), State(r));
        // A second call changes nothing.
        r.Manager.isTimeLine(true);
        Assert.Equal((false, true, false, true, true), State(r));

        r.Manager.isTimeLine(false);
        Assert.Equal((true, false, true, false, false), State(r));
        // Switching modes plays nothing.
        Assert.Equal(PlayState.Stopped, r.Director.state);
        host.AssertNoExceptions();

        // Hud stands for the hide list, Set for the show list and Both for an object in the two;
        // comparing them as one tuple catches a single object left in the wrong mode.
        static (bool player, bool camera, bool hud, bool set, bool both) State(CutsceneRig r)
            => (r.Player.activeSelf, r.Camera.activeSelf, r.Hud.activeSelf, r.Set.activeSelf, r.Both.activeSelf);
    }

    [Fact]
    public void A_hole_in_a_list_is_passed_over_and_the_rest_still_switch()
    {
        using var host = new TestHost();
        var r = CutsceneRig.Build(host, 5);
        // The empty entry comes first, so Set switches on only if the loop continues past it. The
        // log must name the list and index 0 so that a designer can find the hole.
        r.Manager.CutscenesShowObject = new[] { null!, r.Set };
        r.Manager.isTimeLine(true);
        Assert.True(r.Set.activeSelf);
        Assert.Equal(1, Log.Sink.CountOf($"TimelineManager on Cutscenes: CutscenesShowObject[0] is empty"));
        host.AssertNoExceptions();
    }

    [Theory]
    // Timelines listed, slot asked for, entry that plays.
    [InlineData(12, 20, 11)]
    [InlineData(12, 12, 11)]
    [InlineData(12, 3, 3)]
    [InlineData(3, (int)Cutscene.NunTrapActivity, 2)]
    [InlineData(1, 0, 0)]
    public void A_slot_at_or_past_the_end_plays_the_last_entry(int listed, int slot, int plays)
    {
        using var host = new TestHost();
        // Every entry has the same length, so only the name tells which one plays: with 12 listed,
        // slot 20 or 12 gives Cut11 and slot 3 gives Cut3.
        var r = CutsceneRig.Build(host, Enumerable.Repeat(4.0, listed).ToArray());
        var controller = new GameObject("Trigger").AddComponent<TimelineController>();
        // A cast to an enum accepts any integer, so a slot can lie beyond the list, and the limit
        // has to be applied when playing.
        controller.Cutscene = (Cutscene)slot;
        controller.Play();
        Assert.Equal($"Cut{plays}", r.Playing);
        Assert.Equal(PlayState.Playing, r.Director.state);
        host.AssertNoExceptions();
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    public void Nothing_to_play_is_refused_and_leaves_the_skip_button_alone(int index)
    {
        using var host = new TestHost();
        var r = CutsceneRig.Build(host);
        // Both cases meet an empty list, as the logged count of 0 shows: one asks for a negative
        // slot, the other for the first slot.
        if (index == 0) r.Manager.Custscens.Clear();
        bool pressed = false;
        // Stands for a binding made by an earlier play. The refusal must come before the button is
        // rebound, or the press below would no longer reach this listener.
        r.Skip.onClick.AddListener(() => pressed = true);
        r.Manager.PlayFromTimelines(index);
        Assert.Equal(PlayState.Stopped, r.Director.state);
        r.Skip.onClick.Invoke();
        Assert.True(pressed);
        Assert.Equal(1, Log.Sink.CountOf($"TimelineManager on Cutscenes: no cutscene {index} to play (Custscens holds 0)"));
    }

    [Theory]
    // Length, skip through the manager (0.1 s) or a controller (0.2 s), position after the skip.
    [InlineData(12.0, false, 11.9)]
    [InlineData(12.0, true, 11.8)]
    [InlineData(3.0, false, 2.9)]
    [InlineData(3.0, true, 2.8)]
    // Shorter than the margin: to the end, never back to the start.
    [InlineData(0.05, false, 0.05)]
    public void Skipping_puts_the_position_just_before_the_end_and_the_end_signal_follows(double length, bool viaController, double at)
    {
        using var host = new TestHost();
        var r = CutsceneRig.Build(host, length);
        var controller = new GameObject("Trigger").AddComponent<TimelineController>();
        controller.SkipButton = r.Skip;
        // The controller plays the manager's own entry, so both routes skip in a timeline of the
        // same length and differ only in the margin.
        controller.OverideThisTimeline = r.Manager.Custscens[0];
        if (viaController) controller.PlayThisTimeline(r.Director);
        else r.Manager.PlayFromTimelines(0);
        // Lets the timeline get under way so that the skip is a jump from mid-play.
        host.Frame(2);

        r.Skip.onClick.Invoke();
        // The position is the length less the margin: 12 - 0.1 = 11.9 through the manager, 12 -
        // 0.2 = 11.8 through the controller. For 0.05 the subtraction would give -0.05, so the
        // position goes to the end, 0.05, instead.
        Assert.Equal(at, r.Director.Time, 9);
        // Skipping only moves the position; the end signal must come from playback passing the
        // end, so that whatever waits for it also runs after a skip.
        Assert.Empty(r.Signals);
        // The timeline plays on from there and ends within the margin.
        double skipped = host.Runtime.Clock.Time;
        host.Until(() => r.Signals.Count > 0, 1, "the end signal");
        Assert.True(host.Runtime.Clock.Time - skipped <= (viaController ? 0.2 : 0.1) + 1e-6);
        Assert.Equal(new[] { "End" }, r.Signals);
        host.AssertNoExceptions();
    }

    [Fact]
    public void Two_plays_leave_one_skip_listener_so_one_press_skips_once()
    {
        using var host = new TestHost();
        var r = CutsceneRig.Build(host, 12, 20);
        // Two plays in a row without a skip between them: the second has to take the first one's
        // listener off the button before adding its own.
        r.Manager.PlayFromTimelines(Cutscene.NunRunningTimeLine);
        r.Manager.PlayFromTimelines(Cutscene.NunAttackTimeLine);
        Assert.Equal(1, r.Skip.onClick.ListenerCount);
        Assert.Equal("Cut1", r.Playing);
        host.Frame();

        // A press through the pointer, as a player (or Escape, through the button) makes it.
        host.Script("0 click SkipBtn");
        // Playback alone could not pass 19 s within 0.2 s, so only the skip explains it. The range
        // starts at 20 - 0.1 = 19.9 and leaves room for the frames played since the press.
        host.Until(() => r.Director.Time > 19, 0.2, "the skip");
        Assert.InRange(r.Director.Time, 19.9, 20.0);
        host.Until(() => r.Director.state == PlayState.Stopped, 1, "the end");
        // Two timelines were started but one "End" arrives: the first was replaced before reaching
        // its end and sends none.
        Assert.Equal(new[] { "End" }, r.Signals);

        // A controller's play rebinds the same button to the controller's skip alone.
        var controller = new GameObject("Trigger").AddComponent<TimelineController>();
        controller.SkipButton = r.Skip;
        controller.OverideThisTimeline = CutsceneRig.Timeline("Own", 10);
        controller.PlayThisTimeline(r.Director);
        Assert.Equal(1, r.Skip.onClick.ListenerCount);
        r.Skip.onClick.Invoke();
        // 10 - 0.2 = 9.8 is the controller's margin; the manager's skip would have landed on 9.9,
        // so the value tells whose listener is bound.
        Assert.Equal(9.8, r.Director.Time, 9);
        host.AssertNoExceptions();
    }

    [Fact]
    public void A_controller_without_a_skip_button_plays_its_timeline_unskippable()
    {
        using var host = new TestHost();
        var r = CutsceneRig.Build(host, 5);
        var controller = new GameObject("Trigger").AddComponent<TimelineController>();
        controller.OverideThisTimeline = CutsceneRig.Timeline("Own", 6);
        // SkipButton is left unset. The play must go ahead with one log line, and the rig's button
        // gets no listener because the controller does not look for one itself.
        controller.PlayThisTimeline(r.Director);
        Assert.Equal("Own", r.Playing);
        Assert.Same(r.Director, controller.playableDirector);
        Assert.Equal(1, Log.Sink.CountOf("NoSkipButtton"));
        Assert.Equal(0, r.Skip.onClick.ListenerCount);
        host.AssertNoExceptions();
    }

    [Fact]
    public void The_first_live_manager_stays_registered_and_set_pieces_switch_off()
    {
        using var host = new TestHost();
        var r = CutsceneRig.Build(host, 5);
        // The second manager wakes while the first is live. It must neither take over Instance nor
        // be disabled or destroyed.
        var second = new GameObject("Second").AddComponent<TimelineManager>();
        Assert.Same(r.Manager, TimelineManager.Instance);
        Assert.True(second.isActiveAndEnabled);

        var sets = new GameObject("AllCutscenes");
        var pieces = Enumerable.Range(0, 3).Select(i => { var p = new GameObject($"Piece{i}"); p.transform.SetParent(sets.transform); return p; }).ToArray();
        // Sits one level below Piece0 to show how far the switch reaches: its own activeSelf stays
        // true although its parent is off.
        var deeper = new GameObject("Deeper");
        deeper.transform.SetParent(pieces[0].transform);
        r.Manager.AllCutscenesAssets = sets;
        r.Manager.SetAllTimeLineAssets();
        Assert.All(pieces, p => Assert.False(p.activeSelf));
        // Only the direct children are switched.
        Assert.True(deeper.activeSelf);
        Assert.True(sets.activeSelf);

        // A new level scene's manager takes over once the old one is gone.
        host.NewScene("Next");
        var next = new GameObject("Cutscenes").AddComponent<TimelineManager>();
        Assert.Same(next, TimelineManager.Instance);
    }

    [Theory]
    // How an event list names the slot: its number or its name.
    [InlineData("2")]
    [InlineData("NunAttackInTheJail")]
    [InlineData("7")]
    public void A_scene_files_event_call_plays_a_slot_by_number_or_by_name(string arg)
    {
        using var host = new TestHost();
        // The scene's Custscens list refers to timelines by asset name, so they have to be
        // registered before the scene is validated and loaded.
        for (int i = 0; i < 3; i++) Assets.Add($"SfCut{i}", CutsceneRig.Timeline($"SfCut{i}", 4));
        var lib = new ContentLibrary(typeof(GameManager).Assembly, typeof(Component).Assembly);
        // With two dollar signs, only doubled braces insert a value; the single braces stay as
        // YAML.
        lib.AddScene("content/scenes/SfCutscenes.yaml", $$"""
            objects:
              - name: Cutscenes
                components:
                  - type: PlayableDirector
                    playOnAwake: false
                  - type: TimelineManager
                    playableDirector: {ref: Cutscenes}
                    Custscens: [SfCut0, SfCut1, SfCut2]
              - name: Trigger
                components:
                  - type: EventTriggers
                    OnStartEvent:
                      - {target: Cutscenes, component: TimelineManager, method: PlayFromTimelines, arg: {{arg}}}
            """);
        Assert.Empty(lib.Validate());
        lib.RegisterScenes(host.Runtime.Scenes);
        host.Load("SfCutscenes");
        host.Frame();
        // All three arguments end at the last of the three entries: "2" directly, the name through
        // its enum value, and "7" by being cut back to the end. The scene has no skip button, and
        // the play still goes through.
        Assert.Equal("SfCut2", TimelineManager.Instance!.playableDirector.playableAsset?.name);
        host.AssertNoExceptions();
    }

    [Fact]
    public void The_level_start_up_puts_the_scene_into_play_mode_whatever_the_file_left_on()
    {
        using var host = new TestHost();
        GameObject camera = null!, letterbox = null!, hud = null!;
        // Sets each object to the opposite of its play-mode state: player and hud off, camera and
        // letterbox on, as new objects start active. Every check below therefore needs a real
        // switch, and the test makes no Init call itself, so the level's start-up has to do it.
        var g = GamePlayScene.Start(host, g =>
        {
            // The objects are created in the game manager's own scene, so they belong to the level
            // that is starting up.
            var scene = g.Manager.gameObject.Scene;
            var body = g.Manager.Player.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            g.Manager.Player.SetActive(false);
            camera = new GameObject("CutsceneCamera", scene);
            letterbox = new GameObject("Letterbox", scene);
            hud = new GameObject("Hud", scene);
            hud.SetActive(false);
            var manager = new GameObject("TimelineManager", scene).AddComponent<TimelineManager>();
            manager.CutsceneCamera = camera.AddComponent<Camera>();
            manager.Player = body;
            manager.CutscenesShowObject = new[] { letterbox };
            manager.CutscenesHideObjects = new[] { hud };
        });
        Assert.True(g.Manager.Player.activeSelf);
        Assert.False(camera.activeSelf);
        Assert.False(letterbox.activeSelf);
        Assert.True(hud.activeSelf);
        host.AssertNoExceptions();
    }
}
