// Warnings of the nun that work without sound, from the game's own state (her distance,
// her state, whether she is in plain view, where she is against the view): a caption for
// the sounds that matter ("[footsteps behind you]") while the caption setting is on, and a
// faint dark vignette that closes in as she does (never with reduce flashing). It lives in
// the level's control layer, so it shows only while play does.
namespace Compline.Game;

public class DangerCues : Component
{
    /// <summary>Within this distance (metres) her steps are captioned and the vignette begins.</summary>
    public float HearDistance = 10f;

    /// <summary>At this distance and nearer the vignette is at its darkest.</summary>
    public float CloseDistance = 2f;

    /// <summary>Darkest vignette alpha.</summary>
    public float MaxVignette = 0.6f;

    /// <summary>How long a one-off caption (her waking) stays up, seconds.</summary>
    public float CaptionSeconds = 3f;

    [NonSerializedState] public Image? Vignette;
    [NonSerializedState] public Text? Caption;

    /// <summary>The caption shown now ("" for none).</summary>
    public string CaptionText => Caption?.text ?? "";

    /// <summary>The vignette's alpha now.</summary>
    public float VignetteAlpha => Vignette?.color.a ?? 0f;

    EnemySightNew? _nun;
    bool _wasAwake;
    string _oneOff = "";
    float _oneOffUntil;
    float _vignette;

    protected override void Awake()
    {
        Vignette = UIBuilder.Image(transform, "DangerVignette", UIRect.Fill, new Color(0.05f, 0f, 0f, 0f), HudSprites.Get(HudSprites.Shape.Vignette));
        Vignette.raycastTarget = false;
        Vignette.transform.SetAsFirstSibling();
        Caption = UIBuilder.Text(transform, "DangerCaption", UIRect.At(new Vector2(0.5f, 0f), 0, 210, 1200, 60), "", 34);
        Caption.raycastTarget = false;
        Caption.color = new Color(0.95f, 0.92f, 0.86f, 0.95f);
    }

    protected override void LateUpdate()
    {
        var gm = GameManager.instance;
        if (Vignette == null || Caption == null) return;
        var settings = DesktopSettings.Current;
        var eye = gm != null && gm.MainCamera != null ? gm.MainCamera.transform : null;
        var nun = Nun();
        bool awake = nun != null && nun.alive && nun.gameObject.activeInHierarchy;
        string line = "";
        float target = 0f;
        if (awake && eye != null)
        {
            var to = nun!.transform.position - eye.position;
            var flat = new Vector3(to.X, 0f, to.Z);
            float d = flat.Length();
            var look = new Vector3(eye.forward.X, 0f, eye.forward.Z);
            bool behind = d > 1e-3f && look.LengthSquared() > 1e-6f && Vector3.Dot(Vector3.Normalize(look), flat / d) < 0.2f;
            bool seen = !behind && InView(eye.position, nun);
            bool chasing = nun.state is EnemySightNew.states.CHASE or EnemySightNew.states.ATTACK;
            if (d < HearDistance)
            {
                float near = Math.Clamp((HearDistance - d) / (HearDistance - CloseDistance), 0f, 1f);
                target = near * (chasing ? 1f : 0.6f);
                line = chasing
                    ? (behind ? "[running footsteps behind you]" : seen ? "[she is running at you]" : "[running footsteps close by]")
                    : behind ? (d < CloseDistance ? "[breathing right behind you]" : "[footsteps behind you]")
                    : seen ? ""
                    : d < CloseDistance * 1.75f ? "[breathing, very close]" : "[footsteps nearby]";
            }
            if (!_wasAwake) { _oneOff = WakeCaption(to.Y + 1.6f); _oneOffUntil = Time.time + CaptionSeconds; }
        }
        _wasAwake = awake;
        if (line.Length == 0 && Time.time < _oneOffUntil) line = _oneOff;
        string shown = settings.Captions ? line : "";
        if (Caption.text != shown) Caption.text = shown;

        if (settings.ReduceFlashing) target = 0f;
        // Eased, so it closes in and lifts without a flash.
        _vignette = Mathf.MoveTowards(_vignette, target, 1.5f * Time.unscaledDeltaTime);
        var c = Vignette.color;
        c.a = _vignette * MaxVignette;
        Vignette.color = c;
    }

    /// <summary>Her waking, said from how far she is above the player's feet (metres): a floor above, below, or the same one.</summary>
    public static string WakeCaption(float above) =>
        above > 2f ? "[something stirs upstairs: she is awake]"
        : above < -2f ? "[something stirs below you: she is awake]"
        : "[something stirs nearby: she is awake]";

    EnemySightNew? Nun()
    {
        if (_nun == null || _nun.IsDestroyed) _nun = EngineObject.FindObjectOfType<EnemySightNew>(includeInactive: true);
        return _nun;
    }

    // Nothing solid between the eye and her head.
    static bool InView(Vector3 eye, EnemySightNew nun)
    {
        var head = nun.transform.position + new Vector3(0f, 1.5f, 0f);
        var to = head - eye;
        float d = to.Length();
        if (d < 1e-3f) return true;
        return !Physics.Raycast(eye, to / d, out var hit, d, 1 << Layers.Default, QueryTriggerInteraction.Ignore) || hit.Transform.IsChildOf(nun.transform);
    }
}
