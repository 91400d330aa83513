namespace Compline.Engine;

/// <summary>Named moments that raise the director's reactions when playback passes them.</summary>
public sealed class SignalTrack : TimelineTrack
{
    public readonly List<SignalMarker> markers = new();

    public SignalTrack AddMarker(double time, string name)
    {
        markers.Add(new SignalMarker { time = time, name = name });
        markers.Sort(static (a, b) => a.time.CompareTo(b.time));
        return this;
    }

    public override double End => Latest(markers, static m => m.time);

    internal override bool NeedsBinding => false;
}
