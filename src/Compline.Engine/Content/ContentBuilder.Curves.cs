// Curves: a list of keys, or a mapping with the mode that shapes keys written without tangents.
namespace Compline.Engine;

internal sealed partial class ContentBuilder
{
    /// <summary>
    /// Reads a bare list of keys as smooth and a mapping with the mode it names. A false return can
    /// still come with a curve in value, built from the keys that were readable.
    /// </summary>
    bool ConvertCurve(DataNode node, in Ctx ctx, out object? value)
    {
        value = null;
        const string shape = "a curve: a list of keys [time, value] or [time, value, inTangent, outTangent], or {mode: smooth|linear|constant, keys: [...]}";
        var mode = CurveMode.Smooth;
        DataNode? keysNode = node;
        if (node is DataScalar { IsNull: true }) { value = new AnimationCurve(); return true; }
        if (node is DataMap map)
        {
            keysNode = map.Get("keys");
            // An unknown key here is reported but does not fail the conversion, unlike one inside
            // a key's own mapping, which makes ReadKey return false.
            foreach (var (k, _) in map.Entries)
                if (k.Value is not ("keys" or "mode")) Error(ctx.Scope, k, $"{ctx.Where}: unknown key '{k.Value}' in a curve (expected keys, mode)");
            if (map.Get("mode") is { } modeNode)
            {
                // Enum.TryParse also accepts a number written as text, so "1" would pass as a
                // mode; the int.TryParse test keeps modes to their names.
                if (modeNode is DataScalar ms && Enum.TryParse<CurveMode>(ms.Value, ignoreCase: true, out var m) && !int.TryParse(ms.Value, out _)) mode = m;
                else return Fail(modeNode, ctx, "a curve mode: smooth, linear or constant");
            }
            if (keysNode is null) return Fail(node, ctx, shape);
        }
        if (keysNode is not DataList list) return Fail(node, ctx, shape);
        var keys = new List<(Keyframe Key, bool Explicit)>();
        bool ok = true;
        // A bad key clears ok and the loop goes on, so one pass reports the problems of every key.
        foreach (var item in list.Items)
        {
            if (ReadKey(item, ctx, out var key, out bool hasTangents)) keys.Add((key, hasTangents));
            else ok = false;
        }
        // AnimationCurve sorts its own copy by time, so the list has to be in time order too for
        // keys[i] and auto[i] below to mean the same key.
        keys.Sort(static (a, b) => a.Key.time.CompareTo(b.Key.time));
        var auto = new AnimationCurve(keys.Select(k => k.Key).ToArray());
        // This overwrites the tangents of every key, and the loop below puts back those of keys
        // that wrote their own. Smooth keys [0, 0], [1, 2], [3, 2] have slopes 2 and 0 between
        // them, so their tangents become 2, 1 and 0.
        auto.SetTangents(mode);
        var final = new Keyframe[keys.Count];
        for (int i = 0; i < final.Length; i++) final[i] = keys[i].Explicit ? keys[i].Key : auto[i];
        value = new AnimationCurve(final);
        return ok;
    }

    bool ReadKey(DataNode item, in Ctx ctx, out Keyframe key, out bool hasTangents)
    {
        key = default;
        hasTangents = false;
        const string keyShape = "a key [time, value], [time, value, inTangent, outTangent] or {time, value, inTangent, outTangent}";
        if (item is DataList)
        {
            // Three numbers would give an in tangent without an out tangent, so that count is
            // refused although it lies between 2 and 4.
            if (!Numbers(item, 2, 4, ctx, keyShape, out var v) || v.Length == 3) return v.Length == 3 ? Fail(item, ctx, keyShape) : false;
            key = v.Length == 4 ? new Keyframe(v[0], v[1], v[2], v[3]) : new Keyframe(v[0], v[1]);
            hasTangents = v.Length == 4;
            return true;
        }
        if (item is DataMap m)
        {
            // The context comes in as a parameter because a local function cannot capture an in
            // parameter. fine is written only on a failure, so a good field never hides an earlier
            // bad one.
            float Get(string name, bool required, ref bool fine, in Ctx c)
            {
                var n = m.Get(name);
                if (n is null) { if (required) fine = Fail(item, c, keyShape); return 0f; }
                if (ReadFloat(n) is { } d) return (float)d;
                fine = Fail(n, c, $"a number for {name}");
                return 0f;
            }
            bool fine = true;
            foreach (var (k, _) in m.Entries)
                if (k.Value is not ("time" or "value" or "inTangent" or "outTangent")) { Error(ctx.Scope, k, $"{ctx.Where}: unknown key '{k.Value}' in a curve key"); fine = false; }
            float t = Get("time", true, ref fine, ctx), val = Get("value", true, ref fine, ctx);
            // One written tangent makes the key explicit and the other becomes 0: {time: 1, value:
            // 2, outTangent: 3} keeps an in tangent of 0 whatever the mode.
            hasTangents = m.Has("inTangent") || m.Has("outTangent");
            float tin = Get("inTangent", false, ref fine, ctx), tout = Get("outTangent", false, ref fine, ctx);
            key = new Keyframe(t, val, tin, tout);
            return fine;
        }
        return Fail(item, ctx, keyShape);
    }
}
