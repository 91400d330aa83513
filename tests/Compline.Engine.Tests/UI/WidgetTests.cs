using System.Numerics;
using Compline.Engine;

namespace Compline.Engine.Tests.UI;

public class WidgetTests
{
    // 1920x1080: one canvas unit is one pixel. The slider is 440x40 at the centre, so its handle
    // (40 wide) slides from x 760 (value 0) to 1160 (value 10): 40 px a unit of value.
    static Slider MakeSlider(Canvas canvas) => UIBuilder.Slider(canvas.transform, "SensitivitSlider", UIRect.At(UIAnchor.Center, 0, 0, 440, 40), 0, 10, 0);

    [Fact]
    public void A_slider_follows_drags_and_presses_and_reports_each_new_value()
    {
        using var ui = new UIHarness(1920, 1080);
        var slider = MakeSlider(UIBuilder.Canvas());
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        ui.Frame();
        Assert.Equal(new Vector2(760, 540), UIHarness.Center(slider.handleRect!));

        ui.Drag(new Vector2(760, 540), new Vector2(960, 540), steps: 4);
        Assert.Equal(5f, slider.value, 3);
        Assert.Equal(new[] { 1.25f, 2.5f, 3.75f, 5f }, seen.Select(v => MathF.Round(v, 3)));
        Assert.Equal(0.5f, slider.fillRect!.anchorMax.X, 3);
        Assert.Equal(new Vector2(960, 540), UIHarness.Center(slider.handleRect!));

        // A grab off the handle's centre keeps its offset: the value moves by the drag only.
        ui.Drag(new Vector2(970, 545), new Vector2(1010, 545), steps: 2);
        Assert.Equal(6f, slider.value, 3);
        // A press on the track jumps there; past the end it clamps.
        ui.Click(new Vector2(1060, 540));
        Assert.Equal(7.5f, slider.value, 3);
        ui.Drag(new Vector2(1060, 540), new Vector2(1500, 540));
        Assert.Equal(10f, slider.value);

        slider.wholeNumbers = true;
        ui.Click(new Vector2(1010, 540));
        Assert.Equal(6f, slider.value);

        seen.Clear();
        slider.interactable = false;
        ui.Drag(new Vector2(1010, 540), new Vector2(800, 540));
        Assert.Equal(6f, slider.value);
        slider.SetValueWithoutNotify(2f);
        slider.value = 3f;
        Assert.Equal(new[] { 3f }, seen);
        ui.AssertNoExceptions();
    }

    [Fact]
    public void Scene_data_set_in_any_order_before_the_slider_wakes_is_kept_and_raises_nothing()
    {
        using var ui = new UIHarness(1920, 1080);
        var canvas = UIBuilder.Canvas();
        var panel = UIBuilder.Element(canvas.transform, "loading", UIRect.Fill);
        panel.gameObject.SetActive(false);
        var go = new GameObject("sliderBar");
        go.transform.SetParent(panel.transform, false);
        go.AddComponent<RectTransform>();
        var slider = go.AddComponent<Slider>();
        int events = 0;
        slider.onValueChanged.AddListener(_ => events++);
        slider.value = 40f;
        slider.maxValue = 100f;
        slider.minValue = 10f;
        panel.gameObject.SetActive(true);
        Assert.Equal(40f, slider.value);
        slider.maxValue = 20f;
        Assert.Equal(20f, slider.value);
        Assert.Equal(1, events);
    }

    static Dropdown MakeDropdown(Canvas canvas, int count, UIRect at)
        => UIBuilder.Dropdown(canvas.transform, "BannerDropDown", at, Enumerable.Range(0, count).Select(i => "Option " + (char)('A' + i)));

    [Fact]
    public void A_drop_down_opens_on_click_and_a_choice_sets_its_value_and_closes_it()
    {
        using var ui = new UIHarness(1920, 1080);
        var dd = MakeDropdown(UIBuilder.Canvas(), 5, UIRect.At(UIAnchor.Center, 0, 200, 400, 60));
        var seen = new List<int>();
        dd.onValueChanged.AddListener(seen.Add);
        ui.Frame();
        Assert.Equal("Option A", dd.captionText!.text);

        ui.Click(dd);
        Assert.True(dd.IsExpanded);
        // The list opens under the drop-down, one row of its height per option.
        var first = UISystem.FindActiveByName("Item0")!.Value;
        Assert.Equal(new Vector2(960, 340 - 30 + 60 + 30), first);
        ui.Click(UISystem.FindActiveByName("Item2")!.Value);
        Assert.False(dd.IsExpanded);
        Assert.Equal((2, "Option C"), (dd.value, dd.captionText.text));
        Assert.Equal(new[] { 2 }, seen);
        ui.Frame();
        Assert.Null(UISystem.FindActiveByName("Item2"));

        // A click outside closes it without a choice; choosing the current option raises nothing.
        ui.Click(dd);
        ui.Click(new Vector2(50, 50));
        Assert.False(dd.IsExpanded);
        ui.Click(dd);
        ui.Click(UISystem.FindActiveByName("Item2")!.Value);
        Assert.Equal(new[] { 2 }, seen);

        // Not interactable (or under a group that is not), it does not open.
        dd.interactable = false;
        ui.Click(dd);
        Assert.False(dd.IsExpanded);
        ui.AssertNoExceptions();
    }

    [Fact]
    public void A_long_drop_down_list_opens_above_when_there_is_no_room_and_scrolls()
    {
        using var ui = new UIHarness(1920, 1080);
        var dd = MakeDropdown(UIBuilder.Canvas(), 10, UIRect.At(UIAnchor.Bottom, 0, 40, 400, 60));
        dd.maxVisibleItems = 3;
        ui.Frame();
        ui.Click(dd);
        var panel = dd.ListObject!.transform.Find("DropdownList")!.GetComponent<RectTransform>()!;
        // The drop-down spans y 980..1040, so three 60 px rows sit right above it.
        Assert.Equal(new Vector4(760, 800, 400, 180), panel.GetScreenRect());
        // Item5 lies below the visible rows, clipped away.
        Assert.True(UISystem.FindActiveByName("Item5")!.Value.Y > 980);

        ui.Wheel(UIHarness.Center(panel), -3);
        var item5 = UISystem.FindActiveByName("Item5")!.Value;
        Assert.Equal(950f, item5.Y, 2);
        ui.Click(item5);
        Assert.Equal(5, dd.value);
        ui.AssertNoExceptions();
    }

    // A 400x300 view at the centre (x 760..1160, y 390..690) over a list of ten 100-unit rows.
    static (ScrollRect sr, Button[] rows) MakeList(Canvas canvas, float contentHeight = 1000)
    {
        var sr = UIBuilder.ScrollView(canvas.transform, "LevelPanels", UIRect.At(UIAnchor.Center, 0, 0, 400, 300), new Vector2(0, contentHeight));
        var rows = Enumerable.Range(0, (int)(contentHeight / 100)).Select(i => UIBuilder.Button(sr.content!.transform, "Level" + i, "Level " + (i + 1), UIRect.TopRow(i * 100, 100))).ToArray();
        return (sr, rows);
    }

    [Fact]
    public void A_scroll_view_scrolls_by_drag_and_wheel_and_stays_clamped()
    {
        using var ui = new UIHarness(1920, 1080);
        var (sr, rows) = MakeList(UIBuilder.Canvas());
        int clicks = 0;
        foreach (var r in rows) r.onClick.AddListener(() => clicks++);
        ui.Frame();
        Assert.Equal(1f, sr.verticalNormalizedPosition);
        Assert.Equal(440f, UIHarness.Center(rows[0]).Y);

        // A drag that starts on a row scrolls the list and does not click the row.
        ui.Drag(new Vector2(960, 640), new Vector2(960, 440));
        Assert.Equal(200f, sr.content!.anchoredPosition.Y, 2);
        Assert.Equal(0, clicks);
        ui.Drag(new Vector2(960, 640), new Vector2(960, -400));
        Assert.Equal(700f, sr.content.anchoredPosition.Y, 2);
        Assert.Equal(0f, sr.verticalNormalizedPosition, 3);

        // Wheel turned toward the user scrolls on down; away, back up, to the start and no further.
        ui.Wheel(new Vector2(960, 540), 1);
        Assert.Equal(660f, sr.content.anchoredPosition.Y, 2);
        ui.Wheel(new Vector2(960, 540), 100);
        Assert.Equal(0f, sr.content.anchoredPosition.Y, 2);

        // A plain click in the list still reaches the row.
        ui.Click(UIHarness.Center(rows[1]));
        Assert.Equal(1, clicks);
        sr.verticalNormalizedPosition = 0.5f;
        Assert.Equal(350f, sr.content.anchoredPosition.Y, 2);
        ui.AssertNoExceptions();
    }

    [Fact]
    public void Content_shorter_than_its_view_does_not_scroll()
    {
        using var ui = new UIHarness(1920, 1080);
        var (sr, _) = MakeList(UIBuilder.Canvas(), contentHeight: 200);
        ui.Frame();
        ui.Drag(new Vector2(960, 440), new Vector2(960, 300));
        ui.Wheel(new Vector2(960, 440), -2);
        Assert.Equal(Vector2.Zero, sr.content!.anchoredPosition);
        sr.content.anchoredPosition = new Vector2(0, 80);
        ui.Frame();
        Assert.Equal(Vector2.Zero, sr.content.anchoredPosition);
    }

    // The joystick is 200x200 units, 200 in from the bottom-left corner: centre (200, 880) px at
    // 1920x1080, radius 100 px (66.7 px at 1280x720).
    [Theory]
    [InlineData(1920, 50f, 0f, 0f, Joystick.AxisOptions.Both, 0.5f, 0f)]
    [InlineData(1920, 5f, 0f, 0f, Joystick.AxisOptions.Both, 0.05f, 0f)]
    [InlineData(1920, 0f, -50f, 0f, Joystick.AxisOptions.Both, 0f, 0.5f)]
    [InlineData(1920, 60f, -80f, 0f, Joystick.AxisOptions.Both, 0.6f, 0.8f)]
    [InlineData(1920, 120f, -160f, 0f, Joystick.AxisOptions.Both, 0.6f, 0.8f)]
    [InlineData(1920, -300f, 0f, 0f, Joystick.AxisOptions.Both, -1f, 0f)]
    [InlineData(1920, 8f, 0f, 0.1f, Joystick.AxisOptions.Both, 0f, 0f)]
    [InlineData(1920, 50f, -50f, 0f, Joystick.AxisOptions.Horizontal, 0.5f, 0f)]
    [InlineData(1280, 40f, 0f, 0f, Joystick.AxisOptions.Both, 0.6f, 0f)]
    public void The_joystick_gives_the_knob_direction_and_zero_after_release(int width, float dx, float dy, float deadZone, Joystick.AxisOptions axes, float ex, float ey)
    {
        using var ui = new UIHarness(width, width * 9 / 16);
        var joy = UIBuilder.Joystick(UIBuilder.Canvas().transform, "MoveJoystick", UIRect.At(UIAnchor.BottomLeft, 200, 200, 200, 200));
        joy.deadZone = deadZone;
        joy.axisOptions = axes;
        ui.Frame();
        var centre = UIHarness.Center(joy);
        ui.Touch(0, TouchPhase.Began, centre);
        Assert.Equal(Vector2.Zero, joy.Direction);
        ui.Touch(0, TouchPhase.Moved, centre + new Vector2(dx, dy));
        Assert.Equal(ex, joy.Horizontal, 3);
        Assert.Equal(ey, joy.Vertical, 3);
        Assert.True(joy.Direction.Length() <= 1.0001f);
        // The knob sits at the direction times the radius (100 units).
        Assert.True(Vector2.Distance(new Vector2(ex, ey) * 100f, joy.handle!.anchoredPosition) < 1e-3f);
        ui.Touch(0, TouchPhase.Ended, centre + new Vector2(dx, dy));
        Assert.Equal(Vector2.Zero, joy.Direction);
        Assert.Equal(Vector2.Zero, joy.handle.anchoredPosition);
        ui.AssertNoExceptions();
    }

    [Fact]
    public void Only_the_finger_that_pressed_the_joystick_moves_it_while_another_drags_the_look_field()
    {
        using var ui = new UIHarness(1920, 1080);
        var canvas = UIBuilder.Canvas();
        UIBuilder.Image(canvas.transform, "TouchField", UIRect.Fill, Color.clear);
        var joy = UIBuilder.Joystick(canvas.transform, "MoveJoystick", UIRect.At(UIAnchor.BottomLeft, 200, 200, 200, 200));
        ui.Frame();
        var centre = UIHarness.Center(joy);
        ui.Feed.Touch(1, TouchPhase.Began, centre);
        ui.Feed.Touch(2, TouchPhase.Began, new Vector2(1400, 500));
        ui.Frame();
        Assert.Equal(("MoveJoystick", "TouchField"), (UISystem.ObjectUnderPointer(1)!.Name, UISystem.ObjectUnderPointer(2)!.Name));
        ui.Feed.Touch(1, TouchPhase.Moved, centre + new Vector2(0, -100));
        ui.Feed.Touch(2, TouchPhase.Moved, centre + new Vector2(100, 0));
        ui.Frame();
        Assert.Equal(new Vector2(0, 1), joy.Direction);
        ui.Touch(2, TouchPhase.Ended, centre);
        Assert.Equal(new Vector2(0, 1), joy.Direction);
        ui.Touch(1, TouchPhase.Ended, centre);
        Assert.Equal(Vector2.Zero, joy.Direction);

        // Under a control layer that is not interactable it takes no press.
        var layer = joy.gameObject.AddComponent<CanvasGroup>();
        layer.interactable = false;
        ui.Touch(1, TouchPhase.Began, centre);
        ui.Touch(1, TouchPhase.Moved, centre + new Vector2(50, 0));
        Assert.Equal(Vector2.Zero, joy.Direction);
    }
}
