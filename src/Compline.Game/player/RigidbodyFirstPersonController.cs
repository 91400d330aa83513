// The player's body: a rigid body with an upright capsule (centred on the object), its
// camera a child. Every frame it turns the body (yaw) and the camera (pitch) from the look
// input and takes a jump request; every physics step it checks the ground, pushes the body
// toward the camera's heading at the target speed, jumps, holds the body to the ground and
// lets it come to rest (see the Physics partial). Its input is runAxis and
// mouseLook.lookAxis, written every frame by MyScript, and the jump binding.
// Switching the component off stops both steps; the body keeps what physics gives it.
namespace Compline.Game;

public partial class RigidbodyFirstPersonController : Component
{
    [Required] public Camera cam = null!;
    public MovementSettings movementSettings = new();
    public MouseLook mouseLook = new();
    public AdvancedSettings advancedSettings = new();

    [NonSerializedState] public Rigidbody m_RigidBody = null!;
    [NonSerializedState] public CapsuleCollider m_Capsule = null!;
    [NonSerializedState] public float m_YRotation;
    [NonSerializedState] public Vector3 m_GroundContactNormal = Vector3.UnitY;
    [NonSerializedState] public bool m_Jump;
    [NonSerializedState] public bool m_PreviouslyGrounded;
    [NonSerializedState] public bool m_Jumping;
    [NonSerializedState] public bool m_IsGrounded;

    /// <summary>Movement input: x sideways (positive right), y forward (positive ahead), each in -1..1.</summary>
    [NonSerializedState] public Vector2 runAxis;

    public Vector3 Velocity => m_RigidBody.Velocity;
    public bool Grounded => m_IsGrounded;
    public bool Jumping => m_Jumping;

    /// <summary>The controller never runs.</summary>
    public bool Running => false;

    protected override void Start()
    {
        DesktopControls.For(Runtime.Current);
        m_RigidBody = GetComponent<Rigidbody>()!;
        m_Capsule = GetComponent<CapsuleCollider>()!;
        mouseLook.SensitivityScale = LookSensitivity.StoredScale();
        mouseLook.Init(transform, cam.transform);
    }

    protected override void Update()
    {
        RotateView();
        // Keys and pads jump only while the on-screen controls are up, like the rest of their input.
        // The jump key is the player's binding (Space by default) or the pad's south button.
        if (KeyBindings.Pressed(Runtime.Current.Input, BindableAction.Jump) && !m_Jump && DesktopControls.ControlsActive) m_Jump = true;
    }

    void RotateView()
    {
        // A stopped clock (the game paused) leaves the view alone.
        if (MathF.Abs(Time.timeScale) < float.Epsilon) return;

        float oldYRotation = transform.eulerAngles.Y;
        mouseLook.LookRotation(transform, cam.transform);

        if (m_IsGrounded || advancedSettings.airControl)
        {
            // The body keeps moving the way it now faces.
            float turned = transform.eulerAngles.Y - oldYRotation;
            if (turned == 0f) return;
            var velRotation = Rotation.AngleAxis(turned, Vector3.UnitY);
            m_RigidBody.Velocity = Vector3.Transform(m_RigidBody.Velocity, velRotation);
        }
    }
}
