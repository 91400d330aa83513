// A zone that raises a conditional event list directly, whoever enters, but only in the
// second game mode and only while the hint trail of the level is on.
namespace Compline.Game;

public class TriggerChecker : Component
{
    /// <summary>Its OnTriggerEvent list is the one raised.</summary>
    public ConditionalTriggerEvents checkEvent = null!;

    protected override void OnTriggerEnter(Collider other)
    {
        if (PlayerPrefsManager.ModePref != 1) return;
        var gm = GameManager.instance;
        // Without a game manager there is no hint trail, so the flag reads as off.
        if (gm == null || !gm.TaskCompleted) return;
        if (checkEvent == null)
        {
            Log.Warning($"TriggerChecker on {transform.Path}: no checkEvent to raise");
            return;
        }
        EventList.Raise(checkEvent.OnTriggerEvent);
    }
}
