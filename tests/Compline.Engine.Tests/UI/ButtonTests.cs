/*
 * Checks how pointer input reaches UI buttons and toggles: clicks, what blocks them, touches, the
 * click script verb, tints and value changes. Tests build a canvas with UIBuilder and drive a
 * UIHarness, which feeds mouse or touch input and runs frames. Scene gives several of them a
 * button whose calls are recorded in order by a Counter. Layout and state changes are followed by
 * a frame before input or checks rely on them.
 */
using System.Numerics;
using Compline.Engine;

namespace Compline.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// The scene calls find this component and its methods by name, while the run-time listener
    /// writes to Calls directly. The different texts show which route a call took and in what
    /// order.
    /// </summary>
    public sealed class Counter : Component
    {
        public readonly List<string> Calls = new();
        public void Hit() => Calls.Add("persistent");
        public void HitWith(string s) => Calls.Add("persistent:" + s);
    }

    /// <summary>
    /// One click adds three entries to Calls: "persistent", "persistent:x" and "runtime". Tests
    /// that count clicks therefore look at "runtime" alone. The closing frame lets the new canvas
    /// be processed before a test asks for positions or sends input.
    /// </summary>
    static (Canvas canvas, Button button, Counter counter) Scene(UIHarness ui)
    {
        var canvas = UIBuilder.Canvas();
        var button = UIBuilder.Button(canvas.transform, "Restart", "Restart", UIRect.At(UIAnchor.Center, 0, 0, 300, 100));
        var target = new GameObject("Target");
        var counter = target.AddComponent<Counter>();
        button.onClick.Calls.Add(new PersistentCall { Target = target, Component = nameof(Counter), Method = nameof(Counter.Hit) });
        button.onClick.Calls.Add(new PersistentCall { Target = target, Component = nameof(Counter), Method = nameof(Counter.HitWith), ArgKind = EventArgKind.String, StringArg = "x" });
        button.onClick.AddListener(() => counter.Calls.Add("runtime"));
        ui.Frame();
        return (canvas, button, counter);
    }

    [Fact]
    public void A_mouse_click_reaches_the_scene_calls_then_the_run_time_listeners()
    {
        using var ui = new UIHarness();
        var (_, button, counter) = Scene(ui);
        ui.MouseDown(UIHarness.Center(button));
        // Pressing alone must do nothing; the click comes with the release.
        Assert.Empty(counter.Calls);
        ui.MouseUp();
        Assert.Equal(new[] { "persistent", "persistent:x", "runtime" }, counter.Calls);
        ui.AssertNoExceptions();
    }

    /// <summary>
    /// The text picks a case in the test's switch and must match its label exactly; the number is
    /// the clicks expected from one attempt. "nothing in the way" has no case on purpose of being
    /// the plain setup, so any text without a case runs with the button unobstructed.
    /// </summary>
    public static TheoryData<string, int> BlockedCases => new()
    {
        { "nothing in the way", 1 },
        { "button not interactable", 0 },
        { "canvas group above not interactable", 0 },
        { "group above not interactable, inner group ignores parents", 1 },
        { "opaque panel drawn over it", 0 },
        { "panel over it that does not catch pointers", 1 },
        { "panel over it under a group that does not block", 1 },
        { "button's object switched off", 0 },
        { "canvas component disabled", 0 },
    };

    [Theory]
    [MemberData(nameof(BlockedCases))]
    public void Clicks_reach_the_button_only_when_nothing_blocks_it(string setup, int expected)
    {
        using var ui = new UIHarness();
        var canvas = UIBuilder.Canvas();
        var outer = UIBuilder.Group(canvas.transform, "Outer", UIRect.Fill);
        var inner = UIBuilder.Group(outer.transform, "Inner", UIRect.Fill);
        var button = UIBuilder.Button(inner.transform, "Play", "Play", UIRect.At(UIAnchor.Center, 0, 0, 300, 100));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The position is taken while the button is still active and laid out, because some cases
        // switch it or its canvas off before the click.
        var at = UIHarness.Center(button);
        switch (setup)
        {
            case "button not interactable": button.interactable = false; break;
            case "canvas group above not interactable": outer.interactable = false; break;
            // The inner group cuts the button off from the outer one's setting, so the click still
            // counts.
            case "group above not interactable, inner group ignores parents": outer.interactable = false; inner.ignoreParentGroups = true; break;
            // The cover is added to the canvas after Outer, so it is drawn above the button and
            // takes the pointer first.
            case "opaque panel drawn over it": UIBuilder.Panel(canvas.transform, "Cover", UIRect.Fill); break;
            case "panel over it that does not catch pointers": UIBuilder.Panel(canvas.transform, "Cover", UIRect.Fill).raycastTarget = false; break;
            case "panel over it under a group that does not block":
                var g = UIBuilder.Group(canvas.transform, "Veil", UIRect.Fill);
                // The panel itself would catch the pointer; the group above it lets the pointer
                // through for everything inside.
                g.blocksRaycasts = false;
                UIBuilder.Panel(g.transform, "Cover", UIRect.Fill);
                break;
            case "button's object switched off": button.gameObject.SetActive(false); break;
            case "canvas component disabled": canvas.Enabled = false; break;
        }
        ui.Frame();
        ui.Click(at);
        Assert.Equal(expected, clicks);
        ui.AssertNoExceptions();
    }

    [Fact]
    public void A_press_and_release_must_both_be_on_the_button()
    {
        using var ui = new UIHarness();
        var (_, button, counter) = Scene(ui);
        var on = UIHarness.Center(button);
        // Well clear of the 300 by 100 button in the middle of the canvas.
        var off = new Vector2(10, 10);
        ui.MouseDown(on);
        ui.MouseMove(off);
        ui.MouseUp();
        ui.MouseDown(off);
        ui.MouseMove(on);
        ui.MouseUp();
        // Neither a press dragged off the button nor a press brought onto it from outside may
        // count as a click.
        Assert.Empty(counter.Calls);
        // Leaving and coming back before the release still clicks.
        ui.MouseDown(on);
        ui.MouseMove(off);
        ui.MouseMove(on);
        ui.MouseUp();
        Assert.Contains("runtime", counter.Calls);
    }

    [Fact]
    public void Touches_click_whether_the_tap_spans_frames_or_fits_in_one()
    {
        using var ui = new UIHarness();
        var (_, button, counter) = Scene(ui);
        var at = UIHarness.Center(button);
        ui.Touch(3, TouchPhase.Began, at);
        ui.Touch(3, TouchPhase.Ended, at);
        Assert.Single(counter.Calls, "runtime");
        // Both phases are queued before a single frame runs, so the button sees the finger go down
        // and up in the same frame. A check of only the finger's latest state would miss this tap.
        ui.Feed.Touch(5, TouchPhase.Began, at);
        ui.Feed.Touch(5, TouchPhase.Ended, at);
        ui.Frame();
        Assert.Equal(2, counter.Calls.Count(c => c == "runtime"));
        ui.AssertNoExceptions();
    }

    [Fact]
    public void The_click_script_verb_presses_the_visible_element_of_that_name()
    {
        using var ui = new UIHarness();
        var canvas = UIBuilder.Canvas();
        var hidden = UIBuilder.Panel(canvas.transform, "losePanel", UIRect.Fill);
        var hiddenRestart = UIBuilder.Button(hidden.transform, "Restart", "Restart", UIRect.At(UIAnchor.TopLeft, 100, -100, 100, 50));
        var shown = UIBuilder.Panel(canvas.transform, "winPanel", UIRect.Fill);
        var restart = UIBuilder.Button(shown.transform, "Restart", "Restart", UIRect.At(UIAnchor.BottomRight, -100, 100, 200, 80));
        // Only the parent panel is switched off; the Restart inside it must be passed over because
        // of its parent, although it was created first.
        hidden.gameObject.SetActive(false);
        int wrong = 0, right = 0;
        hiddenRestart.onClick.AddListener(() => wrong++);
        restart.onClick.AddListener(() => right++);
        ui.Frame();
        // The lookup returns the point to click. A parent's name can be put in front to narrow it,
        // and null means that no active element matches.
        Assert.Equal(UIHarness.Center(restart), UISystem.FindActiveByName("Restart"));
        Assert.Equal(UIHarness.Center(restart), UISystem.FindActiveByName("winPanel/Restart"));
        Assert.Null(UISystem.FindActiveByName("Nothing"));

        // The harness's own input is switched off so that the script verb alone drives the
        // pointer. The frames that follow give it time to press and release.
        ui.Feed.Active = false;
        ui.Host.Script("0 click Restart");
        ui.Frame(3);
        Assert.Equal((0, 1), (wrong, right));
        ui.AssertNoExceptions();
    }

    [Fact]
    public void The_target_graphic_shows_normal_highlighted_pressed_and_disabled_tints()
    {
        using var ui = new UIHarness();
        var (_, button, _) = Scene(ui);
        // Without a fade each tint is complete at once and can be compared exactly.
        button.colors = button.colors with { fadeDuration = 0f };
        var bg = button.targetGraphic!;
        var c = button.colors;
        ui.MouseMove(new Vector2(5, 5));
        Assert.Equal(c.normalColor, bg.CurrentTint);
        ui.MouseMove(UIHarness.Center(button));
        Assert.Equal(c.highlightedColor, bg.CurrentTint);
        ui.MouseDown(UIHarness.Center(button));
        Assert.Equal(c.pressedColor, bg.CurrentTint);
        ui.MouseUp();
        // The pointer is still over the button, so this also shows that disabled wins over
        // highlighted.
        button.interactable = false;
        ui.Frame();
        Assert.Equal(c.disabledColor, bg.CurrentTint);
        // The tint multiplies into what is drawn.
        var drawn = ui.Runtime.Overlay.Commands.ToArray().First(k => k.Kind == Draw2DKind.Rect);
        // The drawn alpha is the product of the graphic's own alpha and the tint's; neither
        // replaces the other.
        Assert.Equal((bg.color * c.disabledColor).a, drawn.Color.a, 4);
    }

    [Fact]
    public void A_tint_change_fades_over_unscaled_time_even_when_the_game_is_slowed()
    {
        using var ui = new UIHarness();
        var (_, button, _) = Scene(ui);
        button.colors = button.colors with { fadeDuration = 0.1f, pressedColor = new Color(0, 0, 0, 1) };
        // On scaled time the 0.1 s fade would take 100 s at this speed, so the ten frames below
        // could finish it only by running on unscaled time.
        Time.timeScale = 0.001f;
        ui.MouseDown(UIHarness.Center(button));
        var mid = button.targetGraphic!.CurrentTint;
        // Red fades from the normal tint towards 0. The upper bound shows that the fade has begun,
        // the lower one that it did not jump to its end.
        Assert.InRange(mid.r, 0.05f, 0.95f);
        ui.Frame(10);
        Assert.Equal(0f, button.targetGraphic!.CurrentTint.r, 4);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_reports_its_state()
    {
        using var ui = new UIHarness();
        var canvas = UIBuilder.Canvas();
        var toggle = UIBuilder.Toggle(canvas.transform, "Vibration", "Vibration", UIRect.At(UIAnchor.Center, 0, 0, 400, 60));
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        ui.Frame();
        Assert.False(toggle.graphic!.Enabled);
        // The click goes to the Background child, which has to pass it on to the toggle above it.
        ui.Click(toggle.transform.Find("Background")!.GetComponent<Image>()!);
        Assert.True(toggle.isOn);
        Assert.True(toggle.graphic.Enabled);
        ui.Click(toggle.transform.Find("Background")!.GetComponent<Image>()!);
        Assert.Equal(new[] { true, false }, seen);
        // The value is set without raising the event, so the list must still hold only the two
        // clicks.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal(2, seen.Count);
        ui.AssertNoExceptions();
    }
}
