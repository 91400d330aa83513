/*
 * Exercises the Animator through controllers built in code: states and transitions, animation
 * events, layer weights, blend trees, curves on flags and members, resets and allocations. A
 * typical test builds objects and a controller, sets parameters, advances time through the
 * TestHost, and then reads transforms or the calls a CallRecorder has gathered. Parameters and
 * weights show in the pose only after a frame has run, so the order of set, advance and assert
 * matters. Many clips hold a constant pose, which makes the expected number depend on blending
 * alone and not on the exact time.
 */
using System.Numerics;
using Compline.Engine;
using Compline.Testing;

namespace Compline.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Folds angles above 180 to the negative side, so that a hinge turned to -90 and read back as
    /// 270 compares as -90.
    /// </summary>
    static float Yaw(Transform t) { var y = t.localEulerAngles.Y; return y > 180 ? y - 360 : y; }

    [Theory]
    [InlineData("left", 90f)]
    [InlineData("right", -90f)]
    public void A_bool_drives_the_state_whose_clip_swings_the_hinge_open(string parameter, float openYaw)
    {
        using var host = new TestHost();
        host.NewScene();
        var (_, hinge, anim) = AnimationFixtures.Door(AnimationFixtures.DoorController(out _, out _));
        // A second in Closed, a state without a clip, must leave the hinge where it was.
        host.Seconds(1);
        Assert.Equal(0f, Yaw(hinge), 3);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Closed"));
        anim.SetBool(parameter, true);
        host.Seconds(0.5);
        // Dividing by the target gives the same positive share for both directions: -45 / -90 and
        // 45 / 90 are both 0.5. The range allows 0.1 s either way.
        Assert.InRange(Yaw(hinge) / openYaw, 0.4f, 0.6f);
        host.Seconds(1.5);
        Assert.Equal(openYaw, Yaw(hinge), 2);
        // IsName takes the bare state name, as above, and also the name with its layer in front,
        // as here.
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Base." + (parameter == "left" ? "OpenLeft" : "OpenRight")));
        // A clip that plays once holds its last pose.
        host.Seconds(2);
        Assert.Equal(openYaw, Yaw(hinge), 2);
        host.AssertNoExceptions();
    }

    /// <summary>
    /// Puts an animator and a CallRecorder on one object, so that events reach the recorder's
    /// methods by name. When a controller is passed, clip is not used here and must already be in
    /// one of its states. The caller owns the returned host and has to dispose of it.
    /// </summary>
    static (TestHost host, Animator anim, CallRecorder rec, GameObject go) EventRig(AnimationClip clip, AnimatorController? ctrl = null)
    {
        var host = new TestHost();
        host.NewScene();
        if (ctrl is null)
        {
            ctrl = new AnimatorController("C");
            ctrl.AddParameter("Go", AnimatorControllerParameterType.Trigger);
            var l = ctrl.AddLayer("Base");
            var idle = l.AddState("Idle");
            var play = l.AddState("Play", clip);
            idle.AddTransition(play).AddCondition(AnimatorConditionMode.If, 0, "Go").duration = 0;
            var back = play.AddTransition(idle);
            // Exit time counts in clip lengths, so 1 means after one full pass. Back in Idle, the
            // trigger can start the clip again.
            back.hasExitTime = true; back.exitTime = 1; back.duration = 0;
        }
        var go = new GameObject("Nun");
        var anim = go.AddComponent<Animator>();
        anim.runtimeAnimatorController = ctrl;
        var rec = go.AddComponent<CallRecorder>();
        return (host, anim, rec, go);
    }

    /// <summary>
    /// The clip lasts 1 s. Looping for 3.2 s passes 0.5, 1.5 and 2.5, which makes three calls; an
    /// event at 0 looping for 2.5 s fires at 0, 1 and 2. The cases at 0 and 1 guard the clip's two
    /// ends, where an event is easily skipped or doubled.
    /// </summary>
    [Theory]
    // Event time, clip wrap mode, seconds played after the trigger, expected calls.
    [InlineData(0.5f, WrapMode.Once, 0.4, 0)]
    [InlineData(0.5f, WrapMode.Once, 3.0, 1)]
    [InlineData(0f, WrapMode.Once, 3.0, 1)]
    [InlineData(1f, WrapMode.Once, 3.0, 1)]
    [InlineData(0.5f, WrapMode.Loop, 3.2, 3)]
    [InlineData(0f, WrapMode.Loop, 2.5, 3)]
    public void An_animation_event_fires_once_per_pass_over_its_time(float eventTime, WrapMode wrap, double seconds, int expected)
    {
        var clip = new AnimationClip("Attack") { wrapMode = wrap };
        // Both keys hold a scale of one, so nothing visibly changes, but they give the clip the 1
        // s length the counts rest on. An empty path means the animator's own object.
        clip.SetCurve("", ClipProperty.Scale, KeyInterpolation.Linear, (0f, Vector3.One), (1f, Vector3.One));
        clip.AddEvent(eventTime, "playerDie");
        AnimatorController? ctrl = null;
        // A looping clip needs a controller without a way back: the rig's own one leaves Play
        // after the first pass, and the count would stop at one.
        if (wrap == WrapMode.Loop)
        {
            ctrl = new AnimatorController("Loop");
            ctrl.AddParameter("Go", AnimatorControllerParameterType.Trigger);
            var l = ctrl.AddLayer("Base");
            var idle = l.AddState("Idle");
            idle.AddTransition(l.AddState("Play", clip)).AddCondition(AnimatorConditionMode.If, 0, "Go").duration = 0;
        }
        var (host, anim, rec, _) = EventRig(clip, ctrl);
        using var _h = host;
        host.Frame(3);
        anim.SetTrigger("Go");
        host.Seconds(seconds);
        Assert.Equal(expected, rec.Calls.Count(c => c == "playerDie"));
        Assert.False(anim.GetBool("Go"), "the transition used up the trigger");
        host.AssertNoExceptions();
    }

    [Fact]
    public void Each_play_of_the_clip_fires_its_event_again_and_events_reach_other_objects()
    {
        var clip = new AnimationClip("Attack");
        clip.SetCurve("", ClipProperty.Scale, KeyInterpolation.Linear, (0f, Vector3.One), (1f, Vector3.One));
        clip.AddEvent(0.8f, "AttackLanded");
        var hit = clip.AddEvent(0.2f, "Hit");
        // argKind chooses which stored parameter goes to the method; the recorder's Hit then notes
        // "Hit 2.5".
        hit.argKind = EventArgKind.Float; hit.floatParameter = 2.5f;
        var byPath = clip.AddEvent(0.9f, "Relay");
        // The explicit call takes the place of a lookup on the animator's object. The leading
        // slash makes the path start at the scene's root, not below the animator.
        byPath.calls.Add(new AnimationEventCall { target = "/Player/Death", component = nameof(CallRecorder), method = "playerDie" });
        var (host, anim, own, _) = EventRig(clip);
        using var _h = host;
        var player = new GameObject("Player");
        var death = new GameObject("Death");
        death.transform.SetParent(player.transform, false);
        var victim = death.AddComponent<CallRecorder>();
        // The second route to another object: the handler is matched by event name and holds its
        // target directly instead of by path.
        var handler = new AnimationEventHandler { eventName = "AttackLanded" };
        handler.onEvent.Calls.Add(new PersistentCall { Target = death, Component = nameof(CallRecorder), Method = "playerDie" });
        anim.eventHandlers.Add(handler);
        var fired = new List<string>();
        anim.EventFired += e => fired.Add(e.functionName);
        death.SetActive(false);

        anim.SetTrigger("Go");
        host.Seconds(1.5);
        // Inactive targets are found by path and called all the same (the call does not care).
        Assert.Equal(new[] { "playerDie", "playerDie" }, victim.Calls);
        Assert.Equal(new[] { "Hit 2.5" }, own.Calls);
        // Events come in order of time (0.2, 0.8, 0.9), although AttackLanded was added to the
        // clip first. EventFired reports them whichever route their call takes.
        Assert.Equal(new[] { "Hit", "AttackLanded", "Relay" }, fired);
        anim.SetTrigger("Go");
        host.Seconds(1.5);
        // Two plays with two routed calls each give the victim 4, and one Hit for each play gives
        // the animator's own recorder 2.
        Assert.Equal(4, victim.Calls.Count);
        Assert.Equal(2, own.Calls.Count);
        host.AssertNoExceptions();
    }

    [Fact]
    public void The_attack_layer_overrides_the_base_layer_by_its_weight()
    {
        using var host = new TestHost();
        host.NewScene();
        var walk = new AnimationClip("Walk") { wrapMode = WrapMode.Loop };
        walk.SetCurve("Arm", ClipProperty.Rotation, KeyInterpolation.Linear, (0f, new Vector3(10, 0, 0)), (1f, new Vector3(10, 0, 0)));
        var strike = new AnimationClip("Strike");
        strike.SetCurve("Arm", ClipProperty.Rotation, KeyInterpolation.Linear, (0f, new Vector3(90, 0, 0)), (1f, new Vector3(90, 0, 0)));
        var c = new AnimatorController("Nun");
        c.AddParameter("Attack", AnimatorControllerParameterType.Bool);
        c.AddLayer("Base").AddState("Walk", walk);
        var attackLayer = c.AddLayer("Attack");
        // The first state added is where the layer starts. It has no clip, so the layer adds
        // nothing until Attack moves it on to Strike.
        var empty = attackLayer.AddState("Empty");
        empty.AddTransition(attackLayer.AddState("Strike", strike)).AddCondition(AnimatorConditionMode.If, 0, "Attack").duration = 0;
        var nun = new GameObject("Nun");
        var arm = new GameObject("Arm");
        arm.transform.SetParent(nun.transform, false);
        var anim = nun.AddComponent<Animator>();
        anim.runtimeAnimatorController = c;
        anim.SetBool("Attack", true);
        host.Frame(5);
        // Strike is already playing, yet the arm keeps the walk's 10 degrees: a layer above the
        // first starts with weight 0.
        Assert.Equal(10f, arm.transform.localEulerAngles.X, 2);
        anim.SetLayerWeight(1, 0.5f);
        host.Frame();
        // Halfway from the base pose to the strike: 10 + (90 - 10) * 0.5 = 50.
        Assert.Equal(50f, arm.transform.localEulerAngles.X, 1);
        anim.SetLayerWeight(1, 1);
        host.Frame();
        Assert.Equal(90f, arm.transform.localEulerAngles.X, 2);
        Assert.Equal(1f, anim.GetLayerWeight(1));
        Assert.Equal(1, anim.GetLayerIndex("Attack"));
    }

    [Fact]
    public void A_blend_tree_mixes_walk_and_run_by_forward_and_transitions_cross_fade()
    {
        using var host = new TestHost();
        host.NewScene();
        // A clip that holds the body at one x, so the position read back tells how much each clip
        // contributed.
        AnimationClip Pose(string n, float x)
        {
            var clip = new AnimationClip(n) { wrapMode = WrapMode.Loop };
            clip.SetCurve("", ClipProperty.Position, KeyInterpolation.Linear, (0f, new Vector3(x, 0, 0)), (1f, new Vector3(x, 0, 0)));
            return clip;
        }
        var c = new AnimatorController("Loco");
        c.AddParameter("Forward", AnimatorControllerParameterType.Float);
        c.AddParameter("Dead", AnimatorControllerParameterType.Bool);
        var l = c.AddLayer("Base");
        var loco = l.AddState("Locomotion");
        // The thresholds 0, 0.5 and 1 stand for x = 0, 1 and 3. Forward 0.25 lies midway between
        // the first two and gives 0.5; 0.75 lies midway between 1 and 3 and gives 2. Forward 2 is
        // beyond the last threshold and stays at 3.
        loco.blendTree = new BlendTree { blendParameter = "Forward" }.AddChild(Pose("Idle", 0), 0).AddChild(Pose("Walk", 1), 0.5f).AddChild(Pose("Run", 3), 1);
        var die = l.AddState("Die", Pose("Dead", 10));
        var t = l.AddAnyStateTransition(die);
        t.AddCondition(AnimatorConditionMode.If, 0, "Dead");
        t.duration = 0.5f;
        var go = new GameObject("Body");
        var anim = go.AddComponent<Animator>();
        anim.runtimeAnimatorController = c;
        foreach (var (forward, x) in new[] { (0f, 0f), (0.25f, 0.5f), (0.5f, 1f), (0.75f, 2f), (1f, 3f), (2f, 3f) })
        {
            anim.SetFloat("Forward", forward);
            host.Frame();
            Assert.Equal(x, go.transform.localPosition.X, 3);
        }
        anim.SetFloat("Forward", 0);
        anim.SetBool("Dead", true);
        host.Frame();
        Assert.True(anim.IsInTransition(0));
        host.Seconds(0.25);
        // About half of the 0.5 s fade from x = 0 to x = 10 has passed, so the body is near 5; the
        // range leaves room for the extra frame.
        Assert.InRange(go.transform.localPosition.X, 4f, 6f);
        host.Seconds(0.5);
        Assert.False(anim.IsInTransition(0));
        Assert.Equal(10f, go.transform.localPosition.X, 3);
        // The bool stays set: the transition from any state does not restart the state it is in.
        float nt = anim.GetCurrentAnimatorStateInfo(0).normalizedTime;
        host.Frame(10);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).normalizedTime > nt);
    }

    [Fact]
    public void Curves_drive_active_flags_and_component_members_and_missing_names_warn_once()
    {
        using var host = new TestHost();
        host.NewScene();
        var clip = new AnimationClip("Flicker") { wrapMode = WrapMode.Loop };
        clip.SetActiveCurve("Bulb", (0f, true), (0.5f, false), (1f, false));
        // Step holds 2 until the key at 0.5 and then jumps to 5. A linear curve would already read
        // 3.5 at 0.25 s.
        clip.SetCurve("", "CallRecorder.intensity", KeyInterpolation.Step, (0f, 2f), (0.5f, 5f), (1f, 5f));
        // A number drives a bool here: at 0.25 s the curve is 0.75 and lit is true, at 0.75 s it
        // is 0.25 and lit is false.
        clip.SetCurve("", "CallRecorder.lit", KeyInterpolation.Linear, (0f, 1f), (1f, 0f));
        // Nothing below Lamp has this name. The clip is evaluated frame after frame, but the
        // warning must appear once.
        clip.SetCurve("Missing", ClipProperty.Position, KeyInterpolation.Linear, (0f, Vector3.Zero));
        var c = new AnimatorController("L");
        c.AddLayer("Base").AddState("Flicker", clip);
        var lamp = new GameObject("Lamp");
        var bulb = new GameObject("Bulb");
        bulb.transform.SetParent(lamp.transform, false);
        var rec = lamp.AddComponent<CallRecorder>();
        var anim = lamp.AddComponent<Animator>();
        anim.runtimeAnimatorController = c;
        host.Seconds(0.25);
        Assert.True(bulb.activeSelf);
        Assert.Equal(2f, rec.intensity);
        Assert.True(rec.lit);
        host.Seconds(0.5);
        Assert.False(bulb.activeSelf);
        Assert.Equal(5f, rec.intensity);
        Assert.False(rec.lit);
        anim.SetBool("Nope", true);
        anim.SetBool("Nope", true);
        Assert.Equal(1, Log.Sink.CountOf("Animator on Lamp: parameter 'Nope' does not exist"));
        Assert.Equal(1, Log.Sink.CountOf("Animation on Lamp: clip 'Flicker' animates 'Missing', which is not below Lamp"));
        host.AssertNoExceptions();
    }

    /// <summary>
    /// The flag is also the expected answer: state and parameter both survive when it is true, and
    /// both are back at their defaults when it is false.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Switching_the_object_off_resets_states_and_parameters_unless_kept(bool keep)
    {
        using var host = new TestHost();
        host.NewScene();
        var (door, _, anim) = AnimationFixtures.Door(AnimationFixtures.DoorController(out _, out _));
        anim.keepAnimatorStateOnDisable = keep;
        anim.SetBool("left", true);
        host.Frame(3);
        // No frame runs between off and on or before the checks, so the reset has to come from the
        // switching itself.
        door.SetActive(false);
        door.SetActive(true);
        Assert.Equal(keep, anim.GetBool("left"));
        Assert.Equal(keep, anim.GetCurrentAnimatorStateInfo(0).IsName("OpenLeft"));
    }

    [Fact]
    public void Steady_evaluation_allocates_nothing()
    {
        using var host = new TestHost();
        host.NewScene();
        var (_, _, anim) = AnimationFixtures.Door(AnimationFixtures.DoorController(out _, out _));
        anim.SetBool("left", true);
        // Moves the animator into OpenLeft and gets first-use allocations out of the way before
        // the baseline is read.
        host.Frame(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Sets the values again in each round, so the setters count too, and drives the runtime
        // directly instead of through host.Frame. The counter covers this thread only.
        for (int i = 0; i < 60; i++) { anim.SetBool("left", true); anim.SetLayerWeight(0, 1); host.Runtime.Frame(1f / 60); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
