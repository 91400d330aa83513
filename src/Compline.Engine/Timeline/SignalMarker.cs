namespace Compline.Engine;

/// <summary>A named moment on a signal track; the director raises its reactions for that name when playback passes it.</summary>
public sealed class SignalMarker
{
    public double time;
    public string name = "";
}
