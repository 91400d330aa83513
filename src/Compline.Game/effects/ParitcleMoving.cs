// A particle effect that drifts away along the main camera's view and vanishes: on each enable
// it takes the camera's world forward as its direction of travel (kept, even when the camera
// turns later) and is destroyed, whole object, 4 seconds after.
namespace Compline.Game;

public class ParitcleMoving : Component
{
    public const float Lifetime = 4f;

    static readonly WaitForSeconds s_lifetime = new(Lifetime);

    public float speed = 2f;

    /// <summary>Direction of travel, applied in the object's own frame.</summary>
    public Vector3 target;

    protected override void OnEnable()
    {
        var cam = Camera.main;
        if (cam != null) target = cam.transform.forward;
        else Log.Warning($"ParitcleMoving on {transform.Path}: no main camera; it keeps its direction {target}");
        StartCoroutine(DestroyLater());
    }

    IEnumerator DestroyLater()
    {
        yield return s_lifetime;
        Destroy(gameObject);
    }

    // The camera's world vector moves the object along its own axes, as the effect was tuned.
    protected override void Update() => transform.Translate(target * (Time.deltaTime * speed), Space.Self);
}
