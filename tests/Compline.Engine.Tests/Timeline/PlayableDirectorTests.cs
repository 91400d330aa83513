/*
 * Checks how a PlayableDirector plays a TimelineAsset: signals, activation, animation and caption
 * tracks, wrap modes, pausing and time scale, and allocation. Tests build an asset, hand it to
 * Rig, which sets up a TestHost with one scene and a director, then call Play and step simulated
 * time. Since playback moves in whole frames, checks are placed between the asset's event times or
 * allow a small margin. The host belongs to the test that called Rig and is disposed by it.
 */
using System.Numerics;
using Compline.Engine;
using Compline.Testing;

namespace Compline.Engine.Tests.Timeline;

public class PlayableDirectorTests
{
    /// <summary>
    /// The director is configured before it is attached, so playOnAwake is already false by then
    /// and playback waits for the test's own Play. The signal listener is added before the asset is
    /// set. Each entry reads name@time, and tests compare only the part before the '@', because the
    /// exact time depends on the frame step.
    /// </summary>
    static (TestHost host, PlayableDirector director, List<string> signals) Rig(TimelineAsset asset, DirectorWrapMode wrap = DirectorWrapMode.None)
    {
        var host = new TestHost();
        host.NewScene();
        var go = new GameObject("Cutscenes");
        var director = new PlayableDirector { playOnAwake = false, extrapolationMode = wrap };
        go.AttachComponent(director);
        var signals = new List<string>();
        director.signalRaised += (_, s) => signals.Add($"{s}@{director.Time:0.000}");
        director.playableAsset = asset;
        return (host, director, signals);
    }

    /// <summary>
    /// Setting fixedDuration gives the timeline a length that does not hang on its markers, so a
    /// marker can sit exactly on the end or well before it.
    /// </summary>
    static TimelineAsset WithSignals(double duration, params (double time, string name)[] markers)
    {
        var a = new TimelineAsset("Cut") { fixedDuration = duration };
        var t = a.AddTrack(new SignalTrack { name = "Signals" });
        foreach (var (time, name) in markers) t.AddMarker(time, name);
        return a;
    }

    /// <summary>
    /// With a length of 12 and the end signal at 11.95, the skip lands on 11.9 and the signal is
    /// due 0.05 s later. With length 5 and a 0.1 s frame, one single step goes from 4.9 to the end,
    /// so a marker on the very last instant must fire in the same step that stops the director.
    /// </summary>
    [Theory]
    // Timeline length, end signal time, frame delta.
    [InlineData(12.0, 12.0, 1 / 60f)]
    [InlineData(12.0, 11.95, 1 / 60f)]
    [InlineData(3.0, 3.0, 1 / 30f)]
    [InlineData(5.0, 5.0, 0.1f)]
    public void Skipped_to_duration_minus_a_tenth_the_end_signal_fires_within_the_next_tenth(double duration, double endAt, float dt)
    {
        var (host, director, signals) = Rig(WithSignals(duration, (1.0, "Middle"), (endAt, "End")));
        using var _ = host;
        host.FrameDelta = dt;
        director.Play();
        // Half a second is short of "Middle" at 1.0, so nothing may have fired before the skip.
        host.Seconds(0.5);
        Assert.Empty(signals);
        director.Time = director.Duration - 0.1;
        Assert.Equal(duration - 0.1, director.Time, 9);
        double skippedAt = host.Runtime.Clock.Time;
        host.Until(() => signals.Count > 0, 1, "the end signal");
        // The wait is measured on the runtime's clock from the moment of the skip; the extra 1e-6
        // absorbs rounding in the summed frame times.
        Assert.True(host.Runtime.Clock.Time - skippedAt <= 0.1 + 1e-6, $"fired after {host.Runtime.Clock.Time - skippedAt:0.000} s");
        Assert.Equal("End", signals[0].Split('@')[0]);
        // The skipped "Middle" never fires; the end stopped the director.
        host.Seconds(0.5);
        Assert.Single(signals);
        Assert.Equal(PlayState.Stopped, director.state);
    }

    [Fact]
    public void Signals_fire_once_when_passed_and_again_on_each_loop()
    {
        var (host, director, signals) = Rig(WithSignals(1.0, (0.0, "Start"), (0.5, "Half")), DirectorWrapMode.Loop);
        using var _ = host;
        director.Play();
        // On a one second loop, 2.25 s passes Start at 0, 1 and 2 and Half at 0.5 and 1.5, and
        // stops before the third Half at 2.5.
        host.Seconds(2.25);
        Assert.Equal(new[] { "Start", "Half", "Start", "Half", "Start" }, signals.Select(s => s.Split('@')[0]));
        // Reactions wired in the scene run too.
        var box = new GameObject("Box").AddComponent<CaptionBox>();
        var reaction = new SignalReaction { signal = "Half" };
        reaction.reaction.Calls.Add(new PersistentCall { Target = box.gameObject, Component = nameof(CaptionBox), Method = "Show", ArgKind = EventArgKind.String, StringArg = "half way" });
        director.signalReactions.Add(reaction);
        // This second runs from 2.25 to 3.25 and passes Half just once, at 2.5. The Start at 3.0
        // has another name, so the reaction ignores it.
        host.Seconds(1);
        Assert.Equal(new[] { "half way" }, box.Shown);
    }

    [Fact]
    public void Activation_tracks_switch_objects_during_their_clips_and_revert_when_the_timeline_stops()
    {
        var asset = new TimelineAsset("Cut");
        // AddClip takes a start and a length, so the nun is on from 1 to 3 and the camera from 0
        // to 4. No fixedDuration is set, so the last clip's end makes the timeline 4 s long. The
        // nun is found by a path from the scene root, although she is inactive and is created only
        // after the asset is assigned.
        asset.AddTrack(new ActivationTrack { name = "Nun", bindingPath = "/Set/CutsceneNun" }).AddClip(1, 2);
        asset.AddTrack(new ActivationTrack { name = "Camera", postPlaybackState = PostPlaybackState.Active }).AddClip(0, 4);
        var (host, director, _) = Rig(asset);
        using var _h = host;
        var set = new GameObject("Set");
        var nun = new GameObject("CutsceneNun");
        nun.transform.SetParent(set.transform, false);
        nun.SetActive(false);
        var cam = new GameObject("CutsceneCamera");
        cam.SetActive(false);
        // The Camera track has no bindingPath; its target comes from this entry, matched by the
        // track's name.
        director.bindings.Add(new DirectorBinding { track = "Camera", target = cam });
        int stops = 0;
        director.stopped += _ => stops++;
        director.Play();
        host.Seconds(0.5);
        Assert.False(nun.activeSelf);
        Assert.True(cam.activeSelf);
        host.Seconds(1);
        Assert.True(nun.activeSelf);
        // Now at about 3.1 s: the nun's clip is over but the camera's still runs, so the director
        // must not have stopped.
        host.Seconds(1.6);
        Assert.False(nun.activeSelf);
        Assert.Equal(0, stops);
        // Now at about 4.6 s, past the end at 4, so stopped has been raised exactly once.
        host.Seconds(1.5);
        Assert.Equal(1, stops);
        Assert.Equal(PlayState.Stopped, director.state);
        // Revert: the nun was inactive before; the camera is left active as its track says.
        Assert.False(nun.activeSelf);
        Assert.True(cam.activeSelf);
    }

    [Fact]
    public void Hold_keeps_the_last_frame_and_never_stops()
    {
        var asset = new TimelineAsset("Cut");
        // The clip runs from 0.5 to 1.0 and so sets the length to 1.0. After 3 s Hold keeps Time
        // at 1.0, and the prop must stay on although its clip's end has been reached.
        asset.AddTrack(new ActivationTrack { name = "Prop", bindingPath = "Prop" }).AddClip(0.5, 0.5);
        var (host, director, _) = Rig(asset, DirectorWrapMode.Hold);
        using var _h = host;
        var prop = new GameObject("Prop");
        prop.transform.SetParent(director.transform, false);
        prop.SetActive(false);
        director.Play();
        host.Seconds(3);
        Assert.Equal(PlayState.Playing, director.state);
        Assert.Equal(1.0, director.Time, 9);
        Assert.True(prop.activeSelf, "the clip that ends with the timeline holds");
    }

    [Fact]
    public void An_animation_track_moves_the_camera_along_its_keys()
    {
        var move = new AnimationClip("CamMove");
        move.SetCurve("", ClipProperty.Position, KeyInterpolation.Linear, (0f, new Vector3(0, 2, 0)), (2f, new Vector3(10, 2, 0)));
        // Rotation keys are Euler angles in degrees, so halfway between them the camera has turned
        // 45 degrees about Y.
        move.SetCurve("", ClipProperty.Rotation, KeyInterpolation.Linear, (0f, Vector3.Zero), (2f, new Vector3(0, 90, 0)));
        var asset = new TimelineAsset("Cut");
        // No length is given, so the clip's own 2 s apply and it covers 1 to 3 on the timeline.
        asset.AddTrack(new AnimationTrack { name = "Camera", bindingPath = "Main Camera" }).AddClip(1, move);
        var (host, director, _) = Rig(asset, DirectorWrapMode.Hold);
        using var _h = host;
        var cam = new GameObject("Main Camera");
        cam.transform.position = new Vector3(5, 5, 5);
        director.Play();
        host.Seconds(0.5);
        // The clip has not started at 0.5 s, so the track must leave the camera where the scene
        // put it.
        Assert.Equal(new Vector3(5, 5, 5), cam.transform.position);
        host.Seconds(1.5);
        // At 2 s the clip is 1 s in, halfway between its keys: x is 5 and y is 2. The 0.01 margin
        // allows for frame times that do not add up exactly.
        Assert.True(Vector3.Distance(cam.transform.position, new Vector3(5, 2, 0)) < 0.01f, $"at {cam.transform.position}");
        Assert.Equal(45f, cam.transform.eulerAngles.Y, 1);
        host.Seconds(2);
        Assert.True(Vector3.Distance(cam.transform.position, new Vector3(10, 2, 0)) < 0.01f);
    }

    [Fact]
    public void Captions_are_announced_as_they_start_and_end()
    {
        var asset = new TimelineAsset("Cut");
        // AddCaption takes a start and an end, unlike AddClip: the lines show from 0.5 to 1.5 and
        // from 2 to 3.
        asset.AddTrack(new CaptionTrack { name = "Lines" }).AddCaption(0.5, 1.5, "Where am I?").AddCaption(2, 3, "Run!");
        var (host, director, _) = Rig(asset);
        using var _h = host;
        var box = new GameObject("Caption").AddComponent<CaptionBox>();
        // No ArgKind or StringArg is set, so Show receives the caption text that the event itself
        // carries.
        director.onCaption.Calls.Add(new PersistentCall { Target = box.gameObject, Component = nameof(CaptionBox), Method = "Show" });
        var cues = new List<string>();
        director.TimelineCaption += c => cues.Add(c.text);
        var anywhere = new List<string>();
        TimelineSystem.Of(host.Runtime).TimelineCaption += c => anywhere.Add(c.text);
        director.Play();
        host.Seconds(1);
        Assert.Equal("Where am I?", box.text);
        host.Seconds(3);
        // The end of a caption is announced as an empty text, which is what clears the box. The
        // scene call, the director's event and the system-wide event must all deliver the same
        // sequence.
        Assert.Equal(new[] { "Where am I?", "", "Run!", "" }, cues);
        Assert.Equal(cues, box.Shown);
        Assert.Equal(cues, anywhere);
    }

    [Fact]
    public void Play_pause_resume_and_replay_from_the_start_in_scaled_time()
    {
        var (host, director, signals) = Rig(WithSignals(4, (1.0, "One"), (3.0, "Three")));
        using var _ = host;
        director.Play();
        host.Seconds(0.5);
        director.Pause();
        host.Seconds(2);
        Assert.Equal(PlayState.Paused, director.state);
        Assert.InRange(director.Time, 0.49, 0.52);
        director.Play();
        host.Runtime.Clock.TimeScale = 0.5f;
        // Two host seconds at half speed move the director by 1 s, from about 0.5 to 1.5. That
        // passes One at 1.0 but not Three at 3.0.
        host.Seconds(2);
        Assert.InRange(director.Time, 1.49, 1.52);
        Assert.Equal(new[] { "One" }, signals.Select(s => s.Split('@')[0]));
        host.Runtime.Clock.TimeScale = 1;
        // Play with an asset starts again from 0, while the plain Play above resumed at the paused
        // time. One can therefore fire a second time.
        director.Play(director.playableAsset!);
        Assert.Equal(0.0, director.Time);
        host.Seconds(1.1);
        Assert.Equal(new[] { "One", "One" }, signals.Select(s => s.Split('@')[0]));
        host.AssertNoExceptions();
    }

    [Fact]
    public void Steady_playback_allocates_nothing()
    {
        var move = new AnimationClip("CamMove") { wrapMode = WrapMode.Loop };
        move.SetCurve("", ClipProperty.Position, KeyInterpolation.Linear, (0f, Vector3.Zero), (2f, Vector3.One));
        var asset = new TimelineAsset("Cut") { fixedDuration = 100 };
        // The 2 s clip loops inside a 100 s timeline clip, so the measured frames see ordinary
        // playback, far from any clip or timeline end.
        asset.AddTrack(new AnimationTrack { name = "Cam", bindingPath = "Cam" }).AddClip(0, move, 100);
        asset.AddTrack(new ActivationTrack { name = "Prop", bindingPath = "Cam" }).AddClip(0, 100);
        var (host, director, _) = Rig(asset);
        using var _h = host;
        new GameObject("Cam");
        director.Play();
        // Warm-up frames let first-use allocations happen before the count starts. Nothing that
        // allocates may be put between the two readings, since the counter covers everything on
        // this thread.
        host.Frame(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Frame(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
