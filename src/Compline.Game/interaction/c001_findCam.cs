// Keeps a floating number label turned the way the main camera looks, so it reads upright.
namespace Compline.Game;

public class c001_findCam : Component
{
    public Transform Target = null!;

    protected override void Start()
    {
        var cam = Camera.main;
        if (cam != null) Target = cam.transform;
    }

    protected override void Update()
    {
        if (Target == null) return;
        transform.rotation = Rotation.LookRotation(Target.forward, Target.up);
    }
}
