// A one-call navigation follower: scene event lists call CompanionDestination to send the
// agent on this object to where the player stands now. It sets one destination per call
// and does not keep following.
namespace Compline.Game;

public class Companion : Component
{
    public void CompanionDestination()
    {
        var agent = GetComponent<NavMeshAgent>();
        if (agent == null) { Log.Error($"Companion on {transform.Path}: no NavMeshAgent on this object"); return; }
        var gm = GameManager.instance;
        if (gm == null || gm.Player == null) { Log.Error($"Companion on {transform.Path}: no game manager's Player to go to"); return; }
        agent.SetDestination(gm.Player.transform.position);
    }
}
