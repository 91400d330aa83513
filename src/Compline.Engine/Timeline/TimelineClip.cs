namespace Compline.Engine;

/// <summary>A stretch of a track: from start for duration seconds; on an animation track it plays a clip from clipIn.</summary>
public sealed class TimelineClip
{
    public double start;
    public double duration;
    public AnimationClip? animationClip;
    /// <summary>Seconds into the animation clip at the clip's start.</summary>
    public double clipIn;
    public double timeScale = 1;

    public double end => start + duration;

    /// <summary>Whether time t falls in the clip (its end counts while the timeline holds its last frame).</summary>
    internal bool Contains(double t, double timelineEnd)
        => t >= start && (t < end || (t >= timelineEnd - 1e-9 && end >= timelineEnd - 1e-9));
}
