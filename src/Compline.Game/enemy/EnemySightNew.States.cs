// The state routine and its four handlers. "FSM" waits one frame after it starts, then runs
// the handler of the current state once a frame while `alive` holds. A handler that misses a
// scene reference logs it once and skips that frame's work, so the routine goes on.
namespace Compline.Game;

public partial class EnemySightNew
{
    public const string AttackBool = "Attack";
    public const int AttackLayer = 1;
    /// <summary>The attack's agent speed: next to nothing, not zero.</summary>
    public const float AttackCreepSpeed = 0.0001f;
    /// <summary>A patrol point this close (or closer) counts as reached.</summary>
    public const float WaypointReach = 1f;

    /// <summary>Frames the chase handler has followed its target; one a frame while a single state routine runs.</summary>
    public int ChaseFrames { get; private set; }

    /// <summary>The state routine, started and stopped by its name "FSM".</summary>
    public IEnumerator FSM()
    {
        if (!alive) yield break;
        yield return null;
        while (true)
        {
            switch (state)
            {
                case states.PATROL: onPatrol(); break;
                case states.CHASE: onChase(); break;
                case states.ATTACK: onAttack(); break;
                case states.INVESTIGATE: onInvestigate(); break;
            }
            if (!alive) yield break;
            yield return null;
        }
    }

    public void onPatrol()
    {
        if (HaveAnimator()) anim.SetLayerWeight(AttackLayer, 0f);
        if (!HaveAgent()) return;
        agent.speed = patrolSpeed;
        if (wayPointInd >= waypoints.Length) wayPointInd = 0;
        var point = wayPointInd < waypoints.Length ? waypoints[wayPointInd] : null;
        if (point == null)
        {
            if (FirstReport(Problem.NoWaypoint)) Log.Error($"EnemySightNew on {transform.Path}: patrol point {wayPointInd} is missing");
            return;
        }
        var p = point.transform.position;
        if (Vector3.Distance(transform.position, p) > WaypointReach)
        {
            agent.SetDestination(p);
            if (HaveMover()) character.Move(agent.desiredVelocity, false, false);
            return;
        }
        // Reached: on to the next point, wrapping after the last; she does not move this frame.
        wayPointInd++;
        if (wayPointInd >= waypoints.Length) wayPointInd = 0;
    }

    public void onInvestigate()
    {
        timer += Time.deltaTime;
        if (HaveAgent()) agent.SetDestination(transform.position);
        if (HaveMover()) character.Move(Vector3.Zero, false, false);
        Face(investigateSpot);
        if (timer >= investigateWait)
        {
            state = states.PATROL;
            timer = 0f;
        }
    }

    public void onChase()
    {
        if (HaveAnimator()) anim.SetLayerWeight(AttackLayer, 0f);
        if (!HaveAgent() || !HaveTarget()) return;
        agent.speed = chaseSpeed;
        ChaseFrames++;
        Log.Info("Chasing");
        agent.SetDestination(target.transform.position);
        if (HaveMover()) character.Move(agent.desiredVelocity, false, false);
    }

    public void onAttack()
    {
        if (HaveAnimator())
        {
            anim.SetLayerWeight(AttackLayer, 1f);
            anim.SetBool(AttackBool, true);
        }
        LockPlayerView();
        if (HaveAgent() && HaveTarget())
        {
            agent.speed = AttackCreepSpeed;
            agent.SetDestination(target.transform.position);
        }
        // Kinematic: forces no longer move the player, so the controller cannot either.
        var playerBody = player != null ? player.GetComponent<Rigidbody>() : null;
        if (playerBody != null) playerBody.IsKinematic = true;
        else if (FirstReport(Problem.NoPlayerBody)) Log.Error($"EnemySightNew on {transform.Path}: the player has no Rigidbody to hold still");
        var ownBody = GetComponent<Rigidbody>();
        if (ownBody != null) ownBody.IsKinematic = true;
        else if (FirstReport(Problem.NoOwnBody)) Log.Error($"EnemySightNew on {transform.Path}: no Rigidbody of her own");
        if (player != null) Face(player.transform.position);
    }

    // The camera rotator on the player's camera turns the view toward her and keeps the controller off.
    void LockPlayerView()
    {
        var gm = GameManager.instance;
        var rotator = gm != null && gm.MainCamera != null ? gm.MainCamera.GetComponent<CameraRotator>() : null;
        if (rotator == null)
        {
            if (FirstReport(Problem.NoRotator)) Log.Error($"EnemySightNew on {transform.Path}: the game manager's MainCamera has no CameraRotator to turn toward her");
            return;
        }
        if (PlayerLookAt == null)
        {
            if (FirstReport(Problem.NoLookAt)) Log.Error($"EnemySightNew on {transform.Path}: PlayerLookAt is not set");
            return;
        }
        rotator.Enabled = true;
        rotator.currentview = PlayerLookAt.transform;
    }

    // A full look rotation, pitch included; a point at her own origin leaves her as she is.
    void Face(Vector3 point)
    {
        var look = point - transform.position;
        if (look.LengthSquared() > 1e-10f) transform.rotation = Rotation.LookRotation(look, Vector3.UnitY);
    }

    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(anim))]
    bool HaveAnimator()
    {
        if (anim != null) return true;
        if (FirstReport(Problem.NoAnimator)) Log.Error($"EnemySightNew on {transform.Path}: no Animator");
        return false;
    }

    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(agent))]
    bool HaveAgent()
    {
        if (agent != null) return true;
        if (FirstReport(Problem.NoAgent)) Log.Error($"EnemySightNew on {transform.Path}: no NavMeshAgent");
        return false;
    }

    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(character))]
    bool HaveMover()
    {
        if (character != null) return true;
        if (FirstReport(Problem.NoMover)) Log.Error($"EnemySightNew on {transform.Path}: no CharacterMover");
        return false;
    }

    bool HaveTarget()
    {
        if (target != null) return true;
        if (FirstReport(Problem.NoTarget)) Log.Error($"EnemySightNew on {transform.Path}: {state} without a target");
        return false;
    }
}
