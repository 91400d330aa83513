// Moves a character body the way a third-person controller does: Move(velocity) turns the
// body toward the horizontal velocity at a turn rate (faster when walking than when standing)
// and sets its animator's locomotion floats — "Forward" (0 standing, fullRunSpeed and above
// 1: walk and run blend between) and "Turn" (radians still to turn), damped. A zero velocity
// stands the body still.
//
// Who moves the body: a NavMeshAgent on the object that updates its position (then the mover
// only turns and animates it); else a Rigidbody — a kinematic one is moved to its next pose
// (pushing what is in the way), a dynamic one gets the horizontal velocity and keeps its
// fall, and jumps when grounded; else the transform is moved by velocity·dt.
using System.Numerics;

namespace Compline.Engine;

public sealed class CharacterMover : Component
{
    /// <summary>Degrees per second while moving at full speed and while standing.</summary>
    public float movingTurnSpeed = 360f;
    public float stationaryTurnSpeed = 180f;
    /// <summary>Speed (units/s) at which "Forward" reaches 1 (a run).</summary>
    public float fullRunSpeed = 1f;
    public float moveSpeedMultiplier = 1f;
    public float animSpeedMultiplier = 1f;
    /// <summary>Smoothing of the animator floats, seconds.</summary>
    public float dampTime = 0.1f;
    /// <summary>Upward speed of a jump (dynamic bodies only), and how far below the feet ground still counts.</summary>
    public float jumpPower = 6f;
    public float groundCheckDistance = 0.3f;
    public Animator? animator;

    NavMeshAgent? _agent;
    Rigidbody? _body;
    readonly RaycastHit[] _hits = new RaycastHit[4];
    bool _hasForward, _hasTurn, _hasCrouch, _hasOnGround;
    AnimatorController? _checked;

    /// <summary>The "Forward" amount of the last move (0..1).</summary>
    public float forwardAmount { get; private set; }

    /// <summary>The "Turn" amount of the last move (radians).</summary>
    public float turnAmount { get; private set; }

    protected internal override void Awake()
    {
        animator ??= GetComponent<Animator>() ?? GetComponentInChildren<Animator>(true);
        _agent = GetComponent<NavMeshAgent>();
        _body = GetComponent<Rigidbody>();
    }

    /// <summary>Whether the feet stand on something (always, without a dynamic body).</summary>
    public bool isGrounded { get; private set; } = true;

    public void Move(Vector3 velocity, bool crouch, bool jump)
    {
        float dt = Time.deltaTime;
        var v = new Vector3(velocity.X, 0, velocity.Z);
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Z)) v = Vector3.Zero;
        float speed = v.Length();
        forwardAmount = fullRunSpeed > 0 ? Mathf.Clamp01(speed / fullRunSpeed) : (speed > 0 ? 1f : 0f);
        if (crouch) forwardAmount *= 0.5f;
        float turn = 0f;
        if (speed > 1e-4f)
        {
            float current = transform.eulerAngles.Y;
            float target = MathF.Atan2(v.X, v.Z) * Mathf.Rad2Deg;
            float delta = Mathf.DeltaAngle(current, target);
            float rate = Mathf.LerpUnclamped(stationaryTurnSpeed, movingTurnSpeed, forwardAmount);
            float yaw = Mathf.MoveTowardsAngle(current, target, rate * dt);
            var q = Rotation.Euler(0, yaw, 0);
            if (Body() is { IsKinematic: false } rb) rb.Rotation = q;
            else transform.rotation = q;
            turn = Mathf.DeltaAngle(yaw, target) * Mathf.Deg2Rad;
            if (MathF.Abs(delta) < 1e-3f) turn = 0f;
        }
        turnAmount = turn;
        Translate(v, jump, dt);
        UpdateAnimator(crouch, dt, speed > 1e-4f);
    }

    Rigidbody? Body()
    {
        if (_body is null || _body.IsDestroyed) _body = GetComponent<Rigidbody>();
        return _body is { } b && b.isActiveAndEnabled ? b : null;
    }

    void Translate(Vector3 v, bool jump, float dt)
    {
        isGrounded = true;
        if (AgentMovesBody()) return;
        var step = v * (moveSpeedMultiplier * dt);
        var rb = Body();
        if (rb is null)
        {
            if (step.LengthSquared() > 0) transform.position += step;
            return;
        }
        if (rb.IsKinematic)
        {
            if (step.LengthSquared() > 0) rb.MovePosition(rb.Position + step);
            return;
        }
        isGrounded = Grounded(rb);
        var vel = rb.Velocity;
        var next = new Vector3(v.X * moveSpeedMultiplier, vel.Y, v.Z * moveSpeedMultiplier);
        if (jump && isGrounded) { next.Y = jumpPower; isGrounded = false; }
        rb.Velocity = next;
    }

    bool Grounded(Rigidbody rb)
    {
        var from = rb.Position + new Vector3(0, 0.1f, 0);
        int n = Physics.RaycastNonAlloc(from, -Vector3.UnitY, _hits, 0.1f + groundCheckDistance);
        for (int i = 0; i < n; i++)
            if (!ReferenceEquals(_hits[i].Rigidbody, rb) && !_hits[i].Collider.IsTrigger) return true;
        return false;
    }

    bool AgentMovesBody()
    {
        if (_agent is null || _agent.IsDestroyed) _agent = GetComponent<NavMeshAgent>();
        return _agent is { updatePosition: true } && _agent.isActiveAndEnabled;
    }

    void UpdateAnimator(bool crouch, float dt, bool moving)
    {
        var a = animator;
        if (a is null || a.IsDestroyed || a.runtimeAnimatorController is null) return;
        if (!ReferenceEquals(_checked, a.runtimeAnimatorController))
        {
            _checked = a.runtimeAnimatorController;
            _hasForward = a.HasParameter("Forward");
            _hasTurn = a.HasParameter("Turn");
            _hasCrouch = a.HasParameter("Crouch");
            _hasOnGround = a.HasParameter("OnGround");
        }
        if (_hasForward) a.SetFloat("Forward", forwardAmount, dampTime, dt);
        if (_hasTurn) a.SetFloat("Turn", turnAmount, dampTime, dt);
        if (_hasCrouch) a.SetBool("Crouch", crouch);
        if (_hasOnGround) a.SetBool("OnGround", isGrounded);
        a.speed = moving ? animSpeedMultiplier : 1f;
    }
}
