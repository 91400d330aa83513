// A context button for designers: AssignEvents shows the button and makes Events its only
// run-time click handler; a press raises the list, the optional conditional event, and
// hides the button until the next AssignEvents.
namespace Compline.Game;

public class ButtonEventsAssign : Component
{
    public Button? Button;
    public EventList OnButtonClick = new();
    public ConditionalTriggerEvents? ConditionalEvents;

    Action? _handler;

    public void AssignEvents()
    {
        if (Button == null)
        {
            Log.Error("Button Not Assigned");
            return;
        }
        Button.gameObject.SetActive(true);
        // Replacing every run-time listener means repeated calls never stack a second handler.
        Button.onClick.RemoveAllListeners();
        Button.onClick.AddListener(_handler ??= Events);
    }

    public void Events()
    {
        EventList.Raise(OnButtonClick);
        if (ConditionalEvents != null) ConditionalEvents.OnEvent();
        if (Button != null) Button.gameObject.SetActive(false);
    }

    public void AddConditionalEvent(ConditionalTriggerEvents events) => ConditionalEvents = events;

    public void RemoveConditionalEvent() => ConditionalEvents = null;
}
