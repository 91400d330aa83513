// Plays a TimelineAsset on the scene: Play() starts it from its start (or resumes it when
// paused), Pause() holds it, Stop() ends it. While playing it advances once a frame after
// LateUpdate (and after animators) by scaled game time (or unscaled with timeUpdateMode) and
// applies its tracks. Setting Time jumps: the signals skipped over do not fire; those at or
// after the new time fire as playback passes them, so a skip to the end still raises the end
// signal. At the end it holds the last frame, loops, or stops (raising `stopped`), as
// extrapolationMode says.
namespace Compline.Engine;

public sealed partial class PlayableDirector : Component
{
    public TimelineAsset? playableAsset;
    public bool playOnAwake = true;
    public DirectorWrapMode extrapolationMode = DirectorWrapMode.None;
    public DirectorUpdateMode timeUpdateMode = DirectorUpdateMode.GameTime;
    /// <summary>Where playback starts, seconds.</summary>
    public double initialTime;
    public List<DirectorBinding> bindings = new();
    public List<SignalReaction> signalReactions = new();
    /// <summary>Raised with the caption text each time a caption track's line changes ("" when it ends).</summary>
    public EventList<string> onCaption = new();

    public event Action<PlayableDirector>? played;
    public event Action<PlayableDirector>? paused;
    public event Action<PlayableDirector>? stopped;
    /// <summary>Every signal as it fires (after the reactions).</summary>
    public event Action<PlayableDirector, string>? signalRaised;
    /// <summary>A caption track's line changed.</summary>
    public event Action<CaptionCue>? TimelineCaption;

    double _time;
    bool _fresh, _jumped, _playedOnAwake;
    TimelineSystem? _system;
    readonly HashSet<string> _warned = new();

    public PlayState state { get; private set; } = PlayState.Stopped;

    /// <summary>Seconds into the timeline. Setting it jumps there (see the type's notes).</summary>
    public double Time
    {
        get => _time;
        set
        {
            _time = double.IsFinite(value) ? Math.Max(0, value) : 0;
            _jumped = true;
        }
    }

    public double Duration => playableAsset?.duration ?? 0;

    protected internal override void OnEnable()
    {
        _system = TimelineSystem.Of(Runtime.Current);
        _system.Add(this);
        if (playOnAwake && !_playedOnAwake)
        {
            _playedOnAwake = true;
            if (playableAsset is not null) Play();
        }
    }

    protected internal override void OnDisable() => _system?.Remove(this);

    // Going away with its scene: nothing is reverted or announced (the objects go too).
    protected internal override void OnDestroy()
    {
        _graph = null;
        state = PlayState.Stopped;
    }

    /// <summary>Plays the timeline from its start, or resumes it when paused.</summary>
    public void Play()
    {
        if (state == PlayState.Paused) { state = PlayState.Playing; return; }
        if (state == PlayState.Playing) return;
        if (playableAsset is null) { WarnOnce("has no timeline to play"); return; }
        BuildGraph();
        _time = Math.Max(0, initialTime);
        _fresh = true; _jumped = false;
        state = PlayState.Playing;
        try { played?.Invoke(this); } catch (Exception e) { Log.Exception(e, $"{DebugPath}.played"); }
    }

    /// <summary>Plays <paramref name="asset"/> from its start, ending whatever played before.</summary>
    public void Play(TimelineAsset asset)
    {
        if (state != PlayState.Stopped) Teardown();
        state = PlayState.Stopped;
        playableAsset = asset;
        Play();
    }

    public void Pause()
    {
        if (state != PlayState.Playing) return;
        state = PlayState.Paused;
        try { paused?.Invoke(this); } catch (Exception e) { Log.Exception(e, $"{DebugPath}.paused"); }
    }

    public void Resume()
    {
        if (state == PlayState.Paused) state = PlayState.Playing;
    }

    /// <summary>Ends playback: activation tracks leave their objects as their post-playback state says, captions clear, time returns to the start.</summary>
    public void Stop()
    {
        if (state == PlayState.Stopped) return;
        Teardown();
        state = PlayState.Stopped;
        _time = Math.Max(0, initialTime);
        try { stopped?.Invoke(this); } catch (Exception e) { Log.Exception(e, $"{DebugPath}.stopped"); }
    }

    /// <summary>Applies the tracks at the current time without advancing (and without firing signals).</summary>
    public void Evaluate()
    {
        if (playableAsset is null) return;
        if (_graph is null || !ReferenceEquals(_graphAsset, playableAsset)) BuildGraph();
        ApplyState(_time);
    }

    /// <summary>Binds a track (by name) to an object, in place of its path.</summary>
    public void SetGenericBinding(string trackName, GameObject? target)
    {
        bindings.RemoveAll(b => b.track == trackName);
        if (target is not null) bindings.Add(new DirectorBinding { track = trackName, target = target });
        if (_graph is not null) BuildGraph();
    }

    public GameObject? GetGenericBinding(string trackName)
    {
        foreach (var b in bindings) if (b.track == trackName && b.target is not null && !b.target.IsDestroyed) return b.target;
        return null;
    }

    void WarnOnce(string text)
    {
        if (_warned.Add(text)) Log.Warning($"PlayableDirector on {transform.Path}: {text}");
    }
}
