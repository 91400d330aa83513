/*
 * Drives the small event components that turn a button press, an activation or a counter step into
 * a list of listeners. A test builds a TestHost, attaches recording listeners to the component's
 * event lists, then triggers it directly, through a simulated press, or by loading a scene
 * registered in code. The recorded strings or counts are compared as whole sequences, so a
 * missing, extra or misplaced call fails. Listeners must be attached before the trigger, since a
 * list raised earlier leaves no record.
 */
using Compline.Engine;
using Compline.Game.Tests.Level;
using Compline.Testing;

namespace Compline.Game.Tests.Scripting;

// The context button, the conditional event, and the enable, first-frame and timeline lists.
public class EventComponentsTests
{
    [Fact]
    public void Assigning_three_times_then_one_press_runs_the_list_once_and_hides_the_button()
    {
        using var host = new TestHost();
        host.NewScene();
        var canvas = UIBuilder.Canvas();
        var button = UIBuilder.Button(canvas.transform, "ContextButton", "Open", UIRect.At(UIAnchor.Center, 0, 0, 200, 100));
        // Starts hidden so that the activeSelf check after assigning proves AssignEvents itself
        // shows the button.
        button.gameObject.SetActive(false);
        var assign = new GameObject("Assign").AddComponent<ButtonEventsAssign>();
        assign.Button = button;
        int clicks = 0;
        assign.OnButtonClick.AddListener(() => clicks++);

        // Assigning again must replace the button's binding, not add to it: with three stacked
        // listeners the single press below would count 3 clicks instead of 1.
        assign.AssignEvents();
        assign.AssignEvents();
        assign.AssignEvents();
        Assert.True(button.gameObject.activeSelf);
        Assert.Equal(1, button.onClick.ListenerCount);

        // The click goes through the host's input script rather than onClick.Invoke, so the button
        // must really be visible and hit; the extra frames let the press play out.
        host.Script("0 click ContextButton").Frame(3);
        Assert.Equal(1, clicks);
        Assert.False(button.gameObject.activeSelf);
    }

    [Fact]
    public void A_counter_raises_once_on_the_step_that_reaches_its_need_and_never_again()
    {
        using var host = new TestHost();
        host.NewScene();
        var counter = new GameObject("Counter").AddComponent<EventCounter>();
        counter.Needed = 3;
        var raisedAt = new List<int>();
        // Records the count at the moment of raising. Five steps against a need of 3 give the list
        // [3]: steps 1 and 2 are too early, and steps 4 and 5 still count but raise nothing.
        counter.OnReached.AddListener(() => raisedAt.Add(counter.Count));
        for (int i = 0; i < 5; i++) counter.Add();
        Assert.Equal(new[] { 3 }, raisedAt);
        Assert.Equal(5, counter.Count);
    }

    [Fact]
    public void Assigning_without_a_button_logs_the_error_and_does_nothing_else()
    {
        using var host = new TestHost();
        host.NewScene();
        var assign = new GameObject("Assign").AddComponent<ButtonEventsAssign>();
        assign.AssignEvents();
        // The missing button must end in exactly one logged error, and AssertNoExceptions shows
        // that the null field was not dereferenced.
        Assert.Equal(1, Log.Sink.CountOf("Button Not Assigned"));
        host.AssertNoExceptions();
    }

    [Theory]
    [InlineData(false, new[] { "click" })]
    [InlineData(true, new[] { "click", "conditional" })]
    public void The_conditional_event_runs_after_the_plain_list_only_while_the_trail_is_on(bool trailOn, string[] expected)
    {
        using var host = new TestHost();
        var g = GamePlayScene.Start(host);
        // TaskCompleted is the switch the conditional event depends on here: false leaves only
        // "click", true adds "conditional" after it.
        g.Manager.TaskCompleted = trailOn;
        var seen = new List<string>();
        var button = UIBuilder.Button(g.Canvas.transform, "ContextButton", "Open", UIRect.At(UIAnchor.Center, 0, 0, 200, 100));
        button.gameObject.SetActive(false);
        var assign = new GameObject("Assign").AddComponent<ButtonEventsAssign>();
        assign.Button = button;
        assign.OnButtonClick.AddListener(() => seen.Add("click"));
        var first = new GameObject("C1").AddComponent<ConditionalTriggerEvents>();
        first.OnTriggerEvent.AddListener(() => seen.Add("replaced"));
        var second = new GameObject("C2").AddComponent<ConditionalTriggerEvents>();
        second.OnTriggerEvent.AddListener(() => seen.Add("conditional"));
        // Only one conditional event is held at a time, so adding the second displaces the first.
        // "replaced" is in neither expected list and would show up if both were kept.
        assign.AddConditionalEvent(first);
        assign.AddConditionalEvent(second);

        assign.AssignEvents();
        g.Press("ContextButton");
        Assert.Equal(expected, seen);

        seen.Clear();
        // The first press used up the assignment, so the button is assigned again before the
        // second. With the trail on, the lone "click" proves the removal took effect; with it off,
        // the result is the same as before.
        assign.RemoveConditionalEvent();
        assign.AssignEvents();
        g.Press("ContextButton");
        Assert.Equal(new[] { "click" }, seen);
    }

    [Fact]
    public void A_conditional_event_without_a_game_manager_is_skipped_with_a_warning()
    {
        using var host = new TestHost();
        host.NewScene();
        var c = new GameObject("C").AddComponent<ConditionalTriggerEvents>();
        bool ran = false;
        c.OnTriggerEvent.AddListener(() => ran = true);
        // The scene holds no GameManager, so the condition cannot be read; the component must
        // treat that as not met and warn instead of throwing.
        c.OnEvent();
        Assert.False(ran);
        Assert.Contains(Log.Sink.DistinctLines(), l => l.Level == LogLevel.Warning && l.Text.Contains("no game manager"));
        host.AssertNoExceptions();
    }

    [Fact]
    public void Enable_events_come_before_the_first_frame_event_and_repeat_per_activation()
    {
        using var host = new TestHost();
        var seen = new List<string>();
        host.Runtime.Scenes.Register("S", s =>
        {
            var t = new GameObject("Triggers", s).AddComponent<EventTriggers>();
            // Attached while the scene is being built, which is early enough for the load's own
            // activation to be recorded as the first "enable".
            t.OnEnableEvent.AddListener(() => seen.Add("enable"));
            t.OnStartEvent.AddListener(() => seen.Add("start"));
        });
        host.Load("S");
        host.Frame();
        var go = GameObject.Find("Triggers")!;
        // Off and on again within one frame is a second activation: it adds an "enable", while
        // "start" stays a one-time event of the component.
        go.SetActive(false);
        go.SetActive(true);
        host.Frame();
        Assert.Equal(new[] { "enable", "start", "enable" }, seen);
    }

    [Fact]
    public void Timeline_events_pair_each_activation_with_its_end_including_the_unload()
    {
        using var host = new TestHost();
        var seen = new List<string>();
        host.Runtime.Scenes.Register("S", s =>
        {
            var t = new GameObject("Timeline", s).AddComponent<TimelineEvents>();
            t.OnTimelineStart.AddListener(() => seen.Add("start"));
            t.OnTimelineEnd.AddListener(() => seen.Add("end"));
        });
        host.Runtime.Scenes.Register("Other", static _ => { });
        host.Load("S");
        var go = GameObject.Find("Timeline")!;
        go.SetActive(false);
        go.SetActive(true);
        // Loading another scene unloads S while its object is active, and that must close the
        // second activation. Without it the record would stop at "start", "end", "start".
        host.Load("Other");
        Assert.Equal(new[] { "start", "end", "start", "end" }, seen);
    }
}
