// Binds the controls to the first-person controller on the same object, every frame in the input phase: the
// look field's drag into the look input, the joystick's direction into the movement input.
// On the desktop the keys and the left stick stand in for a centred joystick, and the
// locked mouse and the right stick add to the drag, while the level's on-screen controls
// are up (nothing turns or walks behind a panel that hid them). This copy step is the one
// place where the inputs meet.
// A finger's drag goes to the look as it is (screen pixels, turned by the look's
// sensitivities); the mouse (locked, or free and dragging the field) and the pad are
// calibrated in degrees here and handed over in the look's units, so the desktop settings
// alone decide how far they turn.
namespace Compline.Game;

public class MyScript : Component
{
    public FixedTouchField TouchField = null!;
    public Joystick MoveJoystick = null!;

    /// <summary>Degrees a mouse count turns at a mouse sensitivity of 1 (a 1280-count sweep turns 128 degrees).</summary>
    public float MouseDegreesPerCount = 0.1f;

    /// <summary>Degrees a second a fully deflected right stick turns the view left or right at a pad sensitivity of 1.</summary>
    public float GamepadYawDegreesPerSecond = 180f;

    /// <summary>Degrees a second a fully deflected right stick tilts the view at a pad sensitivity of 1.</summary>
    public float GamepadPitchDegreesPerSecond = 120f;

    RigidbodyFirstPersonController? FPS;

    protected override void Awake() => DesktopControls.For(Runtime.Current);

    protected override void Start()
    {
        FPS = GetComponent<RigidbodyFirstPersonController>()!;
    }

    // The copy runs in the frame's input phase (the desktop controls call it once the UI has routed this frame's
    // pointers), so the controller's physics steps and its update act on the input of the frame it arrived in.
    protected override void OnEnable() => DesktopControls.For(Runtime.Current).AddBinding(this);

    protected override void OnDisable() => DesktopControls.Current?.RemoveBinding(this);

    /// <summary>Degrees a second that a fully deflected right stick turns (yaw, pitch), with the player's pad sensitivity.</summary>
    public (float Yaw, float Pitch) GamepadTurnRates()
    {
        float k = DesktopSettings.Current.GamepadSensitivity;
        return (GamepadYawDegreesPerSecond * k, GamepadPitchDegreesPerSecond * k);
    }

    /// <summary>Copies this frame's controls into the controller; the input phase calls it once a frame.</summary>
    public void Bind()
    {
        FPS ??= GetComponent<RigidbodyFirstPersonController>();
        if (FPS == null) return;
        var input = Runtime.Current.Input;
        var settings = DesktopSettings.Current;
        bool invertY = settings.InvertY;
        float mouse = MouseDegreesPerCount * settings.MouseSensitivity;
        // Screen pixels grow downwards; the look input's y is positive up, as a drag up looks up.
        var drag = TouchField != null ? TouchField.Sample() : Vector2.Zero;
        var touch = new Vector2(drag.X, -drag.Y);
        var degrees = Vector2.Zero;
        if (TouchField != null && TouchField.PressedByMouse)
        {
            degrees = (invertY ? drag : touch) * mouse;
            touch = Vector2.Zero;
        }
        var run = MoveJoystick != null ? MoveJoystick.Direction : Vector2.Zero;

        if (DesktopControls.ControlsActive)
        {
            if (DesktopControls.Current?.LockSettled ?? true) degrees += DesktopInput.LockedMouse(input, invertY) * mouse;
            var (yawRate, pitchRate) = GamepadTurnRates();
            var pad = DesktopInput.GamepadLook(input, invertY);
            float dt = Time.unscaledDeltaTime;
            degrees += new Vector2(pad.X * yawRate * dt, pad.Y * pitchRate * dt);
            if (run == Vector2.Zero)
            {
                run = DesktopInput.Keys(input) + DesktopInput.GamepadMove(input);
                float len = run.Length();
                if (len > 1f) run /= len;
            }
        }

        FPS.mouseLook.lookAxis = touch + InLookUnits(degrees);
        FPS.runAxis = run;
    }

    // The look turns its input by its sensitivities and the stored look factor; degrees are divided by them.
    Vector2 InLookUnits(Vector2 degrees)
    {
        var look = FPS!.mouseLook;
        float x = look.XSensitivity * look.SensitivityScale, y = look.YSensitivity * look.SensitivityScale;
        return new Vector2(x != 0f ? degrees.X / x : 0f, y != 0f ? degrees.Y / y : 0f);
    }
}
