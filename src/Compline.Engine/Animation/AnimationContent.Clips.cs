// Clip files: wrap, length, curves (path, property, interpolation, keys) and events.
namespace Compline.Engine;

public static partial class AnimationContent
{
    /// <summary>
    /// "clamp" and "clampforever" are two spellings of the same mode.
    /// </summary>
    static readonly (string, WrapMode)[] s_wraps =
        { ("once", WrapMode.Once), ("loop", WrapMode.Loop), ("pingpong", WrapMode.PingPong), ("clamp", WrapMode.ClampForever), ("clampforever", WrapMode.ClampForever), ("default", WrapMode.Default) };

    /// <summary>
    /// Component members are missing here because ReadCurve recognises them by the dot in their
    /// name.
    /// </summary>
    static readonly (string, ClipProperty)[] s_properties =
        { ("position", ClipProperty.Position), ("rotation", ClipProperty.Rotation), ("quaternion", ClipProperty.Quaternion), ("scale", ClipProperty.Scale), ("active", ClipProperty.Active) };

    // Far above any clip's sampling; a rate past it is a typing slip.
    const float MaxFrameRate = 1000;

    /// <summary>
    /// Goes on after a problem so that one load reports as many as possible. The clip returned may
    /// therefore be incomplete; ParseClip drops it when any error was recorded.
    /// </summary>
    internal static AnimationClip ReadClip(AssetFileReader r, DataMap m, string name)
    {
        r.CheckKeys(m, "a clip", "wrap", "length", "frameRate", "curves", "events");
        var clip = new AnimationClip(name);
        if (m.Get("wrap") is { } w && r.Choice(w, "wrap", out WrapMode wrap, s_wraps)) clip.wrapMode = wrap;
        if (m.Get("frameRate") is { } fr && r.Float(fr, "frameRate", out var rate))
        {
            // NaN fails both comparisons and so is reported as well.
            if (rate > 0 && rate <= MaxFrameRate) clip.frameRate = rate; else r.Error(fr, $"frameRate must be above 0 and at most {MaxFrameRate} frames a second");
        }
        if (r.List(m.Get("curves"), "curves") is { } curves)
            foreach (var item in curves.Items)
                if (r.Map(item, "a curve") is { } cm && ReadCurve(r, cm) is { } c) clip.curves.Add(c);
        // Goes through AddEvent, which sorts, so a file may list its events in any order.
        if (r.List(m.Get("events"), "events") is { } events)
            foreach (var item in events.Items)
                if (r.Map(item, "an event") is { } em && ReadEvent(r, em) is { } e) clip.AddEvent(e);
        // Optional; without it the clip takes its length from its last key or event.
        if (m.Get("length") is { } ln && r.Float(ln, "length", out var len))
        {
            if (len >= 0) clip.length = len; else r.Error(ln, "length must not be negative");
        }
        // A length alone is enough, which gives a clip that does nothing for that time. The test
        // is for the keys being present, not for their lists having items.
        if (m.Get("curves") is null && m.Get("events") is null && m.Get("length") is null) r.Error(m, "a clip needs 'curves' or 'events'");
        return clip;
    }

    static ClipCurve? ReadCurve(AssetFileReader r, DataMap m)
    {
        r.CheckKeys(m, "a curve", "path", "property", "interpolation", "keys");
        // A missing path, a null one and "." all end up as the same empty path.
        string path = m.Get("path") is DataScalar { IsNull: true } || m.Get("path") is null ? "" : r.Text(m.Get("path"), "path") ?? "";
        if (path == ".") path = "";
        var propNode = r.Required(m, "property", "a curve");
        var propText = r.Text(propNode, "property");
        if (propText is null) return null;
        ClipCurve curve;
        // A dot inside the text marks a component member, split at the last dot:
        // "CanvasGroup.alpha" gives "CanvasGroup" and "alpha". Other text must be one of the fixed
        // property names.
        int dot = propText.LastIndexOf('.');
        if (dot > 0 && dot < propText.Length - 1) curve = new ClipCurve(path, ClipProperty.Member, propText[..dot], propText[(dot + 1)..]);
        else if (r.Choice(propNode, "property (or Component.member)", out ClipProperty p, s_properties)) curve = new ClipCurve(path, p);
        else return null;
        if (curve.property == ClipProperty.Active) curve.interpolation = KeyInterpolation.Step;
        // The written value is still checked for an active curve, but the curve stays stepped
        // whatever it says, since a flag has no values in between.
        if (m.Get("interpolation") is { } ip && r.Choice(ip, "interpolation", out KeyInterpolation interp, ("linear", KeyInterpolation.Linear), ("step", KeyInterpolation.Step)))
            curve.interpolation = curve.property == ClipProperty.Active ? KeyInterpolation.Step : interp;
        var keysNode = r.Required(m, "keys", "a curve");
        if (r.List(keysNode, "keys") is not { } keys) return null;
        if (keys.Items.Count == 0) { r.Error(keys, "a curve needs at least one key"); return null; }
        int dims = curve.Dims;
        var times = new float[keys.Items.Count];
        var values = new float[keys.Items.Count * dims];
        // A bad key clears this and the loop carries on, so all the curve's keys are checked
        // before the curve is given up.
        bool ok = true;
        // Four floats hold the widest value, a quaternion. Allocated outside the loop because
        // stack memory is not released until the method returns.
        Span<float> v = stackalloc float[4];
        for (int i = 0; i < keys.Items.Count; i++)
        {
            var k = keys.Items[i];
            DataNode? tn, vn;
            // Both forms give the same two nodes: [0.5, [0, 1, 0]] and {time: 0.5, value: [0, 1,
            // 0]}.
            if (k is DataList pair && pair.Items.Count == 2) { tn = pair.Items[0]; vn = pair.Items[1]; }
            else if (k is DataMap km) { r.CheckKeys(km, "a key", "time", "value"); tn = r.Required(km, "time", "a key"); vn = r.Required(km, "value", "a key"); }
            else { r.Error(k, $"a key is [time, value] or {{time: t, value: v}}, not {k.Describe()}"); ok = false; continue; }
            if (tn is null || vn is null || !r.Float(tn, "a key's time", out times[i])) { ok = false; continue; }
            // Equal times pass, which allows a jump: 0, 1, 1 is accepted, while 0, 1, 0.5 is
            // reported. There is no continue, so the value of a misplaced key is checked too.
            if (i > 0 && times[i] < times[i - 1]) { r.Error(tn, $"key times must not go back ({times[i]} after {times[i - 1]})"); ok = false; }
            // An active key may be a bool; anything else is read as a number like the other
            // properties.
            if (curve.property == ClipProperty.Active && AssetFileReader.ReadBool(vn) is { } on) v[0] = on ? 1 : 0;
            else if (!r.Numbers(vn, dims, $"a {curve.property.ToString().ToLowerInvariant()} key", v)) { ok = false; continue; }
            // Packs the key into its slot: with three values a key, the third key fills values[6]
            // to values[8].
            v[..dims].CopyTo(values.AsSpan(i * dims, dims));
        }
        if (!ok) return null;
        curve.SetKeys(times, values);
        return curve;
    }

    /// <summary>
    /// Returns null only for a bad time. An event with neither name nor calls is reported but still
    /// returned, and the recorded error makes ParseClip discard the whole clip.
    /// </summary>
    static AnimationEvent? ReadEvent(AssetFileReader r, DataMap m)
    {
        r.CheckKeys(m, "an event", "time", "name", "arg", "calls");
        var tn = r.Required(m, "time", "an event");
        if (!r.Float(tn, "an event's time", out var time)) return null;
        if (time < 0) { r.Error(tn, "an event's time must not be negative"); return null; }
        var e = new AnimationEvent { time = time };
        if (m.Get("name") is { } nn) e.functionName = r.Text(nn, "an event's name") ?? "";
        r.Argument(m.Get("arg"), out e.argKind, out e.boolParameter, out e.intParameter, out e.floatParameter, out e.stringParameter);
        if (r.List(m.Get("calls"), "calls") is { } calls)
            foreach (var item in calls.Items)
            {
                if (r.Map(item, "a call") is not { } cm) continue;
                r.CheckKeys(cm, "a call", "target", "component", "method", "arg");
                // Records where the call was written, so that a message about it can point into
                // the clip file.
                var call = new AnimationEventCall { origin = $"{r.File}:{cm.Line}:{cm.Column}" };
                // A target left out or written as null keeps the field's initial value.
                if (cm.Get("target") is { } t && t is not DataScalar { IsNull: true }) call.target = r.Text(t, "a call's target") ?? "";
                if (cm.Get("component") is { } c) call.component = r.Text(c, "a call's component") ?? "";
                call.method = r.Text(r.Required(cm, "method", "a call"), "a call's method") ?? "";
                r.Argument(cm.Get("arg"), out call.argKind, out call.boolArg, out call.intArg, out call.floatArg, out call.stringArg);
                e.calls.Add(call);
            }
        if (e.functionName.Length == 0 && e.calls.Count == 0) r.Error(m, "an event needs a 'name' or 'calls'");
        return e;
    }
}
