/*
 * Loads a scene written as YAML text through ContentLibrary and checks that its references, lists
 * and event calls arrive on the live components. The text is validated first, then registered with
 * the host's scenes and loaded by name. From there the first frame raises the start event, which
 * starts a delayed event, which shows a countdown label and finally switches an object on.
 */
using Compline.Engine;
using Compline.Testing;

namespace Compline.Game.Tests.Scripting;

// The wiring kit as level designers write it: a scene file binds the components' fields by
// their names and their event calls to the operations they name.
public class SceneFileWiringTests
{
    /// <summary>
    /// Door and Countdown both start inactive, so finding them active later proves that the wired
    /// calls ran. Keys must match the component's member names exactly, including foucsAuto.
    /// </summary>
    const string Scene = """
        objects:
          - name: Canvas
            components:
              - type: RectTransform
              - type: Canvas
            children:
              - name: Countdown
                active: false
                components:
                  - type: RectTransform
                  - type: Text
          - name: Door
            active: false
          - name: Script
            components:
              - type: EventTriggers
                OnStartEvent:
                  - {target: Script, component: DelayTriggerEvent, method: TriggerEvent, arg: 1.5}
              - type: DelayTriggerEvent
                TimerText: {ref: Canvas/Countdown}
                foucsAuto: true
                Events:
                  - {target: Door, method: SetActive, arg: true}
              - type: ConditionalTriggerEvents
              - type: TriggerEvents
                TriggerTags: [Nun, Player]
                OnEnterConditionalEvents: {ref: Script}
                OnTriggerEnterEvent:
                  - {target: Door, method: SetActive, arg: false}
        """;

    [Fact]
    public void A_scene_file_wires_a_delayed_event_with_its_countdown_label()
    {
        using var host = new TestHost();
        // Component types are looked up by name in these two assemblies, the game's and the
        // engine's; the scene uses types such as DelayTriggerEvent beside Text and Canvas.
        var lib = new ContentLibrary(typeof(GameManager).Assembly, typeof(Component).Assembly);
        lib.AddScene("content/scenes/Wiring.yaml", Scene);
        Assert.Empty(lib.Validate());
        lib.RegisterScenes(host.Runtime.Scenes);
        host.Load("Wiring");

        var script = GameObject.Find("Script")!;
        var zone = script.GetComponent<TriggerEvents>()!;
        Assert.Equal(new[] { "Nun", "Player" }, zone.TriggerTags);
        // The file refers only to the object Script; the field's type picks which of its
        // components is bound.
        Assert.Same(script.GetComponent<ConditionalTriggerEvents>(), zone.OnEnterConditionalEvents);
        var delay = script.GetComponent<DelayTriggerEvent>()!;
        Assert.True(delay.foucsAuto);

        // The first frame raises OnStartEvent, which calls TriggerEvent with 1.5. The label then
        // reads "1", so the remaining time is not rounded up to 2.
        host.Frame();
        var label = delay.TimerText!;
        Assert.True(label.gameObject.activeSelf);
        Assert.Equal("1", label.text);
        // 1.6 s outlasts the 1.5 s delay by a small margin, after which Door is on and the label
        // is hidden again. Nothing enters the trigger zone, so its call that switches Door off
        // does not interfere.
        host.Seconds(1.6);
        Assert.True(host.Runtime.Scenes.ActiveScene.Roots.Single(r => r.Name == "Door").activeSelf);
        Assert.False(label.gameObject.activeSelf);
        host.AssertNoExceptions();
    }
}
