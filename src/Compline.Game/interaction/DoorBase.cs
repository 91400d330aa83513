// What the two door kinds the scenes name (door, MainDoor) share: the side it opens to, its
// animator, and operating it opens it at once through Use. Abstract, so no scene names it; the
// scene loader binds the fields here through either leaf type.
namespace Compline.Game;

public abstract class DoorBase : interactable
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

    /// <summary>The animator bool that swings a hinged leaf of this side open; none for a jail door.</summary>
    protected static string? HingeBool(doorSides side) => side switch
    {
        doorSides.mainDooor => "mainDoor",
        doorSides.right => "right",
        doorSides.left => "left",
        _ => null,
    };
}
