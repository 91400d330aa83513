// An event list raised only while the game manager's TaskCompleted flag is set (the hint
// trail of this level is on). Zones, context buttons and items call OnEvent.
namespace Compline.Game;

public class ConditionalTriggerEvents : Component
{
    public EventList OnTriggerEvent = new();

    public void OnEvent()
    {
        if (OnTriggerEvent is null || OnTriggerEvent.Count == 0) return;
        var gm = GameManager.instance;
        if (gm == null)
        {
            // Without a game manager there is no hint trail, so the flag reads as off.
            Log.Warning($"ConditionalTriggerEvents on {transform.Path}: no game manager in the scene; conditional event skipped");
            return;
        }
        if (!gm.TaskCompleted) return;
        OnTriggerEvent.Invoke();
    }
}
