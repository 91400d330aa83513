// A noise the nun comes to look into (a music box's tune, a crash). Sound() is for scene
// event lists: it plays the object's AudioSource, wakes the nun if the level has not released
// her yet (through the level's countdown, so the countdown does not release her a second
// time), and sends her at her chase speed to its spot (this object's place unless another is
// set: the sound can come from a prop while she is sent where she can stand). Once she is there she
// investigates it (stands facing it for her investigateWait) and then goes back to her
// patrol. On the way her zone is off (she does not stop for what she hears; a player standing
// near the noise is in her zone when she arrives), but seeing the player makes it an ordinary
// chase of the player.
namespace Compline.Game;

public class NunNoise : Component
{
    /// <summary>The level's countdown: Sound() releases the nun through it when it has not yet.</summary>
    public MyTimer? countdown;

    /// <summary>Where she is sent and what she looks into; this object when unset.</summary>
    public Transform? spot;

    /// <summary>How near (on the level, metres) she must come for the noise to be reached.</summary>
    public float arriveDistance = 0.5f;

    GameObject Spot => spot != null ? spot.gameObject : gameObject;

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
        // Straight there: nothing she hears on the way stops her (her zone is off until she
        // arrives); what she sees still does.
        if (enemy.col != null && enemy.col.Enabled)
        {
            enemy.col.Enabled = false;
            _zoneOff = enemy.col;
        }
        Call(enemy);
    }

    SphereCollider? _zoneOff;

    void EndCall()
    {
        _calling = false;
        if (_zoneOff != null) _zoneOff.Enabled = true;
        _zoneOff = null;
    }

    void Call(EnemySightNew enemy)
    {
        enemy.target = Spot;
        enemy.state = EnemySightNew.states.CHASE;
    }

    // After Update, so a start-up she runs on her first frame (back to PATROL) is called over.
    protected override void LateUpdate()
    {
        if (!_calling) return;
        var gm = GameManager.instance;
        var enemy = gm != null && gm.Nun != null ? gm.Nun.GetComponent<EnemySightNew>() : null;
        // Her state routine (not her sight, which a level may switch off) is what walks her.
        if (enemy == null || !enemy.gameObject.activeInHierarchy || !enemy.alive) { EndCall(); return; }
        // A sighting (or a trap) has given her another target.
        if (enemy.target != null && enemy.target != Spot) { EndCall(); return; }
        var at = enemy.transform.position;
        var here = Spot.transform.position;
        var flat = new Vector3(here.X - at.X, 0f, here.Z - at.Z);
        if (flat.Length() <= arriveDistance && MathF.Abs(here.Y - at.Y) < 2f)
        {
            EndCall();
            enemy.investigateSpot = here;
            enemy.target = null!;
            enemy.timer = 0f;
            enemy.state = EnemySightNew.states.INVESTIGATE;
            return;
        }
        // Back on her route (a start-up she ran on her first frame): the noise calls again.
        if (enemy.state != EnemySightNew.states.CHASE) Call(enemy);
    }
}
