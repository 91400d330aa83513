// The coffin with the policeman: it opens like a plain door, the policeman gets up, and its
// activity completes eight seconds later. OnOpen lets the level react to the lid opening
// (its cutscene, its objective).
namespace Compline.Game;

public class PoliceTaboot : door
{
    public const float CompleteDelay = 8f;

    /// <summary>The character that gets up.</summary>
    public GameObject Police = null!;

    /// <summary>The level task that opening the coffin completes.</summary>
    public Activity act = null!;

    /// <summary>Raised once the lid has opened and the policeman is told to get up.</summary>
    public EventList OnOpen = new();

    public override void Use()
    {
        base.Use();
        var police = Police != null ? Police.GetComponent<Animator>() : null;
        if (police != null) police.SetBool("getUp", true);
        else Log.Error($"{DebugPath}: no Police animator to get up");
        if (act != null) act.ActivityComplete(CompleteDelay);
        else Log.Warning($"{DebugPath}: no activity (act) to complete");
        EventList.Raise(OnOpen);
    }
}
