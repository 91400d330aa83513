// Binds the controls to the first-person controller on the same object, every frame: the
// look field's drag into the look input, the joystick's direction into the movement input.
// On the desktop the keys and the left stick stand in for a centred joystick, and the
// locked mouse and the right stick add to the drag, while the level's on-screen controls
// are up (nothing turns or walks behind a panel that hid them). This copy step is the one
// place where the inputs meet.
namespace Compline.Game;

public class MyScript : Component
{
    public FixedTouchField TouchField;
    public Joystick MoveJoystick;

    /// <summary>Pixels of drag a second that a fully deflected right stick gives, like a steady mouse.</summary>
    public float GamepadLookSpeed = 600f;

    RigidbodyFirstPersonController FPS;

    protected override void Awake() => DesktopControls.For(Runtime.Current);

    protected override void Start()
    {
        FPS = GetComponent<RigidbodyFirstPersonController>()!;
    }

    protected override void Update()
    {
        var input = Runtime.Current.Input;
        // Screen pixels grow downwards; the look input's y is positive up, as a drag up looks up.
        var drag = TouchField != null ? TouchField.TouchDist : Vector2.Zero;
        var look = new Vector2(drag.X, -drag.Y);
        var run = MoveJoystick != null ? MoveJoystick.Direction : Vector2.Zero;

        if (DesktopControls.ControlsActive)
        {
            bool invertY = DesktopSettings.Current.InvertY;
            if (DesktopControls.Current?.LockSettled ?? true) look += DesktopInput.LockedMouse(input, invertY);
            look += DesktopInput.GamepadLook(input, GamepadLookSpeed, Time.unscaledDeltaTime, invertY);
            if (run == Vector2.Zero)
            {
                run = DesktopInput.Keys(input) + DesktopInput.GamepadMove(input);
                float len = run.Length();
                if (len > 1f) run /= len;
            }
        }

        FPS.mouseLook.lookAxis = look;
        FPS.runAxis = run;
    }
}
