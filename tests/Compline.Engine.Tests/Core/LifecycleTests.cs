/*
 * Checks the life of objects and components: waking, starting, updating, disabling, destruction,
 * copying and scene switches. Recorder components append each callback to a shared list, the tests
 * drive frames by hand through the host, and Take reads the list and empties it so that the next
 * assertion sees only newer calls. The constructor clears that list and opens a scene named "Test"
 * before each test. Destruction and scene loads take effect during a frame, so tests run one
 * before looking at the outcome.
 */
using Compline.Engine;
using Compline.Testing;

namespace Compline.Engine.Tests.Core;

public class LifecycleTests : IDisposable
{
    readonly TestHost _host = new();

    public LifecycleTests() { Recorder.Calls.Clear(); _host.NewScene(); }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The list is copied before it is cleared, because Calls hands out the shared instance and
    /// clearing it would empty the result too.
    /// </summary>
    List<string> Take() { var l = Recorder.Calls.ToList(); Recorder.Calls.Clear(); return l; }

    [Fact]
    public void Wake_enable_start_update_run_in_order_and_children_wake_after_parents()
    {
        // Made with no scene, the two objects join one only through AddRoot on the parent, and the
        // child comes along with it.
        var parent = new GameObject("p", (Scene?)null);
        var child = new GameObject("c", (Scene?)null);
        child.transform.SetParent(parent.transform);
        Recorder.On(parent, "p1"); Recorder.On(parent, "p2"); Recorder.On(child, "c");
        var scene = new Scene("Manual");
        scene.AddRoot(parent);
        scene.Activate();
        // Awake and OnEnable come as a pair for each component, so p1 is already enabled when p2
        // wakes. Start and Update differ: all the Starts run before the first Update.
        Assert.Equal(new[] { "p1.Awake", "p1.OnEnable", "p2.Awake", "p2.OnEnable", "c.Awake", "c.OnEnable" }, Take());
        _host.Frame();
        Assert.Equal(new[] { "p1.Start", "p2.Start", "c.Start", "p1.Update", "p2.Update", "c.Update" }, Take());
    }

    public static IEnumerable<object[]> Scenarios() => new[]
    {
        // name, action, expected calls after the action (the object starts active and started)
        new object[] { "deactivate then reactivate", (Action<GameObject, Recorder>)((go, r) => { go.SetActive(false); go.SetActive(true); }), new[] { "a.OnDisable", "a.OnEnable" } },
        new object[] { "disable component only", (Action<GameObject, Recorder>)((go, r) => r.Enabled = false), new[] { "a.OnDisable" } },
        new object[] { "disable twice is one notice", (Action<GameObject, Recorder>)((go, r) => { r.Enabled = false; r.Enabled = false; }), new[] { "a.OnDisable" } },
        new object[] { "destroy is deferred to the frame's end", (Action<GameObject, Recorder>)((go, r) => EngineObject.Destroy(go)), Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void State_changes_call_exactly_the_expected_steps(string name, Action<GameObject, Recorder> act, string[] expected)
    {
        var go = new GameObject("a");
        var r = Recorder.On(go, "a");
        // This frame uses up Awake, OnEnable, Start and the first Update, so the list afterwards
        // holds only what the action itself caused.
        _host.Frame();
        Take();
        act(go, r);
        Assert.True(expected.SequenceEqual(Take()), name);
    }

    [Fact]
    public void Components_under_an_inactive_parent_wake_only_when_it_activates_and_start_once()
    {
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        // The recorder is attached while the parent is already inactive, so even two frames give
        // it no callback.
        var r = Recorder.On(child, "c");
        _host.Frame(2);
        Assert.Empty(Take());
        Assert.False(child.activeInHierarchy);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, Take());
        _host.Frame();
        parent.SetActive(false);
        parent.SetActive(true);
        _host.Frame();
        // Switching the parent off and on repeats OnDisable and OnEnable, but Awake and Start do
        // not run a second time.
        Assert.Equal(new[] { "c.Start", "c.Update", "c.OnDisable", "c.OnEnable", "c.Update" }, Take());
    }

    [Fact]
    public void Destroyed_object_reads_as_absent_after_the_frame_and_calls_disable_then_destroy()
    {
        var go = new GameObject("a");
        var r = Recorder.On(go, "a");
        _host.Frame();
        Take();
        // Destroying from inside Update lets that callback finish; OnDisable and OnDestroy follow
        // later in the same frame.
        r.OnUpdateDo = self => EngineObject.Destroy(self.gameObject);
        _host.Frame();
        Assert.Equal(new[] { "a.Update", "a.OnDisable", "a.OnDestroy" }, Take());
        // The variables still hold references. It is the engine's own equality and bool conversion
        // that report a destroyed object as absent, so a plain reference check would not show
        // this.
        Assert.True(go == null);
        Assert.True(r == null);
        Assert.False(go);
        Assert.Null(GameObject.Find("a"));
    }

    [Fact]
    public void Changing_the_tree_inside_callbacks_is_safe()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var ra = Recorder.On(a, "a");
        Recorder.On(b, "b");
        _host.Frame();
        Take();
        ra.OnUpdateDo = self =>
        {
            // The hook removes itself, or the next frame would create a second "n".
            self.OnUpdateDo = null;
            b.SetActive(false);
            var n = new GameObject("n");
            Recorder.On(n, "n");
            n.transform.SetParent(a.transform);
        };
        _host.Frame();
        // b is switched off before its turn, so it gets no Update this frame. The new object wakes
        // as soon as its recorder is attached, but its Start waits for the next frame.
        Assert.Equal(new[] { "a.Update", "b.OnDisable", "n.Awake", "n.OnEnable" }, Take());
        _host.Frame();
        Assert.Equal(new[] { "n.Start", "a.Update", "n.Update" }, Take());
        _host.AssertNoExceptions();
    }

    [Fact]
    public void An_exception_in_one_callback_is_logged_with_its_path_and_the_frame_goes_on()
    {
        var a = new GameObject("a");
        var ra = Recorder.On(a, "a");
        var b = new GameObject("b");
        Recorder.On(b, "b");
        _host.Frame();
        Take();
        // Recorder notes the Update before it calls this hook, so "a.Update" is listed even though
        // the callback then throws.
        ra.OnUpdateDo = _ => throw new InvalidOperationException("boom");
        _host.Frame();
        Assert.Equal(new[] { "a.Update", "b.Update" }, Take());
        Assert.Single(_host.Exceptions);
        Assert.Contains("a (Recorder).Update", _host.Exceptions[0]);
    }

    [Fact]
    public void Copying_an_object_remaps_references_inside_the_copy_and_keeps_outside_ones()
    {
        var outside = new GameObject("outside");
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        var holder = root.AddComponent<RefHolder>();
        // Each field holds a reference in a different way: directly, through a component, in a
        // list, in a nested object and in a stored event call. The copier has to follow all of
        // these.
        holder.Self = root; holder.Child = child.transform; holder.Outside = outside;
        holder.Many = new List<GameObject> { child, outside };
        holder.Settings = new RefHolder.Nested { Speed = 3, Target = child };
        holder.OnHit.Calls.Add(new PersistentCall { Target = child, Method = "SetActive", ArgKind = EventArgKind.Bool });

        var copy = EngineObject.Instantiate(root);
        var h = copy.GetComponent<RefHolder>()!;
        var copyChild = copy.transform.Find("child")!.gameObject;
        Assert.Same(copy, h.Self);
        Assert.Same(copyChild.transform, h.Child);
        Assert.Same(outside, h.Outside);
        // The copied list keeps its order: the entry inside the tree is swapped for its copy, the
        // one outside stays the same object.
        Assert.Equal(new[] { copyChild, outside }, h.Many);
        Assert.NotSame(holder.Settings, h.Settings);
        Assert.Same(copyChild, h.Settings!.Target);
        Assert.Same(copyChild, h.OnHit.Calls[0].Target);
        Assert.True(h.Woke);
        // BoolArg was left at false, so the call switches its target off. Only the copy's child
        // may change, which shows that the stored target was remapped.
        h.OnHit.Invoke();
        Assert.False(copyChild.activeSelf);
        Assert.True(child.activeSelf);
    }

    /// <summary>
    /// Source component for the copying test, with one member for each kind of reference that may
    /// point into or out of the copied tree.
    /// </summary>
    public sealed class RefHolder : Component
    {
        [Serializable]
        public sealed class Nested { public float Speed; public GameObject? Target; }

        public GameObject? Self;
        public Transform? Child;
        public GameObject? Outside;
        public List<GameObject> Many = new();
        public Nested? Settings;
        public EventList OnHit = new();
        [NonSerializedState] public bool Woke;
        protected internal override void Awake() => Woke = true;
    }

    [Fact]
    public void Survivors_cross_a_scene_switch_and_the_rest_is_destroyed()
    {
        var keep = new GameObject("keep");
        Recorder.On(keep, "k");
        EngineObject.DontDestroyOnLoad(keep);
        var gone = new GameObject("gone");
        Recorder.On(gone, "g");
        _host.Runtime.Scenes.Register("Next", s => new GameObject("fresh", s));
        _host.Frame();
        Take();
        SceneManager.LoadScene("Next");
        // LoadScene only queues the switch; the old scene stays active until the next frame.
        Assert.Equal("Test", SceneManager.GetActiveScene().name);
        _host.Frame();
        Assert.Equal("Next", SceneManager.GetActiveScene().name);
        Assert.True(keep);
        Assert.False(gone);
        Assert.NotNull(GameObject.Find("fresh"));
        Assert.Contains("g.OnDestroy", Take());

        // An unregistered name is reported in the log when the frame runs, and the current scene
        // stays active.
        SceneManager.LoadScene("Nowhere");
        _host.Frame();
        Assert.Equal("Next", SceneManager.GetActiveScene().name);
        Assert.True(Log.Sink.Contains("Scene 'Nowhere' cannot be loaded: no scene of that name is registered"));
    }

    [Fact]
    public void Asynchronous_load_reports_progress_then_completes_after_activation()
    {
        _host.Runtime.Scenes.Register("Next", s => new GameObject("fresh", s));
        var op = SceneManager.LoadSceneAsync("Next");
        // While this is false the load may get ready but not switch scenes, so progress stops at
        // 0.9 and isDone stays false however many frames pass.
        op.allowSceneActivation = false;
        var seen = new List<float>();
        for (int i = 0; i < 5; i++) { _host.Frame(); seen.Add(op.progress); }
        Assert.Equal(0.9f, seen[^1]);
        Assert.False(op.isDone);
        Assert.Equal("Test", SceneManager.GetActiveScene().name);
        op.allowSceneActivation = true;
        // One frame after permission is given, the switch and the completion have both happened.
        _host.Frame();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("Next", SceneManager.GetActiveScene().name);
    }
}
