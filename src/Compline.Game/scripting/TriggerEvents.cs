// A trigger zone for designers: a collider whose object carries the first tag of
// TriggerTags raises the enter list on entering and the exit list on leaving, each
// followed by an optional conditional event. No once-only guard: every entry counts.
namespace Compline.Game;

public class TriggerEvents : Component
{
    /// <summary>Tags that qualify a collider; only the first entry is compared.</summary>
    public List<string> TriggerTags = new() { "Player" };

    public EventList OnTriggerEnterEvent = new();
    public EventList OnTriggerExitEvent = new();
    public ConditionalTriggerEvents? OnEnterConditionalEvents;
    public ConditionalTriggerEvents? OnExitConditionalEvents;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!CheckTags(other)) return;
        EventList.Raise(OnTriggerEnterEvent);
        if (OnEnterConditionalEvents != null) OnEnterConditionalEvents.OnEvent();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!CheckTags(other)) return;
        EventList.Raise(OnTriggerExitEvent);
        if (OnExitConditionalEvents != null) OnExitConditionalEvents.OnEvent();
    }

    public bool CheckTags(Collider other)
    {
        if (TriggerTags is null || TriggerTags.Count == 0 || other == null) return false;
        return other.gameObject.CompareTag(TriggerTags[0]);
    }

    public void AddOnEnterConditionalEvent(ConditionalTriggerEvents events) => OnEnterConditionalEvents = events;

    public void AddOnExitConditionalEvent(ConditionalTriggerEvents events) => OnExitConditionalEvents = events;

    public void RemoveOnEnterConditionalEvent() => OnEnterConditionalEvents = null;

    public void RemoveOnExitConditionalEvent() => OnExitConditionalEvents = null;
}
