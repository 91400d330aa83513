// Runs routines: each resumes in the phase its wait belongs to (frame waits after Update,
// fixed waits after the physics step, end-of-frame waits at the end of the frame).
// A routine runs up to its first wait inside the call that starts it; any wait, a zero-second
// one included, resumes on a later frame.
using System.Collections;

namespace Compline.Engine;

/// <summary>
/// Start adds a routine to one list and Step runs it until it yields a wait, which Step records on
/// the routine. The three resume methods test those waits by phase and call Step again on the
/// routines that are ready. Stopping a routine only marks it done and empties its stack; it leaves
/// the list at the end of a Resume or in Clear, so routines can be stopped while the list is being
/// walked.
/// </summary>
internal sealed class RoutineScheduler
{
    readonly List<Routine> _running = new();
    /// <summary>
    /// Resume walks this copy because a step may start routines and so add to _running. It is
    /// shared between calls, so a Resume must not run inside another.
    /// </summary>
    readonly List<Routine> _snapshot = new();
    readonly Runtime _rt;

    public RoutineScheduler(Runtime rt) => _rt = rt;

    /// <summary>
    /// Includes finished routines that no Resume has swept out yet.
    /// </summary>
    public int Count => _running.Count;

    public Routine Start(Component owner, IEnumerator it, string? name)
    {
        ArgumentNullException.ThrowIfNull(it);
        var r = new Routine(owner, it, name);
        // The refused routine is returned as done, so another routine that yields it goes on
        // instead of waiting forever.
        if (owner.IsDestroyed || owner.gameObject is null || !owner.gameObject.activeInHierarchy)
        {
            Log.Warning($"Routine '{name ?? it.GetType().Name}' cannot start: {owner.DebugPath} is not active");
            r.IsDone = true;
            return r;
        }
        // Listed before its first step, so code inside that step can already stop it by name or
        // owner.
        _running.Add(r);
        Step(r);
        return r;
    }

    void Step(Routine r)
    {
        while (!r.IsDone)
        {
            var top = r.Stack.Peek();
            bool more;
            // An exception ends the whole routine, including the iterators below the one that
            // threw.
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"{r.Owner.DebugPath} routine {r.Name ?? top.GetType().Name}");
                Finish(r);
                return;
            }
            if (r.IsDone) return; // stopped from inside its own step
            if (!more)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { Finish(r); return; }
                continue;
            }
            var y = top.Current;
            r.SetFrame = _rt.Clock.FrameCount;
            r.Condition = null; r.Async = null; r.Inner = null;
            switch (y)
            {
                case null: r.Kind = Routine.WaitKind.Frame; return;
                case WaitForSeconds w: r.Kind = Routine.WaitKind.Seconds; r.Until = _rt.Clock.Time + w.Seconds; return;
                case WaitForSecondsRealtime w: r.Kind = Routine.WaitKind.Realtime; r.Until = _rt.Clock.UnscaledTime + w.Seconds; return;
                // Until holds a step count here, not a time: set at step 40, the wait ends once
                // the count reaches 41.
                case WaitForFixedUpdate: r.Kind = Routine.WaitKind.Fixed; r.Until = _rt.Clock.FixedStepCount; return;
                case WaitForEndOfFrame: r.Kind = Routine.WaitKind.EndOfFrame; return;
                case WaitUntil w: r.Kind = Routine.WaitKind.Until; r.Condition = w.Condition; return;
                case WaitWhile w: r.Kind = Routine.WaitKind.While; r.Condition = w.Condition; return;
                case AsyncOperation op: r.Kind = Routine.WaitKind.Async; r.Async = op; return;
                case Routine inner: r.Kind = Routine.WaitKind.Routine; r.Inner = inner; return;
                // A nested iterator starts at once in this same loop, and when it ends the outer
                // one continues without waiting a frame.
                case IEnumerator nested: r.Stack.Push(nested); continue;
                default: r.Kind = Routine.WaitKind.Frame; return;
            }
        }
    }

    /// <summary>
    /// Empties the stack, so Step must test IsDone after MoveNext before it touches the stack
    /// again.
    /// </summary>
    void Finish(Routine r)
    {
        r.IsDone = true;
        r.Stack.Clear();
    }

    /// <summary>Resumes routines whose frame, time, condition, load or inner routine wait is over.</summary>
    public void ResumeFrame() => Resume(0);

    public void ResumeFixed() => Resume(1);

    public void ResumeEndOfFrame() => Resume(2);

    void Resume(int phase)
    {
        if (_running.Count == 0) return;
        _snapshot.Clear();
        _snapshot.AddRange(_running);
        int frame = _rt.Clock.FrameCount;
        foreach (var r in _snapshot)
        {
            if (r.IsDone) continue;
            // Frame-phase waits need a later frame: one set in frame 12 is first tested in frame
            // 13, even for zero seconds. An end-of-frame wait may end in frame 12 itself. The 1e-9
            // slack absorbs rounding: ten additions of 0.1 give 0.9999999999999999, which would
            // otherwise miss a deadline of 1.0 and cost a frame.
            bool ready = phase switch
            {
                1 => r.Kind == Routine.WaitKind.Fixed && _rt.Clock.FixedStepCount > (int)r.Until,
                2 => r.Kind == Routine.WaitKind.EndOfFrame && frame >= r.SetFrame,
                _ => frame > r.SetFrame && r.Kind switch
                {
                    Routine.WaitKind.Frame => true,
                    Routine.WaitKind.Seconds => _rt.Clock.Time >= r.Until - 1e-9,
                    Routine.WaitKind.Realtime => _rt.Clock.UnscaledTime >= r.Until - 1e-9,
                    Routine.WaitKind.Until => Check(r, true),
                    Routine.WaitKind.While => Check(r, false),
                    Routine.WaitKind.Async => r.Async!.isDone,
                    Routine.WaitKind.Routine => r.Inner!.IsDone,
                    _ => false,
                },
            };
            // IsDone is tested again because Check finishes a routine whose condition throws.
            if (ready && !r.IsDone) Step(r);
        }
        _snapshot.Clear();
        _running.RemoveAll(static r => r.IsDone);
    }

    bool Check(Routine r, bool want)
    {
        try { return r.Condition!() == want; }
        catch (Exception e) { Log.Exception(e, $"{r.Owner.DebugPath} routine condition"); Finish(r); return false; }
    }

    public void Stop(Routine r) => Finish(r);

    public void StopByName(Component owner, string name)
    {
        foreach (var r in _running) if (!r.IsDone && ReferenceEquals(r.Owner, owner) && r.Name == name) Finish(r);
    }

    /// <summary>
    /// Matches only the iterator the routine was started with, not one nested in it.
    /// </summary>
    public void StopByEnumerator(Component owner, IEnumerator it)
    {
        foreach (var r in _running) if (!r.IsDone && ReferenceEquals(r.Owner, owner) && ReferenceEquals(r.Root, it)) Finish(r);
    }

    public void StopAll(Component owner)
    {
        if (_running.Count == 0) return;
        foreach (var r in _running) if (!r.IsDone && ReferenceEquals(r.Owner, owner)) Finish(r);
    }

    /// <summary>
    /// Marks routines done before dropping them, so a Resume under way skips those still in its
    /// snapshot.
    /// </summary>
    public void Clear() { foreach (var r in _running) Finish(r); _running.Clear(); }
}
