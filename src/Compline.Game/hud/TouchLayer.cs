// The touch-only widgets of the level's controls (the joystick, the act/use/throw/cut
// buttons): drawn while the player uses a touch screen, invisible with keys, mouse or a pad,
// where the crosshair's prompts say what the keys do instead. Hidden is only unseen: the
// buttons stay live, so their keys (and scripted clicks) still press them, and only the
// joystick stops catching the pointer, so a free mouse cannot grab it unseen. A touch brings
// them back in the frame it arrives.
namespace Compline.Game;

public class TouchLayer : Component
{
    /// <summary>The widgets drawn only for touch.</summary>
    public List<GameObject> TouchOnly = new();

    /// <summary>The joystick among them, which also stops taking pointers while hidden.</summary>
    public GameObject? Joystick;

    InputDevice? _device;

    /// <summary>Whether the touch widgets are drawn now.</summary>
    public bool Drawn { get; private set; } = true;

    protected override void Awake()
    {
        _device = InputDevice.For(Runtime.Current);
        _device.Changed += Apply;
    }

    protected override void Start() => Apply(_device!.Kind);

    protected override void OnDestroy()
    {
        if (_device != null) _device.Changed -= Apply;
    }

    void Apply(InputKind kind)
    {
        Drawn = kind == InputKind.Touch;
        foreach (var w in TouchOnly)
        {
            if (w == null) continue;
            var g = w.GetComponent<CanvasGroup>() ?? w.AddComponent<CanvasGroup>();
            g.alpha = Drawn ? 1f : 0f;
            if (w == Joystick) g.blocksRaycasts = Drawn;
        }
    }
}
