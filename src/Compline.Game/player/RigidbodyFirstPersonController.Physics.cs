// The controller's physics step: ground check, push, jump, rest and stick to ground.
namespace Compline.Game;

public partial class RigidbodyFirstPersonController
{
    /// <summary>Linear drag on the ground: each step the body loses a tenth of its speed.</summary>
    const float GroundDrag = 5f;

    /// <summary>Below this speed (units a second) an idle body on the ground is put to rest.</summary>
    const float RestSpeed = 1f;

    /// <summary>Ground at least this steep (degrees) does not hold a body that leaves it.</summary>
    const float MaxStickAngle = 85f;

    protected override void FixedUpdate()
    {
        GroundCheck();
        var input = runAxis;
        movementSettings.UpdateDesiredTargetSpeed(input);

        bool hasInput = MathF.Abs(input.X) > float.Epsilon || MathF.Abs(input.Y) > float.Epsilon;
        if (hasInput && (advancedSettings.airControl || m_IsGrounded))
        {
            // The camera's heading, pitch included: looking straight up or down, forward input goes nowhere.
            var camT = cam.transform;
            var desiredMove = camT.forward * input.Y + camT.right * input.X;
            desiredMove = Normalized(VectorUtil.ProjectOnPlane(desiredMove, m_GroundContactNormal)) * movementSettings.CurrentTargetSpeed;
            float target = movementSettings.CurrentTargetSpeed;
            if (m_RigidBody.Velocity.LengthSquared() < target * target)
                m_RigidBody.AddForce(desiredMove * SlopeMultiplier(), ForceMode.Impulse);
        }

        if (m_IsGrounded)
        {
            m_RigidBody.Drag = GroundDrag;
            if (m_Jump)
            {
                m_RigidBody.Drag = 0f;
                var v = m_RigidBody.Velocity;
                m_RigidBody.Velocity = new Vector3(v.X, 0f, v.Z);
                m_RigidBody.AddForce(new Vector3(0f, movementSettings.JumpForce, 0f), ForceMode.Impulse);
                m_Jumping = true;
            }
            else if (!m_Jumping && !hasInput && m_RigidBody.Velocity.Length() < RestSpeed)
            {
                m_RigidBody.Sleep();
            }
        }
        else
        {
            m_RigidBody.Drag = 0f;
            if (m_PreviouslyGrounded && !m_Jumping) StickToGroundHelper();
        }
        m_Jump = false;
    }

    float SlopeMultiplier()
    {
        float angle = VectorUtil.Angle(m_GroundContactNormal, Vector3.UnitY);
        return movementSettings.SlopeCurveModifier.Evaluate(angle);
    }

    void StickToGroundHelper()
    {
        if (CastDown(advancedSettings.stickToGroundHelperDistance, out var hit)
            && MathF.Abs(VectorUtil.Angle(hit.Normal, Vector3.UnitY)) < MaxStickAngle)
        {
            m_RigidBody.Velocity = VectorUtil.ProjectOnPlane(m_RigidBody.Velocity, hit.Normal);
        }
    }

    void GroundCheck()
    {
        m_PreviouslyGrounded = m_IsGrounded;
        if (CastDown(advancedSettings.groundCheckDistance, out var hit))
        {
            m_IsGrounded = true;
            m_GroundContactNormal = hit.Normal;
        }
        else
        {
            m_IsGrounded = false;
            m_GroundContactNormal = Vector3.UnitY;
        }
        if (!m_PreviouslyGrounded && m_IsGrounded && m_Jumping) m_Jumping = false;
    }

    /// <summary>A sphere of the capsule's radius swept down from the body's centre to <paramref name="extra"/> below the capsule's bottom sphere; triggers are not ground.</summary>
    bool CastDown(float extra, out RaycastHit hit)
    {
        float radius = m_Capsule.Radius * (1f - advancedSettings.shellOffset);
        float reach = m_Capsule.Height * 0.5f - m_Capsule.Radius + extra;
        return Physics.SphereCast(transform.position, radius, -Vector3.UnitY, out hit, reach, Physics.AllLayers, QueryTriggerInteraction.Ignore);
    }

    // Shorter than this a direction has none (a straight-up camera's forward projected on flat ground).
    static Vector3 Normalized(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }
}
