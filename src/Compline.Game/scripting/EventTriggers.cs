// Raises one list each time the component is enabled and another once, on its first frame.
// For an object active when the scene loads, the enable list comes first.
namespace Compline.Game;

public class EventTriggers : Component
{
    public EventList OnEnableEvent = new();
    public EventList OnStartEvent = new();

    protected override void OnEnable() => EventList.Raise(OnEnableEvent);

    protected override void Start() => EventList.Raise(OnStartEvent);
}
