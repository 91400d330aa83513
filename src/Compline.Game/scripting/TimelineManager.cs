// The level scene's cutscene player. This file holds its registration and the start-up
// call the game manager makes; playback, skipping and the cutscene/play mode switch belong
// to the cutscene work. The first live manager stays registered; a second one stays alive.
namespace Compline.Game;

public class TimelineManager : Component
{
    public static TimelineManager? _Instance;

    public static TimelineManager? Instance => _Instance;

    protected override void Awake()
    {
        if (_Instance == null) _Instance = this;
    }

    /// <summary>Level start-up: the scene goes into play mode.</summary>
    public void Init() { }
}
