// A trigger zone that waits for one particular object (an item thrown or dropped into it)
// and raises its lists when that object enters or leaves. Identity is object identity: a
// copy or a namesake does not count, and a destroyed target counts as unset.
namespace Compline.Game;

public class TaskCompletionEvents : Component
{
    /// <summary>The object whose collider last entered or left the zone.</summary>
    public GameObject? CurrentObject;

    /// <summary>The object the zone waits for; unset disables both lists.</summary>
    public GameObject? TargetObject;

    public EventList OnThrowEvent = new();
    public EventList onExitEvent = new();

    protected override void OnTriggerEnter(Collider other)
    {
        CurrentObject = other.gameObject;
        CallThrowEvent();
    }

    protected override void OnTriggerExit(Collider other)
    {
        CurrentObject = other.gameObject;
        CallExitEvent();
    }

    public void CallThrowEvent()
    {
        if (IsTarget(CurrentObject)) EventList.Raise(OnThrowEvent);
    }

    public void CallExitEvent()
    {
        if (IsTarget(CurrentObject)) EventList.Raise(onExitEvent);
    }

    /// <summary>Wins the level after <paramref name="time"/> seconds of game time, straight through the game manager.</summary>
    public void ActivityComplete(int time) => StartCoroutine(CompleteAfter(time));

    bool IsTarget(GameObject? go) => TargetObject != null && ReferenceEquals(go, TargetObject);

    IEnumerator CompleteAfter(int time)
    {
        yield return new WaitForSeconds(time);
        var gm = GameManager.instance;
        if (gm == null)
        {
            Log.Error($"TaskCompletionEvents on {transform.Path}: no game manager to report the win to");
            yield break;
        }
        gm.ActvityComplete();
    }
}
