// Plays an AnimatorController on its object's hierarchy: parameters (bool, trigger, float,
// int), layers with weights (layer 0 always full), states whose clips or blend trees animate
// properties, and transitions taken when their conditions hold. It evaluates once a frame
// after LateUpdate (scaled time, or unscaled with updateMode), so parameters set in Update or
// routines show the same frame. Clip events raise the matching eventHandlers, the calls
// written with the event, a message to this object's components and EventFired.
namespace Compline.Engine;

public sealed partial class Animator : Component
{
    public AnimatorController? runtimeAnimatorController;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    /// <summary>Playback speed of every layer.</summary>
    public float speed = 1f;
    public List<AnimationEventHandler> eventHandlers = new();
    /// <summary>Off: switching the animator or its object off returns it to its default states and parameter values (a re-spawned character starts afresh).</summary>
    public bool keepAnimatorStateOnDisable;

    /// <summary>Every clip event that fires on this animator.</summary>
    public event Action<AnimationEvent>? EventFired;

    AnimatorController? _bound;
    AnimatedProperties? _props;
    readonly Dictionary<AnimationClip, BoundClip> _clips = new();
    AnimationSystem? _system;
    bool _warnedNoController;
    readonly HashSet<string> _warned = new();

    protected internal override void OnEnable()
    {
        _system = AnimationSystem.Of(Runtime.Current);
        _system.Add(this);
    }

    protected internal override void OnDisable()
    {
        _system?.Remove(this);
        if (!keepAnimatorStateOnDisable && _bound is not null)
        {
            InitParameters(_bound, null);
            InitLayers(_bound);
        }
    }

    public bool isInitialized => _bound is not null && ReferenceEquals(_bound, runtimeAnimatorController);

    public int layerCount { get { EnsureInit(); return _layers.Length; } }

    public bool hasBoundPlayables => isInitialized;

    /// <summary>Binds the controller's clips to the hierarchy again and takes the current pose as the rest pose.</summary>
    public void Rebind()
    {
        _bound = null;
        EnsureInit();
    }

    bool EnsureInit()
    {
        var ctrl = runtimeAnimatorController;
        if (ctrl is null)
        {
            if (_bound is not null) { _bound = null; _layers = Array.Empty<LayerRun>(); }
            return false;
        }
        if (ReferenceEquals(ctrl, _bound)) return true;
        var keep = _bound is null ? null : SaveParameters();
        _bound = ctrl;
        _props = new AnimatedProperties(gameObject);
        _clips.Clear();
        foreach (var clip in ctrl.animationClips) _clips[clip] = new BoundClip(clip, _props);
        InitParameters(ctrl, keep);
        InitLayers(ctrl);
        return true;
    }

    internal BoundClip Bind(AnimationClip clip)
    {
        if (!_clips.TryGetValue(clip, out var bc)) _clips[clip] = bc = new BoundClip(clip, _props!);
        return bc;
    }

    void WarnOnce(string text)
    {
        if (_warned.Add(text)) Log.Warning($"Animator on {transform.Path}: {text}");
    }

    bool Ready()
    {
        if (EnsureInit()) return true;
        if (!_warnedNoController) { _warnedNoController = true; Log.Warning($"Animator on {transform.Path} has no controller"); }
        return false;
    }

    /// <summary>A stable hash of a parameter or state name.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            int h = (int)2166136261;
            foreach (char c in name) h = (h ^ c) * 16777619;
            return h;
        }
    }
}
