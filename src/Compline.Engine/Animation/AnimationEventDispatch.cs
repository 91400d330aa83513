// Fires a clip's events for the stretch of play time between two frames, each exactly once
// per pass over its time (looping and ping-pong clips pass it again every cycle), and
// delivers each to the component's handlers, the calls written with the event, a message to
// the animated object's components and the component's listeners.
namespace Compline.Engine;

/// <summary>
/// Turns a step of unwrapped play time into deliveries: Fire works out which events fall in the
/// step, and Deliver hands one event to its receivers in a fixed order. Successive steps must join
/// up, this t1 being the next t0, or events are lost or repeated. Resolved calls are kept per event
/// in the BoundClip, while method lookups and warnings already given sit in static tables shared
/// across owners. Receivers may destroy the owner, so that is checked between events.
/// </summary>
internal static class AnimationEventDispatch
{
    const int MaxCyclesPerStep = 64;

    /// <summary>
    /// Fires events of <paramref name="bc"/> between clip times <paramref name="t0"/> and <paramref name="t1"/> (seconds since the clip
    /// started, not wrapped). A time equal to t0 fires only when <paramref name="includeStart"/> (the first step of a play).
    /// </summary>
    public static void Fire(Component owner, BoundClip bc, WrapMode wrap, double t0, double t1, bool includeStart, List<AnimationEventHandler>? handlers, Action<AnimationEvent>? listeners)
    {
        var events = bc.Clip.events;
        if (events.Count == 0 || t1 < t0) return;
        double len = bc.Clip.length;
        bool loop = wrap is WrapMode.Loop or WrapMode.PingPong;
        if (!loop || len <= 1e-6)
        {
            // Both ends are capped at the clip's length, so an event on the last instant fires
            // once: with length 1, a step from 0.95 to 1.05 becomes 0.95 to 1 and fires an event
            // at 1, and the next step becomes 1 to 1 and fires nothing.
            double a = Math.Min(t0, len), b = Math.Min(t1, len);
            for (int i = 0; i < events.Count; i++)
            {
                double e = events[i].time;
                if ((e > a || (includeStart && e == a)) && e <= b) Deliver(owner, bc, i, handlers, listeners);
                if (owner.IsDestroyed) return;
            }
            return;
        }
        double period = wrap == WrapMode.PingPong ? 2 * len : len;
        long k0 = (long)Math.Floor(t0 / period), k1 = (long)Math.Floor(t1 / period);
        // After a very long step only the last 65 cycles (k1 - 64 to k1) are walked, which bounds
        // the work; passes before them are dropped.
        if (k1 - k0 > MaxCyclesPerStep) k0 = k1 - MaxCyclesPerStep;
        for (long k = k0; k <= k1; k++)
        {
            double baseT = k * period;
            for (int i = 0; i < events.Count; i++)
            {
                double e = Math.Clamp(events[i].time, 0, len);
                Check(baseT + e, i);
                // The way back passes the event again: with length 2 and period 4, an event at 0.5
                // fires at 0.5 and 3.5. At 0 or at full length both passes meet in one instant, so
                // the second check is skipped to avoid firing twice.
                if (wrap == WrapMode.PingPong && e < len && e > 0) Check(baseT + period - e, i);
                if (owner.IsDestroyed) return;
            }
        }

        void Check(double at, int i)
        {
            // The step excludes t0 and includes t1, so an event on a frame boundary belongs to
            // just one of two adjoining steps.
            if ((at > t0 || (includeStart && at == t0)) && at <= t1) Deliver(owner, bc, i, handlers, listeners);
        }
    }

    /// <summary>
    /// Keyed by type and method name. A null result is stored too, so a type without such a method
    /// is searched only once per table.
    /// </summary>
    static readonly Dictionary<(Type, string), System.Reflection.MethodInfo?> s_noArg = new(), s_oneArg = new();
    // Warned once per component and event; forgotten with the component.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Component, HashSet<string>> s_warned = new();

    static bool FirstWarning(Component c, string key) => s_warned.GetOrCreateValue(c).Add(key);

    static void Deliver(Component owner, BoundClip bc, int index, List<AnimationEventHandler>? handlers, Action<AnimationEvent>? listeners)
    {
        var e = bc.Clip.events[index];
        bool received = false;
        if (handlers is not null)
            for (int i = 0; i < handlers.Count; i++)
            {
                var h = handlers[i];
                if (h is null || h.eventName != e.functionName) continue;
                received = true;
                h.onEvent?.Invoke();
            }
        if (e.calls.Count > 0)
        {
            var list = bc.EventCalls[index];
            // Targets are looked up on first use, and again once one of them has been destroyed.
            if (list is null || list.Calls.Exists(static c => c.Target is null || c.Target.IsDestroyed)) list = bc.EventCalls[index] = ResolveCalls(owner, e);
            received |= list.Calls.Count > 0;
            list.Invoke();
        }
        // The compound assignment does not short-circuit, so the message goes out even when a
        // handler or call has already received the event.
        if (e.functionName.Length > 0 && !owner.IsDestroyed) received |= SendMessage(owner.gameObject, e);
        if (listeners is not null)
        {
            received = true;
            try { listeners(e); }
            catch (Exception ex) { Log.Exception(ex, $"{owner.DebugPath} animation event listener"); }
        }
        if (!received && FirstWarning(owner, e.functionName))
            Log.Warning($"Animation event '{e.functionName}' of clip '{bc.Clip.name}' on {owner.transform.Path} has no receiver");
    }

    static EventList ResolveCalls(Component owner, AnimationEvent e)
    {
        var list = new EventList();
        foreach (var c in e.calls)
        {
            var target = ScenePaths.Resolve(owner.gameObject, c.target);
            if (target is null)
            {
                if (FirstWarning(owner, "call:" + c.target))
                    Log.Warning($"Animation event '{e.functionName}' on {owner.transform.Path}: no object '{c.target}'{(c.origin is null ? "" : $" ({c.origin})")}");
                continue;
            }
            list.Calls.Add(new PersistentCall
            {
                Target = target, Component = c.component, Method = c.method, ArgKind = c.argKind,
                BoolArg = c.boolArg, IntArg = c.intArg, FloatArg = c.floatArg, StringArg = c.stringArg, Origin = c.origin,
            });
        }
        return list;
    }

    static bool SendMessage(GameObject go, AnimationEvent e)
    {
        bool any = false;
        var comps = go.Components;
        object? arg = e.Argument;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || c is Transform) continue;
            var t = c.GetType();
            var key = (t, e.functionName);
            System.Reflection.MethodInfo? m;
            if (arg is not null)
            {
                lock (s_oneArg) if (!s_oneArg.TryGetValue(key, out m)) s_oneArg[key] = m = MethodCache.Find(t, e.functionName, 1);
            }
            else
            {
                lock (s_noArg) if (!s_noArg.TryGetValue(key, out m)) s_noArg[key] = m = MethodCache.Find(t, e.functionName, 0);
            }
            if (m is null) continue;
            any = true;
            // An exception thrown by the called method arrives wrapped, so the inner one is
            // logged. A failure caught here does not keep the message from the remaining
            // components, and the method still counts as a receiver.
            try
            {
                var ps = m.GetParameters();
                m.Invoke(c, ps.Length == 0 ? null : new[] { MethodCache.ConvertArg(arg, ps[0].ParameterType) });
            }
            catch (System.Reflection.TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex, $"{c.DebugPath}.{e.functionName} (animation event)"); }
            catch (Exception ex) when (ex is ArgumentException or InvalidCastException or FormatException)
            {
                Log.Error($"Animation event {c.DebugPath}.{e.functionName}: argument does not fit: {ex.Message}");
            }
        }
        return any;
    }
}
