namespace Compline.Engine;

/// <summary>Keeps its object active during its clips and inactive between them.</summary>
public sealed class ActivationTrack : TimelineTrack
{
    public readonly List<TimelineClip> clips = new();
    public PostPlaybackState postPlaybackState = PostPlaybackState.Revert;

    public ActivationTrack AddClip(double start, double duration)
    {
        clips.Add(new TimelineClip { start = start, duration = duration });
        return this;
    }

    public override double End => Latest(clips, static c => c.end);
}
