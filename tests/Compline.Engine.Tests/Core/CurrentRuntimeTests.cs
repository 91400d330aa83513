using Compline.Engine;

namespace Compline.Engine.Tests.Core;

// Which runtime the static fronts reach from a worker thread, with runtimes side by side (as tests run).
public class CurrentRuntimeTests
{
    // Makes the runtime current on a thread of its own, as a game's main thread does, and returns what that thread's
    // work sees.
    static T OnItsOwnThread<T>(Runtime rt, Func<T> work)
    {
        T result = default!;
        var t = new Thread(() => { rt.MakeCurrent(); result = work(); });
        t.Start();
        t.Join();
        return result;
    }

    [Fact]
    public void Work_handed_to_a_worker_finds_the_runtime_that_handed_it_over_and_a_bare_thread_finds_none()
    {
        var a = new Runtime();
        var b = new Runtime();
        try
        {
            var seenByA = OnItsOwnThread(a, () => Task.Run(() => Runtime.CurrentOrNull).Result);
            var seenByB = OnItsOwnThread(b, () => Task.Run(() => Runtime.CurrentOrNull).Result);
            Assert.Same(a, seenByA);
            Assert.Same(b, seenByB);

            // No runtime's code started this one, and two are live: it could be either's, so it sees neither.
            Runtime? bare = a;
            var t = new Thread(() => bare = Runtime.CurrentOrNull);
            t.UnsafeStart();
            t.Join();
            Assert.Null(bare);
        }
        finally
        {
            a.Shutdown();
            b.Shutdown();
        }
    }

    [Fact]
    public void A_thread_that_once_made_a_runtime_current_runs_another_runtime_s_work_as_that_runtime_s()
    {
        // A pool thread keeps what an earlier work item made current there; work handed over by another runtime
        // must still find its own.
        var a = new Runtime();
        var b = new Runtime();
        try
        {
            var handedByB = OnItsOwnThread(b, () => ExecutionContext.Capture()!);
            Runtime? seen = null;
            OnItsOwnThread(a, () =>
            {
                ExecutionContext.Run(handedByB, _ => seen = Runtime.CurrentOrNull, null);
                return 0;
            });
            Assert.Same(b, seen);

            // A runtime shut down is found by none, whichever thread made it current.
            var c = new Runtime();
            Runtime? afterShutdown = c;
            var t = new Thread(() => { c.MakeCurrent(); b.Shutdown(); a.Shutdown(); c.Shutdown(); afterShutdown = Runtime.CurrentOrNull; });
            t.UnsafeStart();
            t.Join();
            Assert.Null(afterShutdown);
        }
        finally
        {
            a.Shutdown();
            b.Shutdown();
        }
    }

    [Fact]
    public async Task A_task_still_running_after_its_runtime_shut_down_no_longer_finds_it()
    {
        var a = new Runtime();
        using var go = new ManualResetEventSlim();
        var task = OnItsOwnThread(a, () => Task.Run(() => { go.Wait(); return Runtime.CurrentOrNull; }));
        a.Shutdown();
        go.Set();
        Assert.NotSame(a, await task);
    }
}
