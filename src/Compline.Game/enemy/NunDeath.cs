// The nun's death, on the enemy object next to EnemySightNew: the gun calls NunDie when a
// shot hits her. She stops where she stands with her death animation, without perception,
// proximity zone or state routine; her body collider stays, so later shots still hit (and
// kill) her again, completing her activity again. In the first level (stored activity 0)
// she loses her sight two seconds after start-up.
namespace Compline.Game;

public class NunDeath : Component
{
    public const float CompleteDelay = 5f;

    /// <summary>The level task completed by killing her; may be empty.</summary>
    public Activity activity;

    protected override void Start() => Invoke(nameof(now), 2f);

    /// <summary>Run two seconds after start-up: in activity 0 the nun sees no more.</summary>
    public void now()
    {
        if (PlayerPrefs.GetInt(ProgressKeys.Activity) != 0) return;
        var sight = GetComponent<EnemySightNew>();
        if (sight != null) sight.Enabled = false;
    }

    public void NunDie()
    {
        var sight = GetComponent<EnemySightNew>();
        if (sight != null) sight.StopCoroutine("FSM");
        var agent = GetComponent<NavMeshAgent>();
        if (agent != null) agent.speed = 0f;
        var anim = GetComponent<Animator>();
        if (anim != null) anim.SetBool("NunDie", true);
        if (agent != null) agent.destination = transform.position;
        var zone = GetComponent<SphereCollider>();
        if (zone != null) zone.Enabled = false;
        if (sight != null) sight.Enabled = false;
        var body = GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
        if (activity != null) activity.ActivityComplete(CompleteDelay);
    }
}
