namespace Compline.Engine;

/// <summary>Plays sound data; engine audio sources talk to it.</summary>
public interface IAudioOutput
{
    bool IsReady { get; }
}
