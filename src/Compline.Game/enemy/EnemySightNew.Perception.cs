// What the nun notices. Every physics step three rays leave her eye point (straight ahead and
// 45 degrees to each side); the first collider a ray hits decides what it sees, so a wall
// hides the player, and since queries skip triggers no zone (her own sphere included) does.
// Her proximity sphere reports the player entering (investigate) and leaving (patrol).
namespace Compline.Game;

public partial class EnemySightNew
{
    // The last step's rays, for the debug overlay: where each ended and whether it saw the player.
    internal Vector3 RayOrigin;
    internal readonly Vector3[] RayEnds = new Vector3[3];
    internal readonly bool[] RaySawPlayer = new bool[3];

    /// <summary>Sight rays that have found the player: each seeing ray counts once a physics step.</summary>
    public int Sightings { get; private set; }

    protected override void FixedUpdate()
    {
        if (player == null)
        {
            if (FirstReport(Problem.NoPlayer)) Log.Error($"EnemySightNew on {transform.Path}: no player to look for");
            return;
        }
        var me = transform.position;
        // Origin to origin, height included: a player on the floor above is measured through it.
        float d = Vector3.Distance(player.transform.position, me);
        var origin = me + Vector3.UnitY * heightMultiplier;
        var forward = transform.forward;
        var right = transform.right;
        RayOrigin = origin;
        Look(0, origin, forward, d);
        Look(1, origin, Vector3.Normalize(forward + right), d);
        Look(2, origin, Vector3.Normalize(forward - right), d);
    }

    void Look(int ray, Vector3 origin, Vector3 direction, float d)
    {
        bool hit = Physics.Raycast(origin, direction, out var h, sightDistance);
        RayEnds[ray] = hit ? h.Point : origin + direction * sightDistance;
        RaySawPlayer[ray] = false;
        if (!hit || !h.Collider.gameObject.CompareTag(player.tag)) return;
        RaySawPlayer[ray] = true;
        Sightings++;
        Log.Info("HIT");
        state = d <= attackDistance ? states.ATTACK : states.CHASE;
        target = player;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Only the player object itself starts an investigation; the timer carries on from where it stood.
        if (player == null || other.gameObject != player) return;
        state = states.INVESTIGATE;
        investigateSpot = other.gameObject.transform.position;
    }

    protected override void OnTriggerExit(Collider other)
    {
        // Anything carrying the player's tag leaving sends her back to her route, even mid-chase.
        if (player == null || !other.gameObject.CompareTag(player.tag)) return;
        state = states.PATROL;
        target = null!;
        playerInSight = false;
    }
}
