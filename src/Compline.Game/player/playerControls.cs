// Button state flags of the control layer; cleared at start-up, read by nothing.
namespace Compline.Game;

public class playerControls : Component
{
#pragma warning disable CS0169, CS0414 // kept with the component's data; nothing reads them
    bool btnActive;
    bool alreadyacive;
    bool doorOpened;
    bool activethrow;
    int level;
#pragma warning restore CS0169, CS0414

    public Animator buttonsAnimator = null!;

    protected override void Start()
    {
        btnActive = false;
        alreadyacive = false;
        doorOpened = false;
    }
}
