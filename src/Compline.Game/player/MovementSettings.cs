// Speeds, jump force and slope response of the first-person controller. Scene data: a scene
// may override any field; the rest keep these defaults. The run multiplier and key are kept
// for the scenes that set them, but the controller never runs.
namespace Compline.Game;

[Serializable]
public class MovementSettings
{
    public float ForwardSpeed = 8f;
    public float BackwardSpeed = 4f;
    public float StrafeSpeed = 4f;
    public float RunMultiplier = 2f;
    public Key RunKey = Key.LeftShift;
    public float JumpForce = 30f;

    /// <summary>Ground slope in degrees to a push multiplier: full push on the flat, none on a wall.</summary>
    public AnimationCurve SlopeCurveModifier = new(new Keyframe(-90f, 1f), new Keyframe(0f, 1f), new Keyframe(90f, 0f));

    /// <summary>The speed aimed at; keeps its last value while there is no input.</summary>
    public float CurrentTargetSpeed = 8f;

    public void UpdateDesiredTargetSpeed(Vector2 input)
    {
        if (input.LengthSquared() < 1e-10f) return;
        // Each rule overrides the one before, so a diagonal takes the forward or backward speed.
        if (input.X != 0f) CurrentTargetSpeed = StrafeSpeed;
        if (input.Y < 0f) CurrentTargetSpeed = BackwardSpeed;
        if (input.Y > 0f) CurrentTargetSpeed = ForwardSpeed;
    }
}
