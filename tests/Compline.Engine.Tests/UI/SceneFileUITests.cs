/*
 * Loads a complete menu from scene text and uses it from end to end: validation, loading, layout,
 * drawing and clicks. The Menu constant describes the hierarchy and ties its controls to the
 * methods of MenuActions by name, and MenuActions records what gets called. The test first checks
 * that loading sets up values without raising events, then drives the controls with a host script,
 * and last with the harness's own pointer. The two input sources take turns through Feed.Active.
 */
using System.Numerics;
using Compline.Engine;

namespace Compline.Engine.Tests.UI;

public class SceneFileUITests
{
    /// <summary>
    /// The scene text binds to this type, its slider field and its methods by name, so renaming one
    /// of them means changing the Menu text as well.
    /// </summary>
    public sealed class MenuActions : Component
    {
        /// <summary>
        /// Filled from a ref in the scene file. It has to be set before the slider raises its
        /// event, because setSensitivity reads it without a null check.
        /// </summary>
        public Slider? SensitivitSlider;
        public int plays;
        public readonly List<float> sensitivities = new();
        public readonly List<int> picks = new();
        public void play() => plays++;
        /// <summary>
        /// Takes no argument and reads the slider itself, whereas picked is handed the new index.
        /// Scene listeners therefore work with and without a parameter.
        /// </summary>
        public void setSensitivity() => sensitivities.Add(SensitivitSlider!.value);
        public void picked(int v) => picks.Add(v);
    }

    /// <summary>
    /// Refs are full paths from the root, while listeners name their target object, component and
    /// method. The slider's value is written before its limits, so loading must end at 40 whatever
    /// the order of the keys.
    /// </summary>
    const string Menu = """
        objects:
          - name: Canvas
            components:
              - type: RectTransform
              - type: Canvas
                matchWidthOrHeight: 1
            children:
              - name: settingsPanel
                components:
                  - type: RectTransform
                    anchorMin: [0, 0]
                    anchorMax: [1, 1]
                    sizeDelta: [0, 0]
                  - type: Image
                    color: "#10101880"
                  - type: CanvasGroup
                    alpha: 0.5
                children:
                  - name: SensitivitSlider
                    components:
                      - type: RectTransform
                        sizeDelta: [400, 40]
                      - type: Image
                        color: [0.2, 0.2, 0.2]
                      - type: Slider
                        value: 40
                        maxValue: 100
                        minValue: 10
                        fillRect: {ref: Canvas/settingsPanel/SensitivitSlider/Fill}
                        onValueChanged:
                          - {target: Menu, component: MenuActions, method: setSensitivity}
                    children:
                      - name: Fill
                        components:
                          - type: RectTransform
                            anchorMin: [0, 0]
                            anchorMax: [0, 1]
                            sizeDelta: [0, 0]
                          - type: Image
                            color: red
                  - name: play
                    components:
                      - type: RectTransform
                        anchorMin: [1, 0]
                        anchorMax: [1, 0]
                        pivot: [1, 0]
                        anchoredPosition: [-40, 40]
                        sizeDelta: [300, 100]
                      - type: Image
                      - type: Button
                        onClick:
                          - {target: Menu, component: MenuActions, method: play}
                    children:
                      - name: Text
                        components:
                          - type: RectTransform
                            anchorMin: [0, 0]
                            anchorMax: [1, 1]
                            sizeDelta: [0, 0]
                          - type: Text
                            text: "<b>Play</b>"
                            fontSize: 40
                            alignment: MiddleCenter
                            raycastTarget: false
                  - name: DevOpsDropDown
                    components:
                      - type: RectTransform
                        anchoredPosition: [0, 200]
                        sizeDelta: [400, 60]
                      - type: Image
                      - type: Dropdown
                        captionText: {ref: Canvas/settingsPanel/DevOpsDropDown/Label}
                        options:
                          - {text: None}
                          - {text: Show ads}
                          - {text: Rate}
                        value: 1
                        onValueChanged:
                          - {target: Menu, component: MenuActions, method: picked}
                    children:
                      - name: Label
                        components:
                          - {type: RectTransform, anchorMin: [0, 0], anchorMax: [1, 1], sizeDelta: [0, 0]}
                          - {type: Text, raycastTarget: false}
          - name: Menu
            components:
              - type: MenuActions
                SensitivitSlider: {ref: Canvas/settingsPanel/SensitivitSlider}
        """;

    [Fact]
    public void A_menu_written_as_a_scene_file_loads_lays_out_and_answers_clicks()
    {
        using var ui = new UIHarness(1280, 720);
        // The library is given this assembly because MenuActions, which the scene names as a
        // component, is defined in it.
        var lib = new ContentLibrary(typeof(SceneFileUITests).Assembly);
        lib.AddScene("scenes/MainMenu.yaml", Menu);
        // Validation comes before the load, so a wrong name or ref in the text shows up here and
        // not as a failed click later on.
        Assert.Empty(lib.Validate());
        lib.RegisterScenes(ui.Runtime.Scenes);
        ui.Host.Load("MainMenu");
        Assert.Null(ui.Runtime.Scenes.LastLoadError);
        ui.Frame();
        var actions = GameObject.Find("Menu")!.GetComponent<MenuActions>()!;
        var slider = actions.SensitivitSlider!;
        var dd = GameObject.Find("DevOpsDropDown")!.GetComponent<Dropdown>()!;

        // Matching height: at 720 px high one unit is 2/3 px.
        var play = GameObject.Find("play")!.GetComponent<RectTransform>()!.GetScreenRect();
        // The pivot is the bottom-right corner, so the left edge is 40 + 300 = 340 units from the
        // right and the top 40 + 100 = 140 units from the bottom, each times 2/3.
        Assert.True(Vector4.Distance(new Vector4(1280 - 340 * 2 / 3f, 720 - 140 * 2 / 3f, 200, 200 / 3f), play) < 0.01f, play.ToString());
        // The fill's right anchor is the value's share of the range: (40 - 10) / (100 - 10) =
        // 0.333.
        Assert.Equal((40f, 0.333f), (slider.value, MathF.Round(slider.fillRect!.anchorMax.X, 3)));
        Assert.Equal((1, "Show ads"), (dd.value, dd.captionText!.text));
        // Setting the values during loading must not call the listeners, or a menu would act on
        // its settings just by being opened.
        Assert.Empty(actions.sensitivities);
        Assert.Empty(actions.picks);
        var panel = ui.Runtime.Overlay.Commands[0];
        // The panel is the first graphic in the hierarchy and so the first command. Its colour's
        // alpha of 128 / 255 is halved by the canvas group, giving about 0.251.
        Assert.Equal(0.5f * 0x80 / 255f, panel.Color.a, 3);
        Assert.Equal(Draw2DKind.Rect, panel.Kind);
        // The tags are gone from the drawn text and live on as the bold flag.
        Assert.Contains(ui.Runtime.Overlay.Commands.ToArray(), c => c.Kind == Draw2DKind.Text && c.Text == "Play" && c.Bold);

        // The harness's feed is switched off so that only the script drives the pointer.
        ui.Feed.Active = false;
        // Item2 is not in the scene text: it exists only after the click before it has opened the
        // dropdown's list, so the order and the pause between the two matter. Picking it reports
        // index 2.
        ui.Host.Script("0 click play\n0.1 click DevOpsDropDown\n0.2 click Item2");
        ui.Frame(20);
        Assert.Equal(1, actions.plays);
        Assert.Equal(new[] { 2 }, actions.picks);

        ui.Feed.Active = true;
        // The slider is 400 * 2/3 = 266.7 px wide, so 100 px right of its centre is 0.875 of the
        // way along, well past the old value. The press and release together must report one
        // change.
        ui.Click(UIHarness.Center(slider) + new Vector2(100, 0));
        Assert.Equal(new[] { slider.value }, actions.sensitivities);
        Assert.True(slider.value > 40f);
        ui.AssertNoExceptions();
    }
}
