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

    /// <summary>A surface the check sphere touches steeper than this (degrees) is a wall or furniture's side beside the body, not ground under it.</summary>
    const float MaxGroundAngle = 60f;

    // The check sweeps a sphere as wide as the capsule, so a wall or a table the body stands
    // against grazes it on the way down; taken as ground, its sideways normal would turn every
    // push into the wall and the slope curve would cancel it (the body stuck fast beside
    // furniture). The nearest surface flat enough to stand on is the ground.
    readonly RaycastHit[] _groundHits = new RaycastHit[16];

    /// <summary>The highest ledge (metres above the feet) the body steps onto by walking into it, as the navigation mesh climbs.</summary>
    const float MaxStepHeight = 0.4f;

    /// <summary>Until this game time the body is not put to rest (an item let go inside it is pushing free).</summary>
    [NonSerializedState] public float KeepAwakeUntil = float.NegativeInfinity;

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
            if (m_IsGrounded && !m_Jump && !m_Jumping) StepUp(desiredMove);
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
            else if (!m_Jumping && !hasInput && m_RigidBody.Velocity.Length() < RestSpeed && Time.time >= KeepAwakeUntil)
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

    // A round-bottomed capsule meets a porch step or a threshold almost side-on and cannot
    // ride up it; walking into a ledge no higher than a step lifts the body onto it in a
    // short hop that carries it forward.
    void StepUp(Vector3 move)
    {
        var ahead = new Vector3(move.X, 0f, move.Z);
        float len = ahead.Length();
        if (len < 1e-4f) return;
        ahead /= len;
        float r = m_Capsule.Radius;
        var feet = transform.position - new Vector3(0f, m_Capsule.Height * 0.5f, 0f);
        float probe = r + 0.2f;
        const int mask = Physics.AllLayers;
        var q = QueryTriggerInteraction.Ignore;
        // Something steep right ahead at ankle height...
        if (!Physics.Raycast(feet + new Vector3(0f, 0.05f, 0f), ahead, out var low, probe, mask, q) || low.Normal.Y > 0.5f) return;
        if (low.Collider is { } lc && lc.AttachedRigidbody == m_RigidBody) return;
        // ...open above a step's height...
        var over = feet + new Vector3(0f, MaxStepHeight + 0.05f, 0f);
        if (Physics.Raycast(over, ahead, probe, mask, q)) return;
        // ...with a top to stand on.
        if (!Physics.Raycast(over + ahead * (low.Distance + 0.1f), -Vector3.UnitY, out var top, MaxStepHeight + 0.05f, mask, q) || top.Normal.Y < 0.8f) return;
        float rise = top.Point.Y - feet.Y;
        if (rise < 0.02f || rise > MaxStepHeight) return;
        float g = MathF.Abs(Physics.Gravity.Y);
        float up = MathF.Sqrt(2f * g * (rise + 0.05f));
        var flat = ahead * MathF.Max(1.5f, movementSettings.CurrentTargetSpeed * 0.6f);
        m_RigidBody.Velocity = new Vector3(flat.X, up, flat.Z);
        m_RigidBody.Drag = 0f;
        m_Jumping = true;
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

    /// <summary>A sphere of the capsule's radius swept down from the body's centre to <paramref name="extra"/> below the capsule's bottom sphere; the nearest surface it meets that is flat enough to stand on (never a trigger, never the body itself).</summary>
    bool CastDown(float extra, out RaycastHit hit)
    {
        float radius = m_Capsule.Radius * (1f - advancedSettings.shellOffset);
        float reach = m_Capsule.Height * 0.5f - m_Capsule.Radius + extra;
        int n = Physics.SphereCastNonAlloc(transform.position, radius, -Vector3.UnitY, _groundHits, reach, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        float minUp = MathF.Cos(MaxGroundAngle * Mathf.Deg2Rad);
        for (int i = 0; i < n; i++)
        {
            var h = _groundHits[i];
            if (h.Normal.Y < minUp || h.Collider is { } c && c.AttachedRigidbody == m_RigidBody) continue;
            hit = h;
            return true;
        }
        hit = default;
        return false;
    }

    // Shorter than this a direction has none (a straight-up camera's forward projected on flat ground).
    static Vector3 Normalized(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }
}
