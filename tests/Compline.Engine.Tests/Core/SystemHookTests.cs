/*
 * Checks how the runtime isolates failures in system hooks. Each case registers a Thrower that
 * fails in one chosen hook and a Counter that runs after it, then steps six frames. The Counter's
 * tallies show that later systems were still reached, a Ticker component shows that Update went
 * on, and the log sink shows how many exceptions were recorded.
 */
using Compline.Engine;
using Compline.Testing;

namespace Compline.Engine.Tests.Core;

// A system hook that throws costs that hook only: it is logged and counted, the systems after
// it in the phase still run, and the frame and the frames after it go on.
public class SystemHookTests
{
    sealed class Thrower(string hook) : IEngineSystem
    {
        public int Order => SystemOrder.Default;
        /// <summary>
        /// Only the hook named in the constructor throws, so one class serves all five cases.
        /// </summary>
        void Throw(string h) { if (h == hook) throw new InvalidOperationException($"{h} broke"); }
        public void OnInput() => Throw("OnInput");
        public void OnFixedStep(float dt) => Throw("OnFixedStep");
        public void OnUpdated() => Throw("OnUpdated");
        public void OnLateUpdate() => Throw("OnLateUpdate");
        public void OnPreRender() => Throw("OnPreRender");
    }

    sealed class Counter : IEngineSystem
    {
        /// <summary>
        /// One above the Thrower's order, which places this system after it in each phase; running
        /// first, it would prove nothing about recovery.
        /// </summary>
        public int Order => SystemOrder.Default + 1;
        public readonly Dictionary<string, int> Calls = new();
        void Count(string h) => Calls[h] = Calls.GetValueOrDefault(h) + 1;
        public void OnInput() => Count("OnInput");
        public void OnFixedStep(float dt) => Count("OnFixedStep");
        public void OnUpdated() => Count("OnUpdated");
        public void OnLateUpdate() => Count("OnLateUpdate");
        public void OnPreRender() => Count("OnPreRender");
    }

    [Theory]
    [InlineData("OnInput")]
    [InlineData("OnFixedStep")]
    [InlineData("OnUpdated")]
    [InlineData("OnLateUpdate")]
    [InlineData("OnPreRender")]
    public void A_throwing_hook_is_logged_and_counted_and_the_frames_go_on(string hook)
    {
        using var host = new TestHost();
        var counter = new Counter();
        host.Runtime.AddSystem(new Thrower(hook));
        host.Runtime.AddSystem(counter);
        int frames = 0;
        var go = new GameObject("Ticker");
        go.AddComponent<Ticker>().OnTick = () => frames++;
        host.Frame(6);

        Assert.Equal(6, frames);
        foreach (var h in new[] { "OnInput", "OnUpdated", "OnLateUpdate", "OnPreRender" }) Assert.Equal(6, counter.Calls[h]);
        Assert.True(counter.Calls["OnFixedStep"] > 0);
        // Fixed steps follow accumulated time and not frames, so their number is taken from the
        // Counter; the other hooks run once a frame.
        int expected = hook == "OnFixedStep" ? counter.Calls["OnFixedStep"] : 6;
        Assert.Equal(expected, Log.Sink.ExceptionCount);
        // Only the start of each entry is compared, which leaves room for further text such as a
        // stack trace.
        Assert.All(Log.Sink.Exceptions, e => Assert.StartsWith($"Exception in Thrower.{hook}: InvalidOperationException: {hook} broke", e));
    }

    sealed class Ticker : Component
    {
        public Action? OnTick;
        protected internal override void Update() => OnTick?.Invoke();
    }
}
