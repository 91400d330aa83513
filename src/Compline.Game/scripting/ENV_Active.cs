// A zone that, when the player walks in, leaves only its own environment group active
// (outer: the grounds, inner: the house, lower: the cellar). Leaving the zone does nothing.
namespace Compline.Game;

public class ENV_Active : Component
{
    public enum EnvType { outer = 0, inner = 1, lower = 2 }

    public EnvType env;
    public GameObject outer = null!;
    public GameObject inner = null!;
    public GameObject lower = null!;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || !other.gameObject.CompareTag("Player")) return;
        switch (env)
        {
            case EnvType.outer: Apply(true, false, false); break;
            case EnvType.inner: Apply(false, true, false); break;
            case EnvType.lower: Apply(false, false, true); break;
        }
    }

    // Switched in the order outer, inner, lower; a missing group stops the switching there,
    // the groups before it staying switched.
    void Apply(bool o, bool i, bool l)
    {
        if (!Set(outer, o, nameof(outer))) return;
        if (!Set(inner, i, nameof(inner))) return;
        Set(lower, l, nameof(lower));
    }

    bool Set(GameObject group, bool on, string field)
    {
        if (group == null)
        {
            Log.Warning($"ENV_Active on {transform.Path}: no {field} group to switch");
            return false;
        }
        group.SetActive(on);
        return true;
    }
}
