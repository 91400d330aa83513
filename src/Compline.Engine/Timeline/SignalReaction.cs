namespace Compline.Engine;

/// <summary>Scene wiring: what a director does when a signal of this name plays.</summary>
[Serializable]
public sealed class SignalReaction
{
    public string signal = "";
    public EventList reaction = new();
}
