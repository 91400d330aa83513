// A noise the nun comes to look into (a music box's tune, a crash). Sound() is for scene
// event lists: it plays the object's AudioSource, wakes the nun if the level has not released
// her yet (through the level's countdown, so the countdown does not release her a second
// time), and sends her at her chase speed to this object's place. Once she is there she
// investigates it (stands facing it for her investigateWait) and then goes back to her
// patrol. Seeing the player on the way makes it an ordinary chase of the player; she is
// called again (every frame) only while nothing else has taken her: the player leaving her
// zone does not end the call.
namespace Compline.Game;

public class NunNoise : Component
{
    /// <summary>The level's countdown: Sound() releases the nun through it when it has not yet.</summary>
    public MyTimer? countdown;

    /// <summary>How near (on the level, metres) she must come for the noise to be reached.</summary>
    public float arriveDistance = 2f;

    bool _calling;

    /// <summary>Whether the nun is on her way here.</summary>
    public bool Calling => _calling;

    public void Sound()
    {
        var gm = GameManager.instance;
        var enemy = gm != null && gm.Nun != null ? gm.Nun.GetComponent<EnemySightNew>() : null;
        if (enemy == null) { Log.Error($"NunNoise on {transform.Path}: no game manager's Nun with EnemySightNew to call"); return; }
        GetComponent<AudioSource>()?.Play();
        if (!enemy.gameObject.activeInHierarchy || !enemy.alive)
        {
            if (countdown != null && !countdown.setval) countdown.checkTime();
            else
            {
                enemy.gameObject.SetActive(true);
                enemy.StartUp();
            }
        }
        _calling = true;
        Call(enemy);
    }

    void Call(EnemySightNew enemy)
    {
        enemy.target = gameObject;
        enemy.state = EnemySightNew.states.CHASE;
    }

    // After Update, so a start-up she runs on her first frame (back to PATROL) is called over.
    protected override void LateUpdate()
    {
        if (!_calling) return;
        var gm = GameManager.instance;
        var enemy = gm != null && gm.Nun != null ? gm.Nun.GetComponent<EnemySightNew>() : null;
        // Her state routine (not her sight, which a level may switch off) is what walks her.
        if (enemy == null || !enemy.gameObject.activeInHierarchy || !enemy.alive) { _calling = false; return; }
        // A sighting (or a trap) has given her another target.
        if (enemy.target != null && enemy.target != gameObject) { _calling = false; return; }
        var at = enemy.transform.position;
        var here = transform.position;
        var flat = new Vector3(here.X - at.X, 0f, here.Z - at.Z);
        if (flat.Length() <= arriveDistance && MathF.Abs(here.Y - at.Y) < 2f)
        {
            _calling = false;
            enemy.investigateSpot = here;
            enemy.target = null!;
            enemy.timer = 0f;
            enemy.state = EnemySightNew.states.INVESTIGATE;
            return;
        }
        if (enemy.state != EnemySightNew.states.CHASE || enemy.target == null) Call(enemy);
    }
}
