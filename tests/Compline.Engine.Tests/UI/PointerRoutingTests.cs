/*
 * Checks how mouse, touch and wheel input reaches UI handlers: which object receives an event, in
 * what order, and what cancels a press. The tests feed input through UIHarness and mostly compare
 * the log kept by an Events component, whose entries carry the pointer id, -1 for the mouse and
 * the finger's own id for a touch. Most gesture tests start from the Pad helper, where the
 * children are hit but the handlers sit on their parent. Expected logs are full sequences in many
 * tests, so an extra event fails them just as a missing one does.
 */
using System.Numerics;
using Compline.Engine;

namespace Compline.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// Implements the whole set of pointer interfaces on one component, so a single log shows the
    /// relative order of different events.
    /// </summary>
    public sealed class Events : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IInitializePotentialDragHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler, IScrollHandler
    {
        public List<string> Log = new();
        /// <summary>
        /// Prefix for log entries, needed only where two of these components sit on the same
        /// object.
        /// </summary>
        public string Id = "";
        public bool Throw;
        void Add(string what, PointerEventData e)
        {
            // The entry is written before the throw, so the log shows that a handler was reached
            // even when it fails.
            Log.Add($"{Id}{what}({e.pointerId})");
            if (Throw) throw new InvalidOperationException("handler failed");
        }
        public void OnPointerDown(PointerEventData e) => Add("down", e);
        public void OnPointerUp(PointerEventData e) => Add("up", e);
        public void OnPointerClick(PointerEventData e) => Add("click", e);
        public void OnInitializePotentialDrag(PointerEventData e) => Add("init", e);
        public void OnBeginDrag(PointerEventData e) => Add("begin", e);
        public void OnDrag(PointerEventData e) => Add("drag", e);
        public void OnEndDrag(PointerEventData e) => Add("end", e);
        public void OnPointerEnter(PointerEventData e) => Add("enter", e);
        public void OnPointerExit(PointerEventData e) => Add("exit", e);
        public void OnScroll(PointerEventData e) => Add("scroll", e);
    }

    // 1920x1080: a 400x400 "Pad" at the centre (760..1160 x 340..740) with two children side by side.
    static (Events pad, Image left, Image right) Pad(UIHarness ui)
    {
        var canvas = UIBuilder.Canvas();
        var pad = UIBuilder.Image(canvas.transform, "Pad", UIRect.At(UIAnchor.Center, 0, 0, 400, 400), Color.gray);
        // The children cover the pad completely and carry no handlers. A hit on either one has to
        // climb to the pad, which is what makes the pad the nearest handling object. Their centres
        // are (860, 540) and (1060, 540).
        var left = UIBuilder.Image(pad.transform, "L", UIRect.At(UIAnchor.Left, 0, 0, 200, 400), Color.red);
        var right = UIBuilder.Image(pad.transform, "R", UIRect.At(UIAnchor.Right, 0, 0, 200, 400), Color.blue);
        var events = pad.gameObject.AddComponent<Events>();
        ui.Frame();
        return (events, left, right);
    }

    [Fact]
    public void A_mouse_gesture_raises_the_handlers_in_order_on_the_nearest_handling_object()
    {
        using var ui = new UIHarness(1920, 1080);
        var (pad, left, right) = Pad(ui);
        // Starting off the pad makes the next move a real entry, and it must log nothing itself.
        ui.MouseMove(new Vector2(100, 100));
        ui.MouseMove(UIHarness.Center(left));
        // Moving between two children of the handler is no exit from it.
        ui.MouseMove(UIHarness.Center(right));
        ui.MouseDown(UIHarness.Center(right));
        // Four pixels are within the drag threshold, so this move raises neither begin nor drag.
        ui.MouseMove(UIHarness.Center(right) + new Vector2(4, 0));
        // The move that crosses the threshold raises begin and then drag in the same step; the
        // next one adds only a drag, giving two in total.
        ui.MouseMove(UIHarness.Center(right) + new Vector2(30, 0));
        ui.MouseMove(UIHarness.Center(right) + new Vector2(40, 0));
        // The release is still over the pressed handler, so a click comes even after a drag,
        // between up and end.
        ui.MouseUp();
        ui.Wheel(UIHarness.Center(left), 2);
        ui.MouseMove(new Vector2(100, 100));
        Assert.Equal(new[]
        {
            "enter(-1)", "down(-1)", "init(-1)", "begin(-1)", "drag(-1)", "drag(-1)",
            "up(-1)", "click(-1)", "end(-1)", "scroll(-1)", "exit(-1)",
        }, pad.Log);
        // The mouse's data outlives the gesture: the press position is kept at the centre of the
        // right child, while the pressed object is cleared on release.
        var data = ui.System.GetPointerData(-1)!;
        Assert.Equal(new Vector2(1060, 540), data.pressPosition);
        Assert.Null(data.pointerPress);
        ui.AssertNoExceptions();
    }

    [Fact]
    public void Touches_enter_on_press_and_leave_on_release_each_with_its_own_id()
    {
        using var ui = new UIHarness(1920, 1080);
        var (pad, left, _) = Pad(ui);
        // Parks the mouse in the corner, away from the pad, so it adds no entries with id -1 to
        // the log.
        ui.Feed.Mouse = new Vector2(5, 5);
        ui.Touch(4, TouchPhase.Began, UIHarness.Center(left));
        // A second finger on the same object gets its own enter, down and init. The first finger's
        // release must not end this press.
        ui.Touch(7, TouchPhase.Began, UIHarness.Center(left));
        ui.Touch(4, TouchPhase.Ended, UIHarness.Center(left));
        // Focus lost: the device drops every touch; the held one is cancelled without a click.
        ui.Runtime.Input.ReleaseAll();
        ui.Frame(2);
        Assert.Equal(new[]
        {
            "enter(4)", "down(4)", "init(4)", "enter(7)", "down(7)", "init(7)", "up(4)", "click(4)", "exit(4)", "up(7)", "exit(7)",
        }, pad.Log);
    }

    [Fact]
    public void Locking_the_cursor_cancels_the_mouse_press_and_takes_the_mouse_off_the_UI()
    {
        using var ui = new UIHarness(1920, 1080);
        var (pad, left, _) = Pad(ui);
        ui.MouseDown(UIHarness.Center(left));
        Assert.True(UISystem.IsPointerOverUI(-1));
        // The mouse has not moved and the button is still held, so the lock alone must cause the
        // up and the exit. The later release then finds no press and logs nothing.
        ui.Feed.Lock = CursorLockMode.Locked;
        ui.Frame();
        ui.MouseUp();
        Assert.Equal(new[] { "enter(-1)", "down(-1)", "init(-1)", "up(-1)", "exit(-1)" }, pad.Log);
        Assert.False(UISystem.IsPointerOverUI(-1));
    }

    /// <summary>
    /// The strings are more than labels: the test picks the pointer and its position by matching
    /// them, and text it does not know falls through to an empty spot on the screen. A new case
    /// needs its wording added there too.
    /// </summary>
    public static TheoryData<string, bool> OverCases => new()
    {
        { "over a button", true },
        { "over empty screen", false },
        { "over a fully transparent image", true },
        { "over an image that does not catch pointers", false },
        { "over a text label that does not catch pointers", false },
        { "over a group that does not block", false },
        { "a touch over a button", true },
        { "a touch over empty screen", false },
        { "a finger that is not down", false },
    };

    [Theory]
    [MemberData(nameof(OverCases))]
    public void IsPointerOverUI_tells_whether_a_pointer_is_over_an_element_that_catches_it(string where, bool expected)
    {
        using var ui = new UIHarness(1920, 1080);
        var canvas = UIBuilder.Canvas();
        // The five elements are 100 px squares in one row, starting at x = 100, 300, 500, 700 and
        // 900, with y from 100 to 200. The positions chosen below are their centres, such as 100 +
        // 50 = 150.
        UIBuilder.Button(canvas.transform, "Interactionbtn", "Use", UIRect.At(UIAnchor.TopLeft, 100, -100, 100, 100)).rectTransform!.pivot = new Vector2(0, 1);
        UIBuilder.Image(canvas.transform, "Invisible", UIRect.At(UIAnchor.TopLeft, 300, -100, 100, 100), Color.clear).rectTransform!.pivot = new Vector2(0, 1);
        var passive = UIBuilder.Image(canvas.transform, "Passive", UIRect.At(UIAnchor.TopLeft, 500, -100, 100, 100), Color.white);
        passive.rectTransform!.pivot = new Vector2(0, 1);
        passive.raycastTarget = false;
        var label = UIBuilder.Text(canvas.transform, "Label", UIRect.At(UIAnchor.TopLeft, 700, -100, 100, 100), "hint");
        label.rectTransform!.pivot = new Vector2(0, 1);
        label.raycastTarget = false;
        var group = UIBuilder.Group(canvas.transform, "Veil", UIRect.At(UIAnchor.TopLeft, 900, -100, 100, 100));
        group.rectTransform!.pivot = new Vector2(0, 1);
        group.blocksRaycasts = false;
        // The image would catch the pointer by itself; the group above it is what lets the pointer
        // through.
        UIBuilder.Image(group.transform, "Veiled", UIRect.Fill, Color.white);
        ui.Frame();

        int pointer = -1;
        Vector2 at = where switch
        {
            "over a button" or "a touch over a button" => new(150, 150),
            "over a fully transparent image" => new(350, 150),
            "over an image that does not catch pointers" => new(550, 150),
            "over a text label that does not catch pointers" => new(750, 150),
            "over a group that does not block" => new(950, 150),
            _ => new(1500, 900),
        };
        if (where.StartsWith("a touch")) { pointer = 2; ui.Touch(2, TouchPhase.Began, at); }
        else if (where == "a finger that is not down") { pointer = 9; ui.Touch(2, TouchPhase.Began, new Vector2(150, 150)); }
        else ui.MouseMove(at);
        Assert.Equal(expected, UISystem.IsPointerOverUI(pointer));
    }

    [Fact]
    public void The_canvas_with_the_higher_sorting_order_takes_the_click_wherever_it_sits_in_the_hierarchy()
    {
        using var ui = new UIHarness(1920, 1080);
        // The canvas meant to be in front is created first, so at equal order it would lie beneath
        // the other. Sorting order has to outweigh hierarchy for the first click to reach A.
        var front = UIBuilder.Canvas("Front", sortingOrder: 10);
        var back = UIBuilder.Canvas("Back", sortingOrder: 0);
        var a = UIBuilder.Button(front.transform, "A", "A", UIRect.At(UIAnchor.Center, 0, 0, 200, 200));
        var b = UIBuilder.Button(back.transform, "B", "B", UIRect.At(UIAnchor.Center, 0, 0, 200, 200));
        string? clicked = null;
        a.onClick.AddListener(() => clicked = "A");
        b.onClick.AddListener(() => clicked = "B");
        ui.Frame();
        ui.Click(new Vector2(960, 540));
        Assert.Equal("A", clicked);
        front.sortingOrder = -5;
        ui.Frame();
        ui.Click(new Vector2(960, 540));
        Assert.Equal("B", clicked);
        // Same order: the later one in the hierarchy is on top.
        front.sortingOrder = 0;
        ui.Frame();
        ui.Click(new Vector2(960, 540));
        Assert.Equal("B", clicked);
        // With both orders at 0 only the sibling position decides, so moving the canvas to the end
        // brings A on top.
        front.transform.SetAsLastSibling();
        ui.Frame();
        ui.Click(new Vector2(960, 540));
        Assert.Equal("A", clicked);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_on_its_object_still_run()
    {
        using var ui = new UIHarness(1920, 1080);
        var (pad, left, _) = Pad(ui);
        pad.Throw = true;
        // Sits on the same object as the throwing one, so it is reached only if the dispatch
        // carries on after an exception.
        var second = pad.gameObject.AddComponent<Events>();
        second.Id = "2:";
        ui.Click(UIHarness.Center(left));
        Assert.Contains("2:click(-1)", second.Log);
        Assert.Contains("click(-1)", pad.Log);
        Assert.True(ui.Host.Exceptions.Count > 0);
        // The logged text names the object's path, the component type and the handler interface,
        // which is enough to trace a failure back to its handler.
        Assert.Contains(ui.Host.Exceptions, e => e.Contains("Canvas/Pad (Events).IPointerClickHandler"));
    }

    [Fact]
    public void Disabled_handlers_and_handlers_switched_off_mid_gesture_are_skipped()
    {
        using var ui = new UIHarness(1920, 1080);
        var (pad, left, _) = Pad(ui);
        pad.Enabled = false;
        ui.Click(UIHarness.Center(left));
        // Not even an enter is logged, so disabling holds for hovering as well as for clicks.
        Assert.Empty(pad.Log);
        pad.Enabled = true;
        ui.MouseDown(UIHarness.Center(left));
        // The object goes inactive between press and release. Making it active again afterwards
        // must not deliver the click late.
        pad.gameObject.SetActive(false);
        ui.MouseUp();
        pad.gameObject.SetActive(true);
        ui.Frame();
        Assert.DoesNotContain("click(-1)", pad.Log);
        ui.AssertNoExceptions();
    }

    /// <summary>
    /// Stands in for a layer above the UI that claims the pointer during the input step while Up is
    /// set.
    /// </summary>
    sealed class ModalLayer : IEngineSystem
    {
        public bool Up;
        /// <summary>
        /// The pointer has to be taken before the UI handles the same frame's input, otherwise the
        /// release in the modal test would still count as a click.
        /// </summary>
        public int Order => -1000;
        public void OnInput() { if (Up) Runtime.Current.Input.ConsumePointer(); }
    }

    [Fact]
    public void A_modal_layer_that_takes_the_pointer_cancels_the_press_and_nothing_beneath_is_clicked()
    {
        using var ui = new UIHarness(1920, 1080);
        var modal = new ModalLayer();
        ui.Runtime.AddSystem(modal);
        var (pad, left, _) = Pad(ui);
        ui.MouseDown(UIHarness.Center(left));
        modal.Up = true;
        // The release arrives while the pointer is taken, so the press ends with up and exit and
        // no click.
        ui.MouseUp();
        Assert.False(UISystem.IsPointerOverUI(-1));
        ui.Click(UIHarness.Center(left));
        modal.Up = false;
        // The mouse still rests over the pad, so giving the pointer back raises a fresh enter
        // without any movement. The click made in between leaves no trace.
        ui.Frame();
        Assert.Equal(new[] { "enter(-1)", "down(-1)", "init(-1)", "up(-1)", "exit(-1)", "enter(-1)" }, pad.Log);
    }
}
