// Keeps its object facing a target (forward at the target's position, world up as up);
// without a target it leaves its rotation alone. The last one to wake is `instance`, which
// scene event lists retarget through Set_Target.
namespace Compline.Game;

public class Look_At_Target : Component
{
    static readonly PerRun<Look_At_Target?> s_instance = new();
    public static Look_At_Target? instance { get => s_instance.Value; set => s_instance.Value = value; }

    public Transform target = null!;

    /// <summary>Held for the scene; nothing reads it.</summary>
    public Transform levels = null!;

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
