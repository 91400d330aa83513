// Controller files: parameters, then layers of states (a clip, a blend tree or nothing) with
// transitions whose conditions are written "Attack", "!Attack", "Forward > 0.5", "Count == 3".
using System.Globalization;

namespace Compline.Engine;

public static partial class AnimationContent
{
    static readonly (string, AnimatorControllerParameterType)[] s_paramTypes =
        { ("float", AnimatorControllerParameterType.Float), ("int", AnimatorControllerParameterType.Int), ("bool", AnimatorControllerParameterType.Bool), ("trigger", AnimatorControllerParameterType.Trigger) };

    /// <summary>
    /// Parameters are read before layers because blends, speed parameters and conditions look up
    /// their types in the controller. As with clips, reading goes on after an error and
    /// ParseController drops the result.
    /// </summary>
    static AnimatorController ReadController(AssetFileReader r, DataMap m, string name, Func<string, AnimationClip?> clips)
    {
        r.CheckKeys(m, "a controller", "parameters", "layers");
        var ctrl = new AnimatorController(name);
        if (r.Map(m.Get("parameters"), "parameters") is { } ps)
            foreach (var (key, node) in ps.Entries) ReadParameter(r, ctrl, key, node);
        var layersNode = r.Required(m, "layers", "a controller");
        if (r.List(layersNode, "layers") is { } layers)
        {
            if (layers.Items.Count == 0) r.Error(layers, "a controller needs at least one layer");
            foreach (var item in layers.Items)
                if (r.Map(item, "a layer") is { } lm) ReadLayer(r, ctrl, lm, clips);
        }
        return ctrl;
    }

    /// <summary>
    /// Takes a short form, "Forward: float", or a map with a type and an optional default. For a
    /// name defined twice the first definition stays.
    /// </summary>
    static void ReadParameter(AssetFileReader r, AnimatorController ctrl, DataScalar key, DataNode node)
    {
        if (ctrl.parameters.Exists(p => p.name == key.Value)) { r.Error(key, $"parameter '{key.Value}' is defined twice"); return; }
        // In the short form the node itself is the type; the map form below replaces it.
        DataNode typeNode = node;
        DataNode? def = null;
        if (node is DataMap pm)
        {
            r.CheckKeys(pm, "a parameter", "type", "default");
            typeNode = r.Required(pm, "type", "a parameter")!;
            def = pm.Get("default");
            if (typeNode is null) return;
        }
        if (!r.Choice(typeNode, $"the type of parameter '{key.Value}'", out AnimatorControllerParameterType type, s_paramTypes)) return;
        // Added before the default is read, so a bad default does not also make each condition on
        // this parameter report an unknown name.
        var p = ctrl.AddParameter(key.Value, type);
        if (def is null) return;
        switch (type)
        {
            case AnimatorControllerParameterType.Float: if (r.Float(def, "a float default", out var f)) p.defaultFloat = f; break;
            case AnimatorControllerParameterType.Int:
                if (r.Number(def, "an int default", out var d))
                {
                    // 3.0 is accepted as 3, while 3.5 is reported rather than rounded.
                    if (d != Math.Floor(d)) r.Error(def, "an int default must be a whole number");
                    else p.defaultInt = (int)d;
                }
                break;
            case AnimatorControllerParameterType.Bool: if (r.Bool(def, "a bool default", out var b)) p.defaultBool = b; break;
            default: r.Error(def, "a trigger has no default"); break;
        }
    }

    static void ReadLayer(AssetFileReader r, AnimatorController ctrl, DataMap m, Func<string, AnimationClip?> clips)
    {
        r.CheckKeys(m, "a layer", "name", "weight", "default", "states", "any");
        // A layer without a usable name gets a substitute from the current count, Layer0 for the
        // first, so the rest of it can still be checked.
        var layer = ctrl.AddLayer(r.Text(r.Required(m, "name", "a layer"), "a layer's name") ?? $"Layer{ctrl.layers.Count}");
        if (m.Get("weight") is { } wn && r.Float(wn, "a layer's weight", out var w))
        {
            if (w < 0 || w > 1) r.Error(wn, "a layer's weight runs from 0 to 1");
            // Clamped even after the error, so the layer holds a weight within range in any case.
            layer.defaultWeight = Mathf.Clamp01(w);
        }
        var statesNode = r.Required(m, "states", "a layer");
        if (r.List(statesNode, "states") is not { } states) return;
        if (states.Items.Count == 0) { r.Error(states, "a layer needs at least one state"); return; }
        // Pairs each state with its source for a second pass. Transitions look up their target by
        // name, and a state may lead to one listed below it, so all states must exist first.
        var maps = new List<(DataMap map, AnimatorState state)>();
        foreach (var item in states.Items)
        {
            if (r.Map(item, "a state") is not { } sm) continue;
            r.CheckKeys(sm, "a state", "name", "clip", "blend", "speed", "speedParameter", "tag", "transitions");
            var nameNode = r.Required(sm, "name", "a state");
            var sname = r.Text(nameNode, "a state's name");
            if (sname is null) continue;
            // State names are unique within a layer; the first one stays, and the transitions of
            // the repeated one are not read.
            if (layer.FindState(sname) is not null) { r.Error(nameNode, $"state '{sname}' is defined twice in layer '{layer.name}'"); continue; }
            var st = layer.AddState(sname);
            if (sm.Get("clip") is { } cn && r.Text(cn, "a state's clip") is { } clipName)
            {
                // The lookup comes from the caller of ParseController; LoadAll tries the clips
                // just loaded and then the registered assets.
                st.motion = clips(clipName);
                if (st.motion is null) r.Error(cn, $"no clip named '{clipName}'");
            }
            if (sm.Get("blend") is { } bn)
            {
                // Also tests the key itself, so a clip name that was not found still counts as a
                // clip and the mix is reported.
                if (st.motion is not null || sm.Get("clip") is not null) r.Error(bn, "a state plays a clip or a blend, not both");
                else st.blendTree = ReadBlend(r, ctrl, bn, clips);
            }
            if (sm.Get("speed") is { } spn && r.Float(spn, "a state's speed", out var sp)) st.speed = sp;
            if (sm.Get("speedParameter") is { } spp && r.Text(spp, "speedParameter") is { } spName)
            {
                // An unknown parameter gives null here, which differs from Float, so it is
                // reported by the same message.
                if (ParamType(ctrl, spName) != AnimatorControllerParameterType.Float) r.Error(spp, $"speedParameter '{spName}' is not a float parameter");
                else st.speedParameter = spName;
            }
            if (sm.Get("tag") is { } tn) st.tag = r.Text(tn, "a state's tag") ?? "";
            maps.Add((sm, st));
        }
        // Must come after the states are read. Without the key, the layer's defaultState is not
        // touched here.
        if (m.Get("default") is { } dn && r.Text(dn, "a layer's default state") is { } dname)
        {
            var ds = layer.FindState(dname);
            if (ds is null) r.Error(dn, $"layer '{layer.name}' has no state '{dname}'");
            else layer.defaultState = ds;
        }
        // The second pass: the layer now has its states, so forward references and a state leading
        // to itself can be resolved.
        foreach (var (sm, st) in maps)
            if (r.List(sm.Get("transitions"), "transitions") is { } ts)
                foreach (var t in ts.Items)
                    if (r.Map(t, "a transition") is { } tm && ReadTransition(r, ctrl, layer, tm, false) is { } tr) st.transitions.Add(tr);
        // These belong to the layer rather than to one state; the true lets them use
        // canTransitionToSelf.
        if (r.List(m.Get("any"), "any") is { } any)
            foreach (var t in any.Items)
                if (r.Map(t, "a transition") is { } tm && ReadTransition(r, ctrl, layer, tm, true) is { } tr) layer.anyStateTransitions.Add(tr);
    }

    /// <summary>
    /// Returns null only when the node is not a map. Other problems are reported and give a partial
    /// tree, so that the remaining clips are checked too.
    /// </summary>
    static BlendTree? ReadBlend(AssetFileReader r, AnimatorController ctrl, DataNode node, Func<string, AnimationClip?> clips)
    {
        if (r.Map(node, "a blend") is not { } m) return null;
        r.CheckKeys(m, "a blend", "parameter", "clips");
        var pn = r.Required(m, "parameter", "a blend");
        var param = r.Text(pn, "a blend's parameter");
        // The parameter's value is placed against number thresholds, so bool, trigger and int
        // parameters are refused.
        if (param is not null && ParamType(ctrl, param) != AnimatorControllerParameterType.Float) r.Error(pn, $"a blend's parameter '{param}' is not a float parameter");
        var tree = new BlendTree { blendParameter = param ?? "" };
        if (r.List(r.Required(m, "clips", "a blend"), "a blend's clips") is not { } list) return tree;
        if (list.Items.Count == 0) r.Error(list, "a blend needs at least one clip");
        foreach (var item in list.Items)
        {
            // Each entry is a pair such as [walk, 1.5], a clip name and its threshold.
            if (item is not DataList pair || pair.Items.Count != 2) { r.Error(item, $"a blend clip is [clip, threshold], not {item.Describe()}"); continue; }
            var cname = r.Text(pair.Items[0], "a blend clip's name");
            // The threshold is read before the name is tested, so a pair with both parts wrong
            // reports both.
            if (!r.Float(pair.Items[1], "a blend clip's threshold", out var threshold) || cname is null) continue;
            var clip = clips(cname);
            if (clip is null) { r.Error(pair.Items[0], $"no clip named '{cname}'"); continue; }
            tree.AddChild(clip, threshold);
        }
        return tree;
    }

    /// <summary>
    /// Null means no such parameter. Callers that need a float compare with Float directly, and
    /// null fails that test.
    /// </summary>
    static AnimatorControllerParameterType? ParamType(AnimatorController c, string name)
    {
        foreach (var p in c.parameters) if (p.name == name) return p.type;
        return null;
    }

    /// <summary>
    /// Gives null only when the target is missing or unknown, since a transition needs a
    /// destination. Other faults are reported and reading continues.
    /// </summary>
    static AnimatorStateTransition? ReadTransition(AssetFileReader r, AnimatorController ctrl, AnimatorControllerLayer layer, DataMap m, bool fromAny)
    {
        // canTransitionToSelf is accepted just for transitions from any state, where the current
        // state may also be the target.
        if (fromAny) r.CheckKeys(m, "a transition", "to", "when", "exitTime", "duration", "offset", "canTransitionToSelf");
        else r.CheckKeys(m, "a transition", "to", "when", "exitTime", "duration", "offset");
        var toNode = r.Required(m, "to", "a transition");
        var to = r.Text(toNode, "a transition's 'to'");
        if (to is null) return null;
        var dest = layer.FindState(to);
        // The search covers this layer alone, so a transition cannot lead into another layer.
        if (dest is null) { r.Error(toNode, $"layer '{layer.name}' has no state '{to}'"); return null; }
        var t = new AnimatorStateTransition { destinationState = dest };
        if (m.Get("exitTime") is { } en && r.Float(en, "exitTime", out var et))
        {
            if (et < 0) r.Error(en, "exitTime must not be negative");
            // Writing the key is what turns the exit time on, so exitTime: 0 differs from leaving
            // it out.
            t.hasExitTime = true; t.exitTime = et;
        }
        if (m.Get("duration") is { } dn && r.Float(dn, "duration", out var dur))
        {
            if (dur < 0) r.Error(dn, "duration must not be negative");
            t.duration = MathF.Max(0, dur);
        }
        if (m.Get("offset") is { } on && r.Float(on, "offset", out var off)) t.offset = off;
        if (m.Get("canTransitionToSelf") is { } cn && r.Bool(cn, "canTransitionToSelf", out var self)) t.canTransitionToSelf = self;
        var when = m.Get("when");
        // A single condition may stand as plain text; several are written as a list of texts.
        if (when is DataScalar ws && !ws.IsNull) ReadCondition(r, ctrl, ws, t);
        else if (r.List(when, "when") is { } conds)
            foreach (var c in conds.Items)
                if (c is DataScalar cs) ReadCondition(r, ctrl, cs, t);
                else r.Error(c, $"a condition is written as text (\"Attack\", \"!Attack\", \"Forward > 0.5\"), not {c.Describe()}");
        // Without either one, nothing in the file would say when to leave the state.
        if (!t.hasExitTime && when is null) r.Error(m, "a transition needs 'when' conditions or an 'exitTime'");
        return t;
    }

    /// <summary>
    /// Tries a comparison first and then a plain flag. It returns at the first problem, so a
    /// condition reports one error at most, and it adds to the transition only when all checks
    /// pass.
    /// </summary>
    static void ReadCondition(AssetFileReader r, AnimatorController ctrl, DataScalar node, AnimatorStateTransition t)
    {
        var text = node.Value.Trim();
        // ">=" and "<=" are not supported: "Count >= 3" splits at ">" and leaves "= 3", which is
        // reported as not a number.
        string[] ops = { "==", "!=", ">", "<" };
        foreach (var op in ops)
        {
            int i = text.IndexOf(op, StringComparison.Ordinal);
            // Below 0 the operator is absent, and at 0 no name stands before it. Text such as ">
            // 0.5" thus falls through to the flag check and is reported as an unknown parameter.
            if (i <= 0) continue;
            var pname = text[..i].Trim();
            var rhs = text[(i + op.Length)..].Trim();
            var type = ParamType(ctrl, pname);
            if (type is null) { r.Error(node, $"condition '{text}': no parameter '{pname}'"); return; }
            // The invariant culture makes "0.5" read the same on any machine. "NaN" and "Infinity"
            // can parse, so the finite test is needed to refuse them.
            if (!float.TryParse(rhs, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v)) { r.Error(node, $"condition '{text}': '{rhs}' is not a number"); return; }
            var mode = op switch { "==" => AnimatorConditionMode.Equals, "!=" => AnimatorConditionMode.NotEqual, ">" => AnimatorConditionMode.Greater, _ => AnimatorConditionMode.Less };
            if (type is not (AnimatorControllerParameterType.Float or AnimatorControllerParameterType.Int)) { r.Error(node, $"condition '{text}': '{pname}' is a {type.Value.ToString().ToLowerInvariant()}; compare numbers only"); return; }
            // The `or` belongs to the pattern, so this reads as (== or !=) and Float. Exact
            // equality suits an int; a float that changes gradually may never hit the value.
            if (op is "==" or "!=" && type == AnimatorControllerParameterType.Float) { r.Error(node, $"condition '{text}': a float is compared with > or <"); return; }
            // "Forward > 0.5" arrives here as Greater, 0.5 and "Forward".
            t.AddCondition(mode, v, pname);
            return;
        }
        bool not = text.StartsWith('!');
        // "!Attack" and "! Attack" both give the name "Attack".
        var name = not ? text[1..].Trim() : text;
        var pt = ParamType(ctrl, name);
        if (pt is null) { r.Error(node, $"condition '{text}': no parameter '{name}'"); return; }
        // A number has no true or false of its own, so it must be written as a comparison.
        if (pt is not (AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger)) { r.Error(node, $"condition '{text}': '{name}' is a {pt.Value.ToString().ToLowerInvariant()}; write '{name} > value'"); return; }
        if (not && pt == AnimatorControllerParameterType.Trigger) { r.Error(node, $"condition '{text}': a trigger cannot be tested for not being set"); return; }
        // The 0 only fills the threshold argument; a flag condition has no number to compare with.
        t.AddCondition(not ? AnimatorConditionMode.IfNot : AnimatorConditionMode.If, 0, name);
    }
}
