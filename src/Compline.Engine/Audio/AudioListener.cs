// Where the game hears from. The enabled listener (the last one enabled) is the ear; without
// one, the camera that renders is. `volume` is the master volume and `pause` holds every
// sound.
namespace Compline.Engine;

public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => AudioSystem.Of(Runtime.Current).AddListener(this);
    protected internal override void OnDisable() => AudioSystem.Of(Runtime.Current).RemoveListener(this);

    public static float volume
    {
        get => Runtime.CurrentOrNull is { } rt ? AudioSystem.Of(rt).MasterVolume : 1f;
        set { if (Runtime.CurrentOrNull is { } rt) AudioSystem.Of(rt).MasterVolume = value; }
    }

    public static bool pause
    {
        get => Runtime.CurrentOrNull is { } rt && AudioSystem.Of(rt).Paused;
        set { if (Runtime.CurrentOrNull is { } rt) AudioSystem.Of(rt).Paused = value; }
    }
}
