/*
 * Checks that clips, controllers and timelines written as YAML load into assets that play, and
 * that broken text is refused with its position. The loading tests write files under a temporary
 * root, run LoadAll over it and read the error list they passed in; the playing test then fetches
 * the assets by file name and runs them in a TestHost. The broken-file cases skip the disk and
 * hand their text straight to the parsers. xUnit builds a new instance for each test case, so no
 * two cases share a root, and Dispose removes it afterwards.
 */
using System.Numerics;
using Compline.Engine;
using Compline.Testing;

namespace Compline.Engine.Tests.Animation;

public sealed class AnimationContentTests : IDisposable
{
    /// <summary>
    /// Only a path at this point: the folder comes into being with the first Write.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "compline-anim-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The check matters because the broken-file cases never write anything, and deleting a folder
    /// that does not exist throws.
    /// </summary>
    public void Dispose() { if (Directory.Exists(_root)) Directory.Delete(_root, true); }

    void Write(string rel, string text)
    {
        var p = Path.Combine(_root, rel);
        // WriteAllText does not create folders, so the parents come first; CreateDirectory does
        // nothing when they already exist.
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text);
    }

    /// <summary>
    /// Uses both spellings of a key, the [time, value] pair and the {time, value} map. The hinge
    /// turns from 0 to 90 degrees about y over 1 s, and the event sits exactly on the last key.
    /// </summary>
    const string SwingClip = """
        wrap: once
        curves:
          - path: Hinge
            property: rotation
            keys:
              - [0, [0, 0, 0]]
              - {time: 1, value: [0, 90, 0]}
        events:
          - {time: 1, name: Opened, arg: "left"}
        """;

    /// <summary>
    /// Leaving Closed takes both conditions. The default of 2 already meets "pushes &gt; 1", so a
    /// test need only set left. CtSwing is looked up by name, which is the clip's file name without
    /// its ending.
    /// </summary>
    const string DoorController = """
        parameters:
          left: bool
          pushes: {type: int, default: 2}
        layers:
          - name: Base
            default: Closed
            states:
              - name: Closed
                transitions:
                  - {to: OpenLeft, when: [left, "pushes > 1"], duration: 0}
              - name: OpenLeft
                clip: CtSwing
        """;

    [Fact]
    public void Clips_controllers_and_timelines_load_from_content_and_play()
    {
        Write("animation/CtSwing.clip.yaml", SwingClip);
        Write("animation/CtDoor.controller.yaml", DoorController);
        Write("timelines/CtIntro.timeline.yaml", """
            duration: 2
            tracks:
              - {type: activation, name: Door, binding: /CtDoor, clips: [[0, 2]], after: inactive}
              - {type: signal, name: Cues, markers: [[1.5, Knock]]}
              - type: animation
                name: Cam
                binding: Cam
                clips:
                  - start: 0
                    clip: {curves: [{property: position, keys: [[0, [0, 0, 0]], [2, [4, 0, 0]]]}]}
            """);
        var errors = new List<string>();
        // Two assets: the clip and the controller. The controller names CtSwing, so the empty
        // error list below also shows that the clip was found within this one call.
        Assert.Equal(2, AnimationContent.LoadAll(_root, errors));
        Assert.Equal(1, TimelineContent.LoadAll(_root, errors));
        Assert.Empty(errors);

        using var host = new TestHost();
        host.NewScene();
        var door = new GameObject("CtDoor");
        var hinge = new GameObject("Hinge");
        hinge.transform.SetParent(door.transform, false);
        var anim = door.AddComponent<Animator>();
        anim.runtimeAnimatorController = Assets.Get<AnimatorController>("CtDoor");
        var opened = new List<string>();
        anim.EventFired += e => opened.Add(e.stringParameter);
        anim.SetBool("left", true);
        // Half a second past the clip's end: the pose must hold at 90 and the event at 1 s must
        // have fired just once.
        host.Seconds(1.5);
        Assert.Equal(90f, hinge.transform.localEulerAngles.Y, 2);
        Assert.Equal(new[] { "left" }, opened);

        var cam = new GameObject("Cam");
        var director = new GameObject("Director").AddComponent<PlayableDirector>();
        var signals = new List<string>();
        director.signalRaised += (_, s) => signals.Add(s);
        director.Play(Assets.Get<TimelineAsset>("CtIntro")!);
        host.Seconds(1);
        // The camera moves 4 units in 2 s, so it is at 2 after 1 s. The tolerance of 0.05 is 0.025
        // s of travel.
        Assert.True(MathF.Abs(cam.transform.position.X - 2f) < 0.05f);
        // Now 2.5 s in all, past the marker at 1.5 and past the timeline's end at 2, where "after:
        // inactive" takes hold.
        host.Seconds(1.5);
        Assert.Equal(new[] { "Knock" }, signals);
        Assert.False(door.activeSelf, "the activation track leaves its object inactive after");
        host.AssertNoExceptions();
    }

    /// <summary>
    /// Each expected text starts with line and column, both counted from 1, and points at the
    /// offending piece: in the first case column 21 is where "rotaton" begins. The message may be
    /// cut short, since only the start is compared.
    /// </summary>
    [Theory]
    [InlineData("clip", "curves: [{property: rotaton, keys: [[0, 1]]}]", ":1:21: property (or Component.member) must be one of position")]
    [InlineData("clip", "curves:\n  - property: position\n    keys: [[0, [1, 2]]]", ":3:16: a position key must be a list of 3 numbers")]
    [InlineData("clip", "curves:\n  - property: scale\n    keys: [[1, [1, 1, 1]], [0.5, [1, 1, 1]]]", ":3:29: key times must not go back (0.5 after 1)")]
    [InlineData("clip", "wrap: sometimes\ncurves: []", ":1:7: wrap must be one of once")]
    [InlineData("clip", "curve: []", ":1:1: unknown key 'curve' in a clip")]
    [InlineData("clip", "events: [{time: 1}]", ":1:10: an event needs a 'name' or 'calls'")]
    [InlineData("clip", "curves: [{property: position, keys: [[0, [0, 0, 0]]]", ":2:1: YAML syntax")]
    [InlineData("controller", "layers: [{name: Base, states: [{name: A, transitions: [{to: B, when: [x]}]}]}]", ":1:61: layer 'Base' has no state 'B'")]
    [InlineData("controller", "parameters: {f: float}\nlayers: [{name: Base, states: [{name: A, transitions: [{to: A, when: [f]}]}]}]", ":2:71: condition 'f': 'f' is a float; write 'f > value'")]
    [InlineData("controller", "layers: [{name: Base, states: [{name: A, transitions: [{to: A, when: [\"g > 1\"]}]}]}]", ":1:71: condition 'g > 1': no parameter 'g'")]
    [InlineData("controller", "layers: [{name: Base, states: [{name: A, clip: Nowhere}]}]", ":1:48: no clip named 'Nowhere'")]
    [InlineData("controller", "layers: [{name: Base, states: [{name: A, transitions: [{to: A}]}]}]", ":1:56: a transition needs 'when' conditions or an 'exitTime'")]
    [InlineData("controller", "parameters: {t: trigger}\nlayers: [{name: Base, states: [{name: A}, {name: A}]}]", ":2:50: state 'A' is defined twice in layer 'Base'")]
    [InlineData("controller", "parameters: {t: trigger, x: {type: int, default: 1.5}}\nlayers: [{name: Base, states: [{name: A}]}]", ":1:50: an int default must be a whole number")]
    [InlineData("timeline", "tracks: [{type: activation, clips: [[3, 1]]}]", ":1:41: an activation clip must end after it starts (3 to 1)")]
    [InlineData("timeline", "tracks: [{type: sound, clips: []}]", ":1:17: a track's type must be one of activation")]
    [InlineData("timeline", "tracks: [{type: animation, clips: [{start: 0, clip: Missing}]}]", ":1:53: no clip named 'Missing'")]
    [InlineData("timeline", "tracks: [{type: caption, clips: [[0, 1]]}]", ":1:34: a caption needs its text")]
    [InlineData("timeline", "tracks: [{type: signal, name: S, markers: [[1, End]]}, {type: signal, name: S, markers: []}]", ":1:77: two tracks are named 'S'")]
    public void Broken_files_are_refused_with_file_line_and_column(string kind, string text, string expected)
    {
        var errors = new List<string>();
        // Only a label for the messages; no such file is written.
        var file = $"content/x.{kind}.yaml";
        // The lookups passed to the controller and timeline parsers find no clip at all, which is
        // what makes 'Nowhere' and 'Missing' unknown names.
        object? asset = kind switch
        {
            "clip" => AnimationContent.ParseClip(text, file, "x", errors),
            "controller" => AnimationContent.ParseController(text, file, "x", errors, _ => null),
            _ => TimelineContent.ParseTimeline(text, file, "x", errors, _ => null),
        };
        Assert.Null(asset);
        // Further errors may stand beside the expected one, so it is enough that one of them
        // starts this way.
        Assert.True(errors.Any(e => e.StartsWith(file + expected, StringComparison.Ordinal)), $"expected '{file}{expected}' in:\n{string.Join("\n", errors)}");
    }

    [Fact]
    public void Two_files_of_one_name_and_unreadable_folders_are_reported()
    {
        Write("animation/a/Twin.clip.yaml", SwingClip);
        Write("animation/b/Twin.clip.yaml", SwingClip);
        var errors = new List<string>();
        // The name comes from the file alone, not its folder, so the two collide: one clip loads,
        // the other becomes an error. Which of them wins is not checked.
        Assert.Equal(1, AnimationContent.LoadAll(_root, errors));
        Assert.Single(errors);
        Assert.Contains("a clip named 'Twin' is already defined in", errors[0]);
        // No content folders at all is not an error: there is simply nothing to load.
        Assert.Equal(0, TimelineContent.LoadAll(Path.Combine(_root, "none"), errors));
        // The same list is passed again, so a count still at one shows that the missing folder
        // added nothing.
        Assert.Single(errors);
    }
}
