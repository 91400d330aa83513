// An item the player takes into the hands: picking it hands the use and throw buttons to
// this item. Its family adds two virtual slots to the interactable's: the start-up (run
// once before the first frame) and Throw.
namespace Compline.Game;

public class pickableObject : interactable
{
    public Button interactionbtn = null!;
    public Button usebtn = null!;
    public Button throwbtn = null!;

    /// <summary>Not used by the logic.</summary>
    public Transform PickObject = null!;

    /// <summary>Not used by the logic: a throw's impulse is the fixed 5 of Use.</summary>
    public float throwForce = 2f;

    Action? _throw;

    /// <summary>Calls this item's Throw (most-derived override); what the throw button holds.</summary>
    public Action ThrowAction => _throw ??= Throw;

    protected override void Start()
    {
        // Outside a level (no game manager) the item lies there and waits.
        var gm = GameManager.instance;
        if (gm == null) return;
        interactionbtn = gm.Interactionbtn;
        usebtn = gm.UseBtn;
        throwbtn = gm.Throwbtn;
    }

    public override void Interact()
    {
        base.Interact();
        InteractionUI.Show(interactionbtn, false, "Interactionbtn");
        InteractionUI.Show(usebtn, true, "UseBtn");
        InteractionUI.Show(throwbtn, true, "Throwbtn");
        InteractionUI.Bind(usebtn, UseAction, "UseBtn");
        InteractionUI.Bind(throwbtn, ThrowAction, "Throwbtn");
    }

    public override void Use() => Log.Info("use");

    public virtual void Throw()
    {
        interacted = false;
        InteractionUI.Show(usebtn, false, "UseBtn");
        InteractionUI.Show(throwbtn, false, "Throwbtn");
    }
}
