// A breakable wall. Every axe that starts touching it adds one to the game manager's wall
// counter, which all walls of the level share; the hit that takes the counter past maxdest
// breaks the wall it lands on (hides it) and starts the count again.
namespace Compline.Game;

public class wallDestruction : Component
{
    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.Transform.gameObject.CompareTag(Axe.Tag)) return;
        var gm = InteractionUI.Require(this);
        if (gm == null) return;
        gm.dest++;
        if (gm.dest <= gm.maxdest) { Sfx.Play(Sfx.WallHit, transform.position); return; }
        gm.dest = 0;
        Sfx.Play(Sfx.WallBreak, transform.position);
        gameObject.SetActive(false);
    }
}
