/*
 * Loads one YAML scene through ContentLibrary and checks that its components, references and event
 * calls work once running. The test first registers the animator controller and the timeline under
 * the names the scene uses, then validates, registers and loads the scene. It checks the bound
 * values, triggers the attack, and finally plays the director. The attack comes first because its
 * recorder sits under Player, which the timeline later switches off.
 */
using System.Numerics;
using Compline.Engine;
using Compline.Engine.Tests.Animation;
using Compline.Testing;

namespace Compline.Engine.Tests.Timeline;

/// <summary>The navigation, animation and timeline components wired in a scene file, as level designers write them.</summary>
public class SceneWiringTests
{
    /// <summary>
    /// Names here must match the test: SwAttack and SwCut are the asset names, Prop and End a track
    /// and a signal in the timeline, and AttackLanded an event in the clip. A {ref: ...} names an
    /// object, and the field decides what it gets: the mover's animator receives the Animator on
    /// Nun.
    /// </summary>
    const string Scene = """
        objects:
          - name: Player
            children:
              - name: Death
                components:
                  - type: CallRecorder
          - name: Caption
            components:
              - type: CaptionBox
          - name: Nun
            components:
              - type: Animator
                runtimeAnimatorController: SwAttack
                eventHandlers:
                  - eventName: AttackLanded
                    onEvent:
                      - {target: Player/Death, component: CallRecorder, method: playerDie}
              - type: NavMeshAgent
                speed: 0.5
                updateRotation: false
              - type: CharacterMover
                animator: {ref: Nun}
          - name: Door
            components:
              - type: NavMeshObstacle
                size: [0.1, 2, 1]
                carveOnlyStationary: false
          - name: Director
            components:
              - type: PlayableDirector
                playOnAwake: false
                playableAsset: SwCut
                extrapolationMode: Hold
                initialTime: 0.5
                bindings:
                  - {track: Prop, target: {ref: Door}}
                signalReactions:
                  - signal: End
                    reaction:
                      - {target: Player, method: SetActive, arg: false}
                onCaption:
                  - {target: Caption, component: CaptionBox, method: Show}
        """;

    [Fact]
    public void Components_bind_from_a_scene_file_and_their_wiring_works()
    {
        using var host = new TestHost();
        var strike = new AnimationClip("SwStrike");
        // The scale never changes; the keys give the clip its 1 s length, so the event at 0.5
        // falls inside it.
        strike.SetCurve("", ClipProperty.Scale, KeyInterpolation.Linear, (0f, Vector3.One), (1f, Vector3.One));
        strike.AddEvent(0.5f, "AttackLanded");
        var ctrl = new AnimatorController("SwAttack");
        ctrl.AddParameter("Attack", AnimatorControllerParameterType.Bool);
        var l = ctrl.AddLayer("Base");
        // Strike is entered when the Attack bool is true; the 0 is a threshold that a bool
        // condition does not use. The zero duration makes the switch immediate, without a blend.
        l.AddState("Idle").AddTransition(l.AddState("Strike", strike)).AddCondition(AnimatorConditionMode.If, 0, "Attack").duration = 0;
        Assets.Add("SwAttack", ctrl);
        var cut = new TimelineAsset("SwCut");
        cut.AddTrack(new ActivationTrack { name = "Prop" }).AddClip(0, 2);
        cut.AddTrack(new SignalTrack { name = "S" }).AddMarker(1.5, "End");
        cut.AddTrack(new CaptionTrack { name = "C" }).AddCaption(0.5, 1, "Hush");
        Assets.Add("SwCut", cut);

        var lib = new ContentLibrary(typeof(CallRecorder).Assembly);
        lib.AddScene("content/scenes/SwScene.yaml", Scene);
        Assert.Empty(lib.Validate());
        lib.RegisterScenes(host.Runtime.Scenes);
        host.Load("SwScene");
        Assert.Null(host.Runtime.Scenes.LastLoadError);

        var nun = GameObject.Find("Nun")!;
        var anim = nun.GetComponent<Animator>()!;
        Assert.Same(ctrl, anim.runtimeAnimatorController);
        Assert.Equal(0.5f, nun.GetComponent<NavMeshAgent>()!.speed);
        Assert.Same(anim, nun.GetComponent<CharacterMover>()!.animator);
        Assert.Equal(new Vector3(0.1f, 2, 1), GameObject.Find("Door")!.GetComponent<NavMeshObstacle>()!.size);

        anim.SetBool("Attack", true);
        // One second takes the strike past its event at 0.5, so playerDie must be recorded exactly
        // once.
        host.Seconds(1);
        Assert.Equal(new[] { "playerDie" }, GameObject.Find("Player/Death")!.GetComponent<CallRecorder>()!.Calls);

        var player = GameObject.Find("Player")!;
        var door = GameObject.Find("Door")!;
        var director = GameObject.Find("Director")!.GetComponent<PlayableDirector>()!;
        director.Play();
        // Playback starts at the scene's initialTime of 0.5, so this reaches about 0.8, inside the
        // caption that runs from 0.5 to 1.
        host.Seconds(0.3);
        Assert.Equal("Hush", GameObject.Find("Caption")!.GetComponent<CaptionBox>()!.text);
        // Now at about 1.8: past the End signal at 1.5, but still inside the Prop clip, which
        // lasts until 2.
        host.Seconds(1);
        Assert.False(player.activeSelf, "the End signal switched the player off");
        Assert.True(door.activeSelf, "the Prop track, bound to the door by the director, keeps it on");
        host.AssertNoExceptions();
    }
}
