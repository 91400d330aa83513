/*
 * Keeps captions in the order they were added and finds the one covering a given time. Ranges are
 * half-open, so with captions 0 to 2 and 2 to 4, time 2 gives the second; where ranges overlap,
 * the earlier in the list wins.
 */
namespace Compline.Engine;

/// <summary>Lines of text at time ranges, announced through the director's TimelineCaption event and onCaption list.</summary>
public sealed class CaptionTrack : TimelineTrack
{
    public readonly List<CaptionClip> clips = new();

    public CaptionTrack AddCaption(double start, double end, string text)
    {
        clips.Add(new CaptionClip { start = start, end = end, text = text });
        return this;
    }

    public override double End => Latest(clips, static c => c.end);

    internal override bool NeedsBinding => false;

    internal string TextAt(double t)
    {
        foreach (var c in clips) if (t >= c.start && t < c.end) return c.text;
        return "";
    }

    internal CaptionClip? ClipAt(double t)
    {
        foreach (var c in clips) if (t >= c.start && t < c.end) return c;
        return null;
    }
}
