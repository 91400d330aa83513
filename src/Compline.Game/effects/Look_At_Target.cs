// Keeps its object facing a target (forward at the target's position, world up as up);
// without a target it leaves its rotation alone. The last one to wake is `instance`, which
// scene event lists retarget through Set_Target.
namespace Compline.Game;

public class Look_At_Target : Component
{
    public static Look_At_Target? instance;

    public Transform target;

    /// <summary>Held for the scene; nothing reads it.</summary>
    public Transform levels;

    /// <summary>Set once a target is assigned.</summary>
    public bool look;

    protected override void Awake() => instance = this;

    protected override void Update()
    {
        if (target != null) transform.LookAt(target.position, Vector3.UnitY);
    }

    public void Set_Target(Transform trans)
    {
        target = trans;
        look = true;
    }
}
