// The interaction ray on the player object. Every frame it looks along the first-person
// camera; an interactable that is not busy, on the object whose collider the ray hit, is
// offered: the action button shows and its click list holds that object's Interact. A hit
// on anything else (a wall, a busy object) changes nothing, so the button and the hint stay
// as they were; a miss hides the button and clears the hint.
namespace Compline.Game;

public class Player : Component
{
    /// <summary>Length of the interaction ray, in world units.</summary>
    public float interactabelRange = 12f;

    /// <summary>The layers the ray can hit.</summary>
    public LayerMask InteractableMask = LayerMask.Everything;

    /// <summary>The first-person camera; found on this object or below it at start-up.</summary>
    public Camera? camera;

    /// <summary>The game manager's action button, taken at start-up.</summary>
    public Button actionbtn;

    protected override void Awake()
    {
        // The desktop keys for the on-screen buttons live as long as the runtime.
        InteractionKeys.For(Runtime.Current);
    }

    protected override void Start()
    {
        var gm = GameManager.instance;
        if (gm != null) actionbtn = gm.Interactionbtn;
        camera = GetComponentInChildren<Camera>();
    }

    protected override void Update() => Interaction();

    /// <summary>One step of the interaction ray.</summary>
    public void Interaction()
    {
        var gm = GameManager.instance;
        if (camera == null || gm == null) return;
        if (actionbtn == null) actionbtn = gm.Interactionbtn;
        var eye = camera.transform;
        if (Physics.Raycast(eye.position, eye.forward, out var hit, interactabelRange, InteractableMask))
        {
            var target = hit.Collider.gameObject.GetComponent<interactable>();
            // A switched-off interactable (a bolted door's lock) offers nothing.
            if (target == null || !target.Enabled || target.interacted) return;
            target.PickableObject = hit.Transform;
            InteractionUI.Show(actionbtn, true, "Interactionbtn");
            InteractionUI.Bind(actionbtn, target.InteractAction, "Interactionbtn");
            return;
        }
        InteractionUI.Show(actionbtn, false, "Interactionbtn");
        InteractionUI.SetText(gm.infoText, "", "infoText");
    }
}
