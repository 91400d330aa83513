// The interaction ray on the player object. Every frame it looks along the first-person
// camera for the interactable the crosshair rests on: the object the ray hits, or, when
// several offered objects lie close around the line of sight (a key beside an axe), the one
// whose centre is nearest the aim and in plain view. An offered object (not busy) gets the
// action button, its click list holding that object's Interact. Anything else under the
// crosshair (a wall, a busy object, open sky) hides the button: it follows exactly what the
// crosshair is on. Looking off an object takes its hint with it; open sky clears the hint.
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
    public Button actionbtn = null!;

    /// <summary>How far around the line of sight (metres) an object still counts as aimed at.</summary>
    public float AimRadius = 0.15f;

    /// <summary>The interactable the crosshair is on this frame and that the action button acts on; null when none.</summary>
    [NonSerializedState] public interactable? Aimed { get; private set; }

    readonly RaycastHit[] _near = new RaycastHit[16];

    // Past the surface the ray hits, how deep objects lying around it still compete (a key on a table top).
    const float AimDepth = 0.3f;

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
        bool any = Physics.Raycast(eye.position, eye.forward, out var hit, interactabelRange, InteractableMask);
        var target = Nearest(eye.position, eye.forward, any ? hit : null, out var reported);

        var left = Aimed;
        Aimed = target;
        if (left != null && left != target && gm.infoText != null && left.sentence.Length > 0 && gm.infoText.text == left.sentence)
            InteractionUI.SetText(gm.infoText, "", "infoText");

        if (target != null && reported != null)
        {
            target.PickableObject = reported;
            InteractionUI.Show(actionbtn, true, "Interactionbtn");
            InteractionUI.Bind(actionbtn, target.InteractAction, "Interactionbtn");
            return;
        }
        if (actionbtn != null && actionbtn.gameObject.activeSelf) InteractionUI.Show(actionbtn, false, "Interactionbtn");
        if (!any) InteractionUI.SetText(gm.infoText, "", "infoText");
    }

    // The offered interactable nearest the aim among the one the ray hit and those lying within
    // the aim radius of the line of sight up to just past that hit; only objects in plain view.
    interactable? Nearest(Vector3 eye, Vector3 forward, RaycastHit? ray, out Transform? reported)
    {
        interactable? best = null;
        reported = null;
        float bestAngle = float.PositiveInfinity, reach = interactabelRange;
        if (ray is { } hit)
        {
            best = Offered(hit.Collider);
            if (best != null)
            {
                reported = hit.Transform;
                bestAngle = AngleTo(eye, forward, hit.Collider);
            }
            reach = MathF.Min(hit.Distance + AimDepth, interactabelRange);
        }
        int n = Physics.SphereCastNonAlloc(eye, AimRadius, forward, _near, reach, InteractableMask);
        for (int i = 0; i < n; i++)
        {
            var h = _near[i];
            var candidate = Offered(h.Collider);
            if (candidate == null || candidate == best) continue;
            float angle = AngleTo(eye, forward, h.Collider);
            if (angle >= bestAngle || !InView(eye, h.Collider)) continue;
            best = candidate;
            bestAngle = angle;
            reported = h.Transform;
        }
        return best;
    }

    // An interactable on the collider's own object that is switched on and not busy.
    static interactable? Offered(Collider c)
    {
        var t = c.gameObject.GetComponent<interactable>();
        return t != null && t.Enabled && !t.interacted ? t : null;
    }

    static Vector3 CentreOf(Collider c) => c.transform.TransformPoint(c.Center);

    static float AngleTo(Vector3 eye, Vector3 forward, Collider c) => VectorUtil.Angle(forward, CentreOf(c) - eye);

    // No wall stands between the eye and the collider's centre (items lying together do not hide one another).
    bool InView(Vector3 eye, Collider c)
    {
        var to = CentreOf(c) - eye;
        float d = to.Length();
        if (d < 1e-4f) return true;
        return !Physics.Raycast(eye, to / d, out var block, d, InteractableMask) || block.Collider.gameObject == c.gameObject
            || block.Collider.gameObject.GetComponent<interactable>() != null;
    }
}
