// A cutscene: tracks that switch objects on and off, move them (cameras), raise signals and
// show captions over time. Timelines come from content files (content/timelines/*.timeline.yaml)
// or are built in code; a PlayableDirector plays one on the scene's objects.
namespace Compline.Engine;

public sealed class TimelineAsset : ISharedAsset
{
    public string name;
    public readonly List<TimelineTrack> tracks = new();
    /// <summary>A set length in seconds; 0 means "up to the end of the last clip or marker".</summary>
    public double fixedDuration;

    public TimelineAsset(string name = "timeline") => this.name = name;

    public double duration
    {
        get
        {
            if (fixedDuration > 0) return fixedDuration;
            double d = 0;
            foreach (var t in tracks) d = Math.Max(d, t.End);
            return d;
        }
    }

    public T AddTrack<T>(T track) where T : TimelineTrack
    {
        tracks.Add(track);
        return track;
    }

    public override string ToString() => name;
}
