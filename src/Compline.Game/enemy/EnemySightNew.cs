// The nun's brain. This file holds what the level flow relies on: the state enumeration,
// the state and liveness fields and the public start-up that the level countdown calls to
// release her; perception, the state routine and the handlers belong to the enemy's own work.
namespace Compline.Game;

public class EnemySightNew : Component
{
    /// <summary>The enemy's states; other components and scene data write them as numbers.</summary>
    public enum states
    {
        PATROL = 0,
        CHASE = 1,
        ATTACK = 2,
        INVESTIGATE = 3,
    }

    public states state = states.PATROL;

    /// <summary>The state routine keeps running while this is true.</summary>
    public bool alive;

    /// <summary>The player object; replaced at start-up by the game manager's Player.</summary>
    public GameObject player;

    protected override void Start() => StartUp();

    /// <summary>The enemy's start-up: run before her first frame, and again by whoever re-spawns her.</summary>
    public void StartUp()
    {
        state = states.PATROL;
        alive = true;
        var gm = GameManager.instance;
        if (gm != null && gm.Player != null) player = gm.Player;
    }
}
