// The animator's layers: which state each is in, how far through it, the transition in
// progress, and the frame's evaluation (transitions → advance → events → blend → write).
namespace Compline.Engine;

public sealed partial class Animator
{
    /// <summary>
    /// Progress of one layer, changed in place through refs, since changes to a copy would be lost.
    /// Nt is not wrapped: 2.25 is a quarter through the third pass. The Next fields, Elapsed and
    /// Duration only count while Next is set.
    /// </summary>
    struct LayerRun
    {
        public AnimatorControllerLayer Layer;
        public float Weight;
        public AnimatorState? State, Next;
        // Normalised time this frame and the frame before (for exit times and events).
        public double Nt, PrevNt, NextNt, NextPrevNt;
        /// <summary>
        /// Marks a state that has not advanced yet, so that events lying exactly on its start time
        /// fire.
        /// </summary>
        public bool Fresh, NextFresh;
        public float Elapsed, Duration;
    }

    LayerRun[] _layers = Array.Empty<LayerRun>();
    /// <summary>
    /// Shared scratch space that BlendWeights overwrites for each blend tree; children beyond the
    /// first 32 get no weight.
    /// </summary>
    readonly float[] _blend = new float[32];

    void InitLayers(AnimatorController ctrl)
    {
        _layers = new LayerRun[ctrl.layers.Count];
        for (int i = 0; i < _layers.Length; i++)
        {
            var l = ctrl.layers[i];
            _layers[i] = new LayerRun { Layer = l, Weight = i == 0 ? 1f : Mathf.Clamp01(l.defaultWeight), State = l.defaultState, Fresh = true };
        }
    }

    bool LayerOk(int layer)
    {
        if (!Ready()) return false;
        // The unsigned cast turns a negative index into a huge one, so a single comparison rejects
        // both ends.
        if ((uint)layer < (uint)_layers.Length) return true;
        WarnOnce($"layer {layer} does not exist ({_layers.Length} layers)");
        return false;
    }

    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (LayerOk(layerIndex)) _layers[layerIndex].Weight = layerIndex == 0 ? 1f : Mathf.Clamp01(weight);
    }

    public float GetLayerWeight(int layerIndex) => LayerOk(layerIndex) ? _layers[layerIndex].Weight : 0f;

    public int GetLayerIndex(string layerName)
    {
        if (!EnsureInit()) return -1;
        for (int i = 0; i < _layers.Length; i++) if (_layers[i].Layer.name == layerName) return i;
        return -1;
    }

    public string GetLayerName(int layerIndex) => LayerOk(layerIndex) ? _layers[layerIndex].Layer.name : "";

    (int layer, AnimatorState? state) FindState(string stateName, int layer)
    {
        // A name may carry its layer as a prefix: in layer Arms, "Arms.Wave" is looked up as
        // "Wave", while other layers are asked for the full text. With layer -1 the first layer
        // that has the state wins.
        int dot = stateName.IndexOf('.');
        for (int i = 0; i < _layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var l = _layers[i].Layer;
            var name = stateName;
            if (dot > 0 && stateName.StartsWith(l.name + ".", StringComparison.Ordinal)) name = stateName[(l.name.Length + 1)..];
            var s = l.FindState(name);
            if (s is not null) return (i, s);
        }
        return (-1, null);
    }

    /// <summary>Jumps to a state at once (at a normalised time).</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (!Ready()) return;
        var (li, s) = FindState(stateName, layer);
        if (s is null) { WarnOnce($"state '{stateName}' could not be found"); return; }
        ref var L = ref _layers[li];
        L.State = s; L.Next = null;
        // A NaN or infinite start becomes 0, since it would spoil later time sums. Setting both
        // times equal keeps the jump itself from counting as played time.
        L.Nt = L.PrevNt = float.IsFinite(normalizedTime) ? normalizedTime : 0;
        L.Fresh = true;
    }

    /// <summary>Blends into a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, int layer = -1, float normalizedTime = 0f)
    {
        if (!Ready()) return;
        var (li, s) = FindState(stateName, layer);
        if (s is null) { WarnOnce($"state '{stateName}' could not be found"); return; }
        Begin(ref _layers[li], s, duration, normalizedTime);
    }

    public bool IsInTransition(int layerIndex) => LayerOk(layerIndex) && _layers[layerIndex].Next is not null;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (!LayerOk(layerIndex)) return default;
        ref var L = ref _layers[layerIndex];
        return Info(L, L.State, L.Nt);
    }

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        if (!LayerOk(layerIndex)) return default;
        ref var L = ref _layers[layerIndex];
        return L.Next is null ? default : Info(L, L.Next, L.NextNt);
    }

    AnimatorStateInfo Info(in LayerRun L, AnimatorState? s, double nt)
    {
        if (s is null) return new AnimatorStateInfo("", L.Layer.name, "", 0, 0, 0, false);
        var w = BlendWeights(s);
        return new AnimatorStateInfo(s.name, L.Layer.name, s.tag, (float)nt, s.LengthFor(w), StateSpeed(s), s.Loops);
    }

    Span<float> BlendWeights(AnimatorState s)
    {
        var bt = s.blendTree;
        if (bt is null) return Span<float>.Empty;
        var w = _blend.AsSpan(0, Math.Min(bt.children.Count, _blend.Length));
        bt.Weights(ParamValue(bt.blendParameter), w);
        return w;
    }

    float StateSpeed(AnimatorState s) => s.speed * speed * (s.speedParameter.Length > 0 ? ParamValue(s.speedParameter) : 1f);

    void Begin(ref LayerRun L, AnimatorState dest, float duration, float offset)
    {
        // With no time to blend or nothing to blend from, the state is entered directly. Otherwise
        // the current state stays in State and keeps playing until Elapsed reaches Duration.
        if (duration <= 0f || L.State is null)
        {
            L.State = dest; L.Next = null;
            L.Nt = L.PrevNt = offset;
            L.Fresh = true;
            return;
        }
        L.Next = dest;
        L.NextNt = L.NextPrevNt = offset;
        L.NextFresh = true;
        L.Elapsed = 0; L.Duration = duration;
    }

    bool Passes(in LayerRun L, AnimatorStateTransition t)
    {
        if (t.destinationState is null) return false;
        if (t.hasExitTime)
        {
            var s = L.State;
            // In a looping state an exit time below 1 comes round once per loop: for 0.75, moving
            // from 1.70 to 1.80 lifts the floor from 0 to 1 and passes for that step only. In
            // other cases the test stays true once the time is reached.
            bool reached = s is not null && s.Loops && t.exitTime < 1f
                ? Math.Floor(L.Nt - t.exitTime) > Math.Floor(L.PrevNt - t.exitTime)
                : L.Nt >= t.exitTime;
            if (!reached) return false;
        }
        foreach (var c in t.conditions) if (!ConditionHolds(c)) return false;
        return true;
    }

    void CheckTransitions(ref LayerRun L)
    {
        // Any-state transitions come before the state's own, and in each list the first that
        // passes wins, so list order is priority. Exit times are judged on the previous frame's
        // step, since Advance runs after this.
        foreach (var t in L.Layer.anyStateTransitions)
        {
            if (ReferenceEquals(t.destinationState, L.State) && !t.canTransitionToSelf) continue;
            if (!Passes(L, t)) continue;
            ConsumeTriggers(t);
            Begin(ref L, t.destinationState!, t.duration, t.offset);
            return;
        }
        if (L.State is null) return;
        foreach (var t in L.State.transitions)
        {
            if (!Passes(L, t)) continue;
            ConsumeTriggers(t);
            Begin(ref L, t.destinationState!, t.duration, t.offset);
            return;
        }
    }

    /// <summary>One frame: transitions, time, events, pose.</summary>
    internal void Evaluate(float dt)
    {
        if (!EnsureInit()) return;
        var props = _props!;
        props.BeginFrame();
        for (int li = 0; li < _layers.Length; li++)
        {
            ref var L = ref _layers[li];
            // A running transition keeps conditions from starting another, though Play and
            // CrossFade can still replace it.
            if (L.Next is null) CheckTransitions(ref L);
            if (L.State is not null) Advance(L.State, ref L.Nt, ref L.PrevNt, ref L.Fresh, dt);
            if (L.Next is not null)
            {
                Advance(L.Next, ref L.NextNt, ref L.NextPrevNt, ref L.NextFresh, dt);
                L.Elapsed += dt;
                if (L.Elapsed >= L.Duration)
                {
                    // Next has already advanced this frame, so its times move over as they are.
                    // Fresh must be false, or an event exactly at the current time could fire
                    // twice.
                    L.State = L.Next; L.Nt = L.NextNt; L.PrevNt = L.NextPrevNt; L.Fresh = false;
                    L.Next = null;
                }
            }
            // Event receivers run inside Advance and may destroy this animator or change its
            // controller. The layers and properties in hand then no longer apply, so the frame
            // ends without writing a pose.
            if (IsDestroyed || !ReferenceEquals(_bound, runtimeAnimatorController)) return;
            float w = li == 0 ? 1f : L.Weight;
            // A layer at weight 0 has still advanced and fired its events; only its pose is left
            // out.
            if (w <= 0f) continue;
            props.BeginLayer();
            // A transition of 0.25 seconds that is 0.1 seconds in gives 0.4, so the old state
            // weighs 0.6 and the new one 0.4.
            float f = L.Next is null ? 0f : Mathf.Clamp01(L.Elapsed / MathF.Max(L.Duration, 1e-6f));
            if (L.State is not null) AddState(L.State, L.Nt, 1f - f);
            if (L.Next is not null) AddState(L.Next, L.NextNt, f);
            props.EndLayer(w);
        }
        props.Apply();
    }

    void Advance(AnimatorState s, ref double nt, ref double prev, ref bool fresh, float dt)
    {
        var w = BlendWeights(s);
        float len = s.LengthFor(w);
        prev = nt;
        // Seconds become a share of the state's length: 0.1 seconds at speed 1 in a state 2
        // seconds long adds 0.05. Backward play stops at 0.
        nt = Math.Max(0, nt + dt * StateSpeed(s) / len);
        if (s.motion is not null) FireEvents(s.motion, prev, nt, fresh);
        else if (s.blendTree is not null)
            for (int i = 0; i < w.Length; i++)
                if (w[i] > 0 && s.blendTree.children[i].clip is { } clip) FireEvents(clip, prev, nt, fresh);
        fresh = false;
    }

    void FireEvents(AnimationClip clip, double prevNt, double nt, bool fresh)
    {
        if (clip.events.Count == 0 || nt < prevNt) return;
        double len = clip.length;
        // The step is converted to the clip's own seconds: from 0.4 to 0.5 normalised, a clip of
        // length 1 gets 0.4 to 0.5 and one of length 2 gets 0.8 to 1.
        AnimationEventDispatch.Fire(this, Bind(clip), clip.wrapMode, prevNt * len, nt * len, fresh, eventHandlers, EventFired);
    }

    void AddState(AnimatorState s, double nt, float weight)
    {
        if (weight <= 0f) return;
        if (s.motion is not null) { _props!.AddClip(Bind(s.motion), ClipTime(s.motion, nt), weight); return; }
        var bt = s.blendTree;
        if (bt is null) return;
        // Worked out again because another state may have overwritten _blend since Advance.
        var w = BlendWeights(s);
        for (int i = 0; i < w.Length; i++)
            if (w[i] > 0 && bt.children[i].clip is { } clip) _props!.AddClip(Bind(clip), ClipTime(clip, nt * bt.children[i].timeScale), weight * w[i]);
    }

    internal static float ClipTime(AnimationClip clip, double nt)
    {
        float len = clip.length;
        if (len <= 0) return 0;
        double t = nt * len;
        // With length 2, a looping clip at 2.5 seconds samples 0.5, and at exactly 2 it samples 0,
        // not the end. Modes other than Loop and PingPong hold the last pose.
        return clip.wrapMode switch
        {
            WrapMode.Loop => (float)(t - Math.Floor(t / len) * len),
            WrapMode.PingPong => (float)PingPong(t, len),
            _ => (float)Math.Clamp(t, 0, len),
        };
    }

    internal static double PingPong(double t, double len)
    {
        // With length 2 the cycle is 4: time 3 is one second into the way back and gives 1, and
        // time 5 wraps round to 1.
        double m = t - Math.Floor(t / (2 * len)) * 2 * len;
        return m <= len ? m : 2 * len - m;
    }
}
