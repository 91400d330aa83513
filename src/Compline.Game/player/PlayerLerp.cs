// Sits on the player. While on (the scene's event lists switch it on), every physics step
// it pulls its object a fifth of the way (at 0.02 s steps) toward target, and switches
// itself off once the player is within 1 unit of it, short of the exact point.
namespace Compline.Game;

public class PlayerLerp : Component
{
    /// <summary>Fraction of the remaining way per second of physics time.</summary>
    const float Pull = 10f;

    const float ArriveDistance = 1f;

    Transform player = null!;

    public Transform target = null!;

    protected override void Start()
    {
        var gm = GameManager.instance;
        if (gm == null || gm.Player == null) return;
        player = gm.Player.transform;
        if (player.GetComponent<PlayerLerp>() == null)
            Log.Warning($"{DebugPath}: PlayerLerp is not on the player, so arriving will not switch it off");
    }

    protected override void FixedUpdate()
    {
        if (player == null)
        {
            // Without a player nothing could ever arrive: the pull switches off instead of failing every step.
            Log.Error($"{DebugPath}: no game manager's player to pull");
            Enabled = false;
            return;
        }
        transform.position = Vector3.Lerp(transform.position, target.position, Mathf.Clamp01(Time.deltaTime * Pull));
        if (Vector3.Distance(player.position, target.position) > ArriveDistance) return;
        // The one on the player is switched off; a misplaced one goes on pulling (warned at start).
        var onPlayer = player.GetComponent<PlayerLerp>();
        if (onPlayer != null) onPlayer.Enabled = false;
    }
}
