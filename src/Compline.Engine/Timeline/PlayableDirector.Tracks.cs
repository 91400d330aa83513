// The director's playing graph: each track bound to its object, and the per-frame step that
// fires the signals passed and applies activation, animation and captions at the new time.
namespace Compline.Engine;

public sealed partial class PlayableDirector
{
    /// <summary>
    /// What one director knows about a track while its graph lives. It is kept here and not on the
    /// track, so playing a timeline writes nothing into the asset.
    /// </summary>
    sealed class TrackRun
    {
        public required TimelineTrack Track;
        public GameObject? Target;
        public bool OriginalActive;
        public AnimatedProperties? Props;
        /// <summary>
        /// Matches the animation track's clips by index, with null where a clip has no animation.
        /// ApplyState uses one index for both, so the track's list must keep its order and size
        /// while the graph lives.
        /// </summary>
        public BoundClip?[]? Clips;
        /// <summary>
        /// The caption last announced, or null when none is showing.
        /// </summary>
        public CaptionClip? Caption;
    }

    /// <summary>
    /// Also serves as a version mark: code that calls out to listeners compares this reference
    /// afterwards to learn whether the graph was dropped or rebuilt meanwhile.
    /// </summary>
    TrackRun[]? _graph;
    TimelineAsset? _graphAsset;

    /// <summary>
    /// Needs playableAsset to be set; callers check it first.
    /// </summary>
    void BuildGraph()
    {
        // Must come before the targets are read: it puts Revert objects back, so OriginalActive
        // below records their state from before playback and not what the timeline set.
        if (_graph is not null) Teardown();
        var asset = playableAsset!;
        _graphAsset = asset;
        var runs = new TrackRun[asset.tracks.Count];
        for (int i = 0; i < runs.Length; i++)
        {
            var track = asset.tracks[i];
            var run = new TrackRun { Track = track };
            if (track.NeedsBinding)
            {
                // A live binding wins over the path; a binding whose target was destroyed counts
                // as none, so the path is tried next.
                run.Target = GetGenericBinding(track.name) ?? (track.bindingPath.Length > 0 ? ScenePaths.Resolve(gameObject, track.bindingPath) : null);
                if (run.Target is null)
                    WarnOnce($"timeline '{asset.name}': track '{track.name}' is bound to nothing{(track.bindingPath.Length > 0 ? $" ('{track.bindingPath}' not found)" : "")}");
                else
                {
                    run.OriginalActive = run.Target.activeSelf;
                    if (track is AnimationTrack at)
                    {
                        run.Props = new AnimatedProperties(run.Target);
                        run.Clips = new BoundClip?[at.clips.Count];
                        for (int k = 0; k < at.clips.Count; k++)
                            if (at.clips[k].animationClip is { } clip) run.Clips[k] = new BoundClip(clip, run.Props);
                    }
                }
            }
            runs[i] = run;
        }
        _graph = runs;
    }

    // Post-playback states and cleared captions; the graph is dropped.
    void Teardown()
    {
        var graph = _graph;
        // Cleared before any object or listener is touched, so a callback that ends up here again
        // finds nothing to undo twice, and a loop still running over the old graph sees that it
        // changed.
        _graph = null;
        if (graph is null) return;
        foreach (var run in graph)
        {
            if (run.Track is ActivationTrack act && run.Target is { IsDestroyed: false } go && !act.muted)
            {
                // LeaveAsIs has no case, so the object keeps the state the last applied frame gave
                // it.
                switch (act.postPlaybackState)
                {
                    case PostPlaybackState.Active: go.SetActive(true); break;
                    case PostPlaybackState.Inactive: go.SetActive(false); break;
                    case PostPlaybackState.Revert: go.SetActive(run.OriginalActive); break;
                }
            }
            if (run.Caption is not null)
            {
                run.Caption = null;
                AnnounceCaption(run.Track.name, "", 0, 0);
            }
        }
    }

    /// <summary>One frame of playback (the timeline system calls it for playing directors).</summary>
    internal void Step(double dt)
    {
        if (state != PlayState.Playing || playableAsset is null) return;
        if (_graph is null || !ReferenceEquals(_graphAsset, playableAsset)) BuildGraph();
        double prev = _time;
        // After a start or a jump, a marker exactly at the current time has not fired yet, so the
        // first step includes it. Later steps leave it out, since the step before already covered
        // it.
        bool inclusive = _fresh || _jumped;
        _fresh = _jumped = false;
        double next = prev + Math.Max(0, dt);
        double d = Duration;
        if (next < d - 1e-9)
        {
            // Set before the signals fire, so a reaction that reads Time sees the new time and one
            // that sets it is not overwritten. After such a jump nothing is applied here; the next
            // step goes on from the new time.
            _time = next;
            FireSignals(prev, next, inclusive);
            if (state == PlayState.Playing && !_jumped) ApplyState(_time);
            return;
        }
        switch (extrapolationMode)
        {
            // The state stays Playing, so each later step applies the end again; its signal window
            // is then empty, and end markers do not fire twice.
            case DirectorWrapMode.Hold:
                _time = d;
                FireSignals(prev, d, inclusive);
                if (state == PlayState.Playing && !_jumped) ApplyState(d);
                break;
            // A timeline too short to loop falls to the default case and stops, which also keeps
            // the remainder below from dividing by zero.
            case DirectorWrapMode.Loop when d > 1e-6:
                FireSignals(prev, d, inclusive);
                if (state != PlayState.Playing || _jumped) return;
                // With a length of 10, going from 9.8 by 0.5 gives 10.3: markers after 9.8 up to
                // 10 fire, then those from 0 to 0.3. A step longer than the timeline keeps just
                // the remainder.
                next = (next - d) % d;
                _time = next;
                FireSignals(0, next, true);
                if (state == PlayState.Playing && !_jumped) ApplyState(_time);
                break;
            default:
                _time = d;
                FireSignals(prev, d, inclusive);
                if (state == PlayState.Playing && !_jumped) ApplyState(d);
                // Checked again because applying the last frame can run listeners that stop or
                // move the director.
                if (state == PlayState.Playing && !_jumped) Stop();
                break;
        }
    }

    /// <summary>
    /// Fires markers track by track, in list order within a track, so markers on different tracks
    /// are not ordered by time against each other.
    /// </summary>
    void FireSignals(double t0, double t1, bool inclusive)
    {
        var graph = _graph;
        if (graph is null) return;
        var asset = playableAsset;
        foreach (var run in graph)
        {
            if (run.Track is not SignalTrack st || st.muted) continue;
            var markers = st.markers;
            for (int i = 0; i < markers.Count; i++)
            {
                var m = markers[i];
                // The window leaves out t0 and includes t1: stepping 5.0 to 5.1 and then to 5.2
                // fires a marker at 5.1 once, in the first step.
                if (!((m.time > t0 || (inclusive && m.time >= t0)) && m.time <= t1)) continue;
                Raise(m.name);
                // A reaction may have stopped, restarted or skipped this director.
                if (!ReferenceEquals(_graph, graph) || !ReferenceEquals(asset, playableAsset) || state != PlayState.Playing || IsDestroyed) return;
            }
        }
    }

    /// <summary>
    /// Runs the matching reactions first, then signalRaised. Either one counts as handling the
    /// signal, so the warning comes only when there is no matching entry and no subscriber.
    /// </summary>
    void Raise(string signal)
    {
        bool any = false;
        foreach (var r in signalReactions)
        {
            if (r is null || r.signal != signal) continue;
            any = true;
            r.reaction?.Invoke();
        }
        if (signalRaised is not null)
        {
            any = true;
            try { signalRaised(this, signal); } catch (Exception e) { Log.Exception(e, $"{DebugPath}.signalRaised"); }
        }
        if (!any) WarnOnce($"signal '{signal}' has no reaction");
    }

    void ApplyState(double t)
    {
        var graph = _graph;
        if (graph is null) return;
        double d = Duration;
        foreach (var run in graph)
        {
            if (run.Track.muted) continue;
            switch (run.Track)
            {
                case ActivationTrack act when run.Target is { IsDestroyed: false } go:
                {
                    bool on = false;
                    // Passing the timeline's length lets a clip that reaches the end still count
                    // there: in a timeline of 10, a clip from 8 to 10 keeps its object on at time
                    // 10.
                    foreach (var c in act.clips) if (c.Contains(t, d)) { on = true; break; }
                    if (go.activeSelf != on) go.SetActive(on);
                    break;
                }
                case AnimationTrack anim when run.Target is { IsDestroyed: false } && run.Props is not null:
                {
                    int k = -1;
                    // Picks the last clip in the list that has started, which is the latest one
                    // because clips are sorted by start. Before the first clip k stays -1 and the
                    // object is left alone.
                    for (int i = 0; i < anim.clips.Count; i++) if (anim.clips[i].start <= t) k = i;
                    if (k < 0 || run.Clips![k] is not { } bc) break;
                    var tc = anim.clips[k];
                    // With start 2, duration 3, timeScale 2 and clipIn 0.5, time 4 gives 2 * 2 +
                    // 0.5 = 4.5; from time 5 on, the minimum holds it at 6.5.
                    double local = Math.Min(t - tc.start, tc.duration) * tc.timeScale + tc.clipIn;
                    run.Props.BeginFrame();
                    run.Props.BeginLayer();
                    run.Props.AddClip(bc, Animator.ClipTime(bc.Clip, bc.Clip.length > 0 ? local / bc.Clip.length : 0), 1f);
                    run.Props.EndLayer(1f);
                    run.Props.Apply();
                    break;
                }
                case CaptionTrack cap:
                {
                    var c = cap.ClipAt(t);
                    // Compared by reference, so a caption is announced once and not each frame,
                    // while two captions with equal text are still announced separately.
                    if (ReferenceEquals(c, run.Caption)) break;
                    // Stored before announcing, so if a listener stops the director, Teardown
                    // knows there is a caption to clear.
                    run.Caption = c;
                    AnnounceCaption(cap.name, c?.text ?? "", c?.start ?? t, c?.end ?? t);
                    break;
                }
            }
            // Switching an object or announcing a caption can run code that stops or rebinds this
            // director; the remaining runs then belong to a dropped graph.
            if (!ReferenceEquals(_graph, graph)) return;
        }
    }

    void AnnounceCaption(string track, string text, double start, double end)
    {
        var cue = new CaptionCue(this, track, text, start, end);
        try { TimelineCaption?.Invoke(cue); } catch (Exception e) { Log.Exception(e, $"{DebugPath}.TimelineCaption"); }
        _system?.Announce(cue);
        onCaption?.Invoke(text);
    }
}
