// The barred door: its bar is cut with the held chainsaw. Operating the bar with the
// chainsaw shows the cut button and leaves the bar offered; each press of the cut button
// while the player still aims at it adds the frame time plus 0.25 to the progress, and the
// press after the progress reached TimeToOpen plays the door's opening clip and lets the ray
// pass the bar. Looking away hides the cut button; the progress is kept.
namespace Compline.Game;

public class AxeDoor : MainDoor
{
    public const string AcceptedMessage = "Keep pressing Chainsaw button to cut the bar";
    public const string WrongToolMessage = "You need the chainsaw to open this door. It cannot open with the key";
    public const float StepProgress = 0.25f;

    /// <summary>Cutting progress needed to open the bar.</summary>
    public float TimeToOpen = 1f;

    /// <summary>Cutting progress so far.</summary>
    public float Current_Time;

    /// <summary>The game manager's CutBtn, taken when the chainsaw is accepted.</summary>
    public Button btn = null!;

    /// <summary>Progress bar of the cut.</summary>
    public Slider slider = null!;

    /// <summary>Not used by the logic.</summary>
    public EventList MyEvent = new();

    Action? _cut;

    // Runs instead of MainDoor's start-up: only the slider is prepared.
    protected override void Start()
    {
        if (slider == null) return;
        slider.maxValue = TimeToOpen;
        slider.value = 0f;
    }

    public override void Use()
    {
        if (!HoldsTheKey())
        {
            Say(WrongToolMessage);
            interacted = false;
            return;
        }
        var gm = GameManager.instance;
        if (gm != null) btn = gm.CutBtn;
        // The shared cut button cuts this bar: its run-time click is rebound on every
        // acceptance (one handler, whichever bar was accepted last), and the cut's slider
        // comes up with it.
        if (btn != null)
        {
            btn.onClick.RemoveAllListeners();
            btn.onClick.AddListener(_cut ??= AxeButtonDown);
        }
        InteractionUI.Show(btn, true, "CutBtn");
        if (slider != null && Current_Time < TimeToOpen) slider.gameObject.SetActive(true);
        // The bar stays offered, so the action button stays up while the player aims at it.
        interacted = false;
        InteractionUI.SetText(gm?.infoText, AcceptedMessage, "infoText");
    }

    /// <summary>One press of the cut button.</summary>
    public void AxeButtonDown()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        if (gm.CurrentKey != null)
        {
            var saw = gm.CurrentKey.GetComponent<Animator>();
            if (saw != null) saw.SetBool("ChainSawOn", true);
            gm.CurrentKey.GetComponent<ChainSaw>()?.CutSound();
        }
        if (!InteractionUI.IsShown(gm.Interactionbtn))
        {
            // The player looked away: the cut pauses and the bar must be operated again.
            InteractionUI.Show(btn != null ? btn : gm.CutBtn, false, "CutBtn");
            interacted = false;
            return;
        }
        if (Current_Time < TimeToOpen)
        {
            Current_Time += Time.deltaTime + StepProgress;
            if (slider != null) slider.value = Current_Time;
            return;
        }
        if (slider != null) slider.gameObject.SetActive(false);
        PerformAction();
        InteractionUI.Show(btn, false, "CutBtn");
        InteractionUI.SetText(gm.infoText, "", "infoText");
    }

    /// <summary>Opens the bar: the opening clip of the door above it, and the bar's collider off.</summary>
    public void PerformAction()
    {
        var doorObject = OpeningAncestor();
        if (doorObject != null)
        {
            PlayOnce(doorObject.GetComponent<Animation>());
            DoorObstacles.Release(doorObject.gameObject);
        }
        else Log.Error($"{DebugPath}: no legacy animation on the bar's grandparent or above it");
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
    }

    // The bar's grandparent, or the nearest ancestor above it, that has a legacy animation.
    Transform? OpeningAncestor()
    {
        for (var t = transform.parent?.parent; t != null; t = t.parent)
            if (t.GetComponent<Animation>() != null) return t;
        return null;
    }
}
