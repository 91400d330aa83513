// Lets a timeline's object announce its start and end: one list on each enable, one on
// each disable (the one that comes with a scene unload included).
namespace Compline.Game;

public class TimelineEvents : Component
{
    public EventList OnTimelineStart = new();
    public EventList OnTimelineEnd = new();

    protected override void OnEnable() => EventList.Raise(OnTimelineStart);

    protected override void OnDisable() => EventList.Raise(OnTimelineEnd);
}
