// Legacy named clips on an object: play one by name (or the default `clip`), once, looped,
// ping-pong or held at its end. Playing a clip stops the others; playing the one already
// playing does not restart it. A clip that plays once ends on its last pose (a door that
// opened stays open) and stops. Plays the default clip when enabled if playAutomatically.
namespace Compline.Engine;

/// <summary>
/// Keeps one playback state per clip name and turns the playing ones into values on the object's
/// hierarchy. The states are built lazily from `clip` and `clips` by EnsureStates, which the name
/// lookups and Evaluate run first, so clips added to the list later are picked up. Play, Stop and
/// Rewind change just the states; the object moves when Evaluate or Sample reaches Pose. Evaluate
/// goes in a fixed order: advance time and fire events, write the pose, then stop finished clips.
/// AnimatedProperties and the bound clips are made on first use and shared by later poses.
/// </summary>
public sealed class Animation : Component
{
    /// <summary>The default clip.</summary>
    public AnimationClip? clip;
    public List<AnimationClip> clips = new();
    public bool playAutomatically = true;
    /// <summary>Overrides every clip's own wrap mode unless Default.</summary>
    public WrapMode wrapMode = WrapMode.Default;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    public List<AnimationEventHandler> eventHandlers = new();

    public event Action<AnimationEvent>? EventFired;

    /// <summary>
    /// The name is the key: a state is added only when its name is free or after the old one was
    /// removed. List order is also the layer order in Pose.
    /// </summary>
    readonly List<AnimationState> _states = new();
    AnimatedProperties? _props;
    readonly Dictionary<AnimationClip, BoundClip> _bound = new();
    AnimationSystem? _system;
    readonly HashSet<string> _warned = new();

    protected internal override void OnEnable()
    {
        // Kept in a field so OnDisable leaves the same system that was joined here, whatever
        // Runtime.Current is by then.
        _system = AnimationSystem.Of(Runtime.Current);
        _system.Add(this);
        // Disabling leaves the states as they were, so a clip that was playing goes on from its
        // old time instead of being replaced by the default clip.
        if (playAutomatically && clip is not null && !isPlaying) Play();
    }

    protected internal override void OnDisable() => _system?.Remove(this);

    void EnsureStates()
    {
        if (clip is not null) EnsureState(clip);
        for (int i = 0; i < clips.Count; i++) if (clips[i] is { } c) EnsureState(c);
    }

    void EnsureState(AnimationClip c)
    {
        for (int i = 0; i < _states.Count; i++) if (ReferenceEquals(_states[i].clip, c) && _states[i].name == c.name) return;
        // When two different clips share a name, the first one met keeps it and the other gets no
        // state; `clip` is looked at before `clips`.
        if (Find(c.name) is null) _states.Add(new AnimationState(c.name, c));
    }

    AnimationState? Find(string name)
    {
        for (int i = 0; i < _states.Count; i++) if (_states[i].name == name) return _states[i];
        return null;
    }

    public AnimationState? this[string name] { get { EnsureStates(); return Find(name); } }

    public int GetClipCount() { EnsureStates(); return _states.Count; }

    public AnimationClip? GetClip(string name) => this[name]?.clip;

    /// <summary>Adds a clip under a name of its own.</summary>
    public void AddClip(AnimationClip clip, string newName)
    {
        EnsureStates();
        var old = Find(newName);
        if (old is not null) _states.Remove(old);
        _states.Add(new AnimationState(newName, clip));
    }

    public void RemoveClip(string name)
    {
        EnsureStates();
        var s = Find(name);
        if (s is not null) _states.Remove(s);
    }

    public bool isPlaying
    {
        get
        {
            for (int i = 0; i < _states.Count; i++) if (_states[i].enabled) return true;
            return false;
        }
    }

    public bool IsPlaying(string name) => this[name]?.enabled ?? false;

    /// <summary>Plays the default clip.</summary>
    public bool Play()
    {
        if (clip is null) { WarnOnce("has no default clip to play"); return false; }
        return Play(clip.name);
    }

    public bool Play(string animation)
    {
        EnsureStates();
        var s = Find(animation);
        if (s is null) { WarnOnce($"the animation state '{animation}' could not be played because it couldn't be found"); return false; }
        // A stopped clip goes back to time 0, so it starts from the beginning when played again.
        foreach (var o in _states) if (!ReferenceEquals(o, s) && o.enabled) { o.enabled = false; o.time = 0; }
        // Fresh tells the event dispatch that this is the first step since the start, when the
        // previous time of 0 has not been passed yet.
        if (!s.enabled) { s.time = 0; s.enabled = true; s.Fresh = true; }
        return true;
    }

    public void Stop()
    {
        // Writes nothing to the object, which keeps the pose last applied.
        foreach (var s in _states) { s.enabled = false; s.time = 0; }
    }

    public void Stop(string name)
    {
        var s = this[name];
        if (s is not null) { s.enabled = false; s.time = 0; }
    }

    public void Rewind() { foreach (var s in _states) s.time = 0; }

    public void Rewind(string name) { var s = this[name]; if (s is not null) s.time = 0; }

    /// <summary>Applies the playing clips' current pose now.</summary>
    public void Sample() => Pose();

    WrapMode EffectiveWrap(AnimationState s)
    {
        // The state's own mode wins, then the component's, then the clip's; Default at all three
        // levels means Once.
        if (s.wrapMode != WrapMode.Default) return s.wrapMode;
        if (wrapMode != WrapMode.Default) return wrapMode;
        return s.clip.wrapMode == WrapMode.Default ? WrapMode.Once : s.clip.wrapMode;
    }

    BoundClip Bind(AnimationClip c)
    {
        // Must exist before the first BoundClip, since each one is built against this same
        // instance.
        _props ??= new AnimatedProperties(gameObject);
        if (!_bound.TryGetValue(c, out var bc)) _bound[c] = bc = new BoundClip(c, _props);
        return bc;
    }

    internal void Evaluate(float dt)
    {
        EnsureStates();
        // Indexed loops, because an event handler may call AddClip or RemoveClip, and changing the
        // list would make a foreach throw.
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.enabled) continue;
            float prev = s.time;
            s.time += dt * s.speed;
            var wrap = EffectiveWrap(s);
            // Time that ran backwards, from a negative speed, fires no events.
            if (s.time >= prev)
                AnimationEventDispatch.Fire(this, Bind(s.clip), wrap, prev, s.time, s.Fresh, eventHandlers, EventFired);
            s.Fresh = false;
            // A handler may have destroyed this component; going on would pose an object that is
            // gone.
            if (IsDestroyed) return;
        }
        Pose();
        // Once: the last pose was written above; now the clip stops and rewinds.
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            // Must follow Pose, which skips disabled states. With length 1, time 0.95 and dt 0.1,
            // time becomes 1.05, the pose is taken at 1, and then the clip stops at time 0.
            // ClampForever stays enabled and keeps writing its end pose.
            if (s.enabled && s.time >= s.clip.length && EffectiveWrap(s) is WrapMode.Once) { s.enabled = false; s.time = 0; }
        }
    }

    void Pose()
    {
        bool any = false;
        for (int i = 0; i < _states.Count; i++) if (_states[i].enabled) { any = true; break; }
        // With nothing playing, no frame is begun and the object is left alone.
        if (!any) return;
        _props ??= new AnimatedProperties(gameObject);
        _props.BeginFrame();
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.enabled) continue;
            var bc = Bind(s.clip);
            float len = s.clip.length;
            var wrap = EffectiveWrap(s);
            // Floor keeps a loop in range for negative time too: with length 2, time 5 gives 1 and
            // time -0.5 gives 1.5. The length check avoids dividing by zero.
            float t = wrap switch
            {
                WrapMode.Loop => len > 0 ? s.time - MathF.Floor(s.time / len) * len : 0,
                WrapMode.PingPong => len > 0 ? (float)Animator.PingPong(s.time, len) : 0,
                _ => Math.Clamp(s.time, 0, len),
            };
            _props.BeginLayer();
            _props.AddClip(bc, t, 1f);
            _props.EndLayer(Mathf.Clamp01(s.weight));
        }
        _props.Apply();
    }

    void WarnOnce(string text)
    {
        // Add returns false for a text already seen, so a Play that fails on each frame logs once
        // per component.
        if (_warned.Add(text)) Log.Warning($"Animation on {transform.Path}: {text}");
    }
}
