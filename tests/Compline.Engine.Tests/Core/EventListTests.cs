/*
 * Checks how an event list is raised: stored calls, which name a target and member as data, run in
 * list order, and listeners added from code follow. xUnit builds the class anew for each test, so
 * clearing the shared Recorder list and opening a scene in the constructor keeps the tests apart.
 */
using Compline.Engine;
using Compline.Testing;

namespace Compline.Engine.Tests.Core;

public class EventListTests : IDisposable
{
    readonly TestHost _host = new();
    public EventListTests() { Recorder.Calls.Clear(); _host.NewScene(); }
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Calls_run_in_order_with_their_arguments_then_listeners_and_a_missing_target_is_skipped()
    {
        var a = new GameObject("a");
        var r = Recorder.On(a, "a");
        var b = new GameObject("b");
        var gone = new GameObject("gone");
        var list = new EventList();
        list.Calls.Add(new PersistentCall { Target = a, Component = "Recorder", Method = "Say", ArgKind = EventArgKind.String, StringArg = "hi" });
        list.Calls.Add(new PersistentCall { Target = gone, Component = "Recorder", Method = "Ping" });
        list.Calls.Add(new PersistentCall { Target = a, Component = "Recorder", Method = "Count", ArgKind = EventArgKind.Int, IntArg = 4 });
        list.Calls.Add(new PersistentCall { Target = b, Method = "SetActive", ArgKind = EventArgKind.Bool, BoolArg = false });
        list.Calls.Add(new PersistentCall { Target = a, Component = "Recorder", Method = "Enabled", ArgKind = EventArgKind.Bool, BoolArg = false });
        list.AddListener(() => Recorder.Calls.Add("listener"));
        // Destroy takes effect at the frame's end, so a frame must pass before the target is gone;
        // the lifecycle calls that frame records are then cleared.
        EngineObject.Destroy(gone);
        _host.Frame();
        Recorder.Calls.Clear();
        list.Invoke();
        // Count writes a field and b has no recorder, so neither leaves an entry; setting Enabled
        // to false shows up as OnDisable.
        Assert.Equal(new[] { "a.Say:hi", "a.OnDisable", "listener" }, Recorder.Calls);
        Assert.Equal(4, r.Count);
        Assert.False(b.activeSelf);
        Assert.False(r.Enabled);
        _host.AssertNoExceptions();

        EventList.Raise(null);
        new EventList().Invoke();
    }

    [Fact]
    public void Typed_lists_pass_the_value_to_calls_without_a_fixed_argument()
    {
        var a = new GameObject("a");
        var r = Recorder.On(a, "a");
        var list = new EventList<int>();
        // ArgKind is left unset, so the 9 given to Invoke lands in Count.
        list.Calls.Add(new PersistentCall { Target = a, Component = "Recorder", Method = "Count" });
        int seen = 0;
        list.AddListener(v => seen = v);
        list.Invoke(9);
        Assert.Equal(9, r.Count);
        Assert.Equal(9, seen);
    }
}
