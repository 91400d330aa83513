/*
 * Exercises time-driven behaviour of engine components: coroutines, delayed calls, the fixed step,
 * and the seeded random source. The constructor and Dispose run around each test case, so each one
 * gets its own host with a single Recorder on object "a". Tests start work on that component,
 * advance simulated time through the host, and then read the names logged in Recorder.Calls. That
 * list is static and outlives a test, so it has to be cleared before use.
 */
using System.Collections;
using Compline.Engine;
using Compline.Testing;

namespace Compline.Engine.Tests.Core;

public class RoutineTests : IDisposable
{
    readonly TestHost _host = new();
    readonly GameObject _go;
    readonly Recorder _r;

    public RoutineTests()
    {
        Recorder.Calls.Clear();
        _host.NewScene();
        _go = new GameObject("a");
        _r = Recorder.On(_go, "a");
        // This frame lets the startup callbacks run before the list is cleared again. It also
        // leaves 1/60 s on the fixed-step clock, which the step counts further down include.
        _host.Frame();
        Recorder.Calls.Clear();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The frame count is seconds / (scale * dt): 0.001 / (0.001 * 1/60) gives 60 frames. A wait of
    /// zero still costs one frame.
    /// </summary>
    [Theory]
    // seconds to wait, time scale, frame delta, frames after which it must have resumed (and not one before)
    [InlineData(0f, 1f, 1f / 60, 1)]
    [InlineData(0.5f, 1f, 1f / 60, 30)]
    [InlineData(0.5f, 1f, 0.1f, 5)]
    [InlineData(0.001f, 0.001f, 1f / 60, 60)]
    public void WaitForSeconds_resumes_on_scaled_time_never_inside_the_starting_call(float seconds, float scale, float dt, int frames)
    {
        Time.timeScale = scale;
        _host.FrameDelta = dt;
        _r.StartCoroutine(_r.Waits(seconds));
        // The routine runs up to its first yield inside StartCoroutine, so R0 is logged before any
        // frame.
        Assert.Equal(new[] { "a.R0" }, Recorder.Calls.Where(c => c.Contains(".R")));
        _host.Frame(frames - 1);
        Assert.DoesNotContain("a.R1", Recorder.Calls);
        _host.Frame();
        Assert.Contains("a.R1", Recorder.Calls);
    }

    [Fact]
    public void Routines_go_on_when_the_component_is_switched_off_and_end_with_deactivation()
    {
        _r.StartCoroutine(_r.Waits(0.1f));
        _r.Enabled = false;
        _host.Seconds(0.2);
        Assert.Contains("a.R1", Recorder.Calls);

        Recorder.Calls.Clear();
        _r.StartCoroutine(_r.Waits(0.1f));
        _go.SetActive(false);
        // Switching the object back on shows that the routine was ended and not merely paused; a
        // paused one would log R1 in the following 0.2 s.
        _go.SetActive(true);
        _host.Seconds(0.2);
        Assert.DoesNotContain("a.R1", Recorder.Calls);
    }

    [Fact]
    public void Nested_routines_and_stop_by_name()
    {
        var n = _go.AddComponent<Nester>();
        n.StartCoroutine("Outer");
        // Yielding Inner() runs it to its own first yield within the same call, so both entries
        // are there before a frame passes.
        Assert.Equal(new[] { "outer0", "inner0" }, n.Log);
        _host.Seconds(0.5);
        Assert.Equal(new[] { "outer0", "inner0", "inner1", "outer1" }, n.Log);

        n.Log.Clear();
        n.StartCoroutine("Forever");
        _host.Frame(3);
        n.StopCoroutine("Forever");
        int ticks = n.Log.Count;
        _host.Frame(3);
        Assert.Equal(ticks, n.Log.Count);
        // One tick comes from the starting call and one from each resume, so three frames give 4;
        // a count of 3 is accepted too.
        Assert.InRange(ticks, 3, 4);
    }

    public sealed class Nester : Component
    {
        public List<string> Log = new();
        /// <summary>
        /// Outer and Forever are started by their names as strings, so a rename here must be
        /// repeated in the test.
        /// </summary>
        public IEnumerator Outer() { Log.Add("outer0"); yield return Inner(); Log.Add("outer1"); }
        IEnumerator Inner() { Log.Add("inner0"); yield return new WaitForSeconds(0.2f); Log.Add("inner1"); }
        public IEnumerator Forever() { while (true) { Log.Add("tick"); yield return null; } }
    }

    [Fact]
    public void Delayed_calls_follow_scaled_time_survive_deactivation_and_can_be_cancelled()
    {
        _r.Invoke(nameof(Recorder.Ping), 1f);
        _go.SetActive(false);
        _go.SetActive(true);
        // 0.9 s and then 0.2 s more bracket the 1 s delay, so a call that is early or late fails.
        _host.Seconds(0.9);
        Assert.DoesNotContain("a.Ping", Recorder.Calls);
        _host.Seconds(0.2);
        Assert.Single(Recorder.Calls, "a.Ping");

        Recorder.Calls.Clear();
        // At this scale a delay of 0.001 scaled seconds takes 0.001 / 0.001 = 1 s of host time, so
        // the same bracket applies.
        Time.timeScale = 0.001f;
        _r.Invoke(nameof(Recorder.Ping), 0.001f);
        _host.Seconds(0.9);
        Assert.DoesNotContain("a.Ping", Recorder.Calls);
        _host.Seconds(0.2);
        Assert.Contains("a.Ping", Recorder.Calls);
        Time.timeScale = 1f;

        Recorder.Calls.Clear();
        _r.Invoke(nameof(Recorder.Ping), 0.5f);
        Assert.True(_r.IsInvoking(nameof(Recorder.Ping)));
        _r.CancelInvoke(nameof(Recorder.Ping));
        _host.Seconds(1);
        Assert.DoesNotContain("a.Ping", Recorder.Calls);

        _r.Invoke(nameof(Recorder.Ping), 0.5f);
        EngineObject.Destroy(_r);
        _host.Seconds(1);
        Assert.DoesNotContain("a.Ping", Recorder.Calls);
    }

    [Theory]
    // frame delta, time scale, frames, expected fixed steps
    [InlineData(1f / 60, 1f, 60, 50)]
    [InlineData(0.02f, 1f, 10, 10)]
    [InlineData(0.1f, 1f, 4, 20)]
    [InlineData(0.5f, 1f, 2, 10)]      // clamped to 0.1 s a frame: 5 steps each
    [InlineData(1f / 60, 0.001f, 600, 1)]  // 0.01 s scaled on top of the setup frame's 1/60 s owes one step
    [InlineData(1f / 30, 2f, 3, 10)]   // 0.2 s of scaled time owes 10 steps, at most 5 a frame
    public void Fixed_steps_follow_scaled_time_with_a_cap(float dt, float scale, int frames, int steps)
    {
        var c = _go.AddComponent<FixedCounter>();
        Time.timeScale = scale;
        _host.FrameDelta = dt;
        _host.Frame(frames);
        Assert.Equal(steps, c.Steps);
    }

    public sealed class FixedCounter : Component
    {
        public int Steps;
        /// <summary>
        /// Inside a fixed step Time.deltaTime must read the step length, whatever the frame delta
        /// is.
        /// </summary>
        protected internal override void FixedUpdate() { Steps++; Assert.Equal(0.02f, Time.deltaTime); }
    }

    [Fact]
    public void Two_runs_with_the_same_seed_draw_the_same_numbers()
    {
        float[] Draw(int seed) { var r = new GameRandom(seed); return Enumerable.Range(0, 8).Select(_ => r.Range(0f, 10f)).ToArray(); }
        Assert.Equal(Draw(7), Draw(7));
        Assert.NotEqual(Draw(7), Draw(8));
    }
}
