namespace Compline.Engine;

/// <summary>Plays animation clips on its object at their times (camera moves); before its first clip it leaves the object alone, after a clip it holds the clip's end.</summary>
public sealed class AnimationTrack : TimelineTrack
{
    public readonly List<TimelineClip> clips = new();

    public AnimationTrack AddClip(double start, AnimationClip clip, double? duration = null)
    {
        clips.Add(new TimelineClip { start = start, animationClip = clip, duration = duration ?? clip.length });
        clips.Sort(static (a, b) => a.start.CompareTo(b.start));
        return this;
    }

    public override double End => Latest(clips, static c => c.end);
}
