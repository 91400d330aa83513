// A plain door: operating it opens it at once by its animator bool, and it stays open (it is
// never offered again). A jail-door value does nothing on a plain door.
namespace Compline.Game;

public class door : interactable
{
    public doorSides door_sides;

    /// <summary>The door's own animator; taken at start-up and again on each Use.</summary>
    public Animator? anim;

    /// <summary>The game manager's action button, taken at start-up; not used further.</summary>
    public Button interactionBtn = null!;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        var gm = GameManager.instance;
        if (gm != null) interactionBtn = gm.Interactionbtn;
    }

    public override void Interact()
    {
        base.Interact();
        Use();
    }

    public override void Use()
    {
        anim = GetComponent<Animator>();
        string? parameter = door_sides switch
        {
            doorSides.mainDooor => "mainDoor",
            doorSides.right => "right",
            doorSides.left => "left",
            _ => null,
        };
        if (parameter != null)
        {
            if (anim != null) anim.SetBool(parameter, true);
            else Log.Error($"{DebugPath}: no animator to open the door");
            Sfx.Play(Sfx.DoorOpen, transform.position);
            DoorObstacles.Release(gameObject);
        }
        Log.Info("Door Animator");
    }
}
