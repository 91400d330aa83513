namespace Compline.Engine;

/// <summary>A caption change: the text now shown by a timeline's caption track ("" when a caption ends).</summary>
public sealed class CaptionCue
{
    public PlayableDirector director { get; }
    public string track { get; }
    public string text { get; }
    public double start { get; }
    public double end { get; }

    internal CaptionCue(PlayableDirector director, string track, string text, double start, double end)
    {
        this.director = director; this.track = track; this.text = text; this.start = start; this.end = end;
    }
}
