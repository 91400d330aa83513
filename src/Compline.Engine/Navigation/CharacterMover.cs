// Moves a character body the way a third-person controller does: Move(velocity) turns the
// body toward the horizontal velocity at a turn rate (faster when walking than when standing)
// and sets its animator's locomotion floats — "Forward" (0 standing, fullRunSpeed and above
// 1: walk and run blend between) and "Turn" (radians still to turn), damped. A zero velocity
// stands the body still.
//
// When a NavMeshAgent on the object updates its position, the agent moves the body and the
// mover only turns and animates it; otherwise the mover moves the transform by velocity·dt.
// Jumping needs a physical body and is ignored here.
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
    public Animator? animator;

    NavMeshAgent? _agent;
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
    }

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
            transform.rotation = Rotation.Euler(0, yaw, 0);
            turn = Mathf.DeltaAngle(yaw, target) * Mathf.Deg2Rad;
            if (MathF.Abs(delta) < 1e-3f) turn = 0f;
        }
        turnAmount = turn;
        UpdateAnimator(crouch, dt, speed > 1e-4f);
        if (speed > 1e-4f && !AgentMovesBody())
            transform.position += v * (moveSpeedMultiplier * dt);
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
        if (_hasOnGround) a.SetBool("OnGround", true);
        a.speed = moving ? animSpeedMultiplier : 1f;
    }
}
