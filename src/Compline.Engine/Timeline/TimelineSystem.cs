// Advances the playing directors once a frame, after LateUpdate and after animators, so a
// timeline's animation tracks have the last word on what they animate.
namespace Compline.Engine;

public sealed class TimelineSystem : IEngineSystem
{
    readonly List<PlayableDirector> _directors = new();
    PlayableDirector[] _snapshot = new PlayableDirector[8];

    public int Order => SystemOrder.Timelines;

    public static TimelineSystem Of(Runtime rt) => rt.GetOrAddSystem(static r => new TimelineSystem());

    /// <summary>Any director's caption changed (text widgets subscribe here without knowing the director).</summary>
    public event Action<CaptionCue>? TimelineCaption;

    internal void Add(PlayableDirector d) { if (!_directors.Contains(d)) _directors.Add(d); }
    internal void Remove(PlayableDirector d) => _directors.Remove(d);

    internal void Announce(CaptionCue cue)
    {
        try { TimelineCaption?.Invoke(cue); } catch (Exception e) { Log.Exception(e, "TimelineCaption listener"); }
    }

    public void OnLateUpdate()
    {
        int n = _directors.Count;
        if (n == 0) return;
        if (_snapshot.Length < n) _snapshot = new PlayableDirector[n * 2];
        _directors.CopyTo(_snapshot);
        double scaled = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        for (int i = 0; i < n; i++)
        {
            var d = _snapshot[i];
            _snapshot[i] = null!;
            if (!d.isActiveAndEnabled || d.state != PlayState.Playing) continue;
            try { d.Step(d.timeUpdateMode == DirectorUpdateMode.UnscaledGameTime ? unscaled : scaled); }
            catch (Exception e) { Log.Exception(e, $"{d.DebugPath}.Step"); }
        }
    }

    public void OnShutdown() => _directors.Clear();
}
