// The nun's death, called by the gun when a shot hits her: her state routine stops, she stands
// still and plays her death ("NunDie"), her proximity sphere and sight go off, and the level
// task of killing her (if any) completes five seconds later. Not guarded: a second shot
// repeats all of it. It also takes her sight away in the first level (activity 0), two
// seconds after she first becomes active.
namespace Compline.Game;

public class NunDeath : Component
{
    public const string DieBool = "NunDie";
    public const float SightOffDelay = 2f;
    public const float CompleteDelay = 5f;

    /// <summary>The level task completed by killing her; may be empty.</summary>
    public Activity activity = null!;

    /// <summary>
    /// What a level does when she dies, other than completing its task (the dawn after her death, a gate that opens):
    /// its Events are raised just after the death. A level sets it from its start list; may be empty.
    /// </summary>
    public DelayTriggerEvent? afterDeath;

    protected override void Start() => Invoke(nameof(now), SightOffDelay);

    /// <summary>In activity 0 her sight goes off; her state routine, if running, keeps its state.</summary>
    public void now()
    {
        if (RunningLevel.Current.Number != 0) return;
        var sight = GetComponent<EnemySightNew>();
        if (sight != null) sight.Enabled = false;
        else Log.Error($"NunDeath on {transform.Path}: no EnemySightNew whose sight to switch off");
    }

    public void NunDie()
    {
        var sight = GetComponent<EnemySightNew>();
        var agent = GetComponent<NavMeshAgent>();
        var anim = GetComponent<Animator>();
        var zone = GetComponent<SphereCollider>();
        var body = GetComponent<Rigidbody>();
        if (sight != null) sight.StopCoroutine(EnemySightNew.StateRoutine);
        if (agent != null) agent.speed = 0f;
        if (anim != null) anim.SetBool(DieBool, true);
        Sfx.Play(Sfx.NunDeath, transform.position);
        if (agent != null && agent.isActiveAndEnabled) agent.SetDestination(transform.position);
        if (zone != null) zone.Enabled = false;
        if (sight != null) sight.Enabled = false;
        if (body != null) body.IsKinematic = true;
        if (sight == null || agent == null || anim == null || zone == null || body == null)
            Log.Error($"NunDeath on {transform.Path}: the enemy lacks {Missing(sight, agent, anim, zone, body)}; the rest of her death went ahead");
        if (activity != null) activity.ActivityComplete(CompleteDelay);
        if (afterDeath != null) afterDeath.TriggerEvent(0f);
    }

    static string Missing(EnemySightNew? sight, NavMeshAgent? agent, Animator? anim, SphereCollider? zone, Rigidbody? body)
    {
        var parts = new List<string>();
        if (sight == null) parts.Add("an EnemySightNew");
        if (agent == null) parts.Add("a NavMeshAgent");
        if (anim == null) parts.Add("an Animator");
        if (zone == null) parts.Add("a SphereCollider");
        if (body == null) parts.Add("a Rigidbody");
        return string.Join(", ", parts);
    }
}
