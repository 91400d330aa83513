// A short-lived effect that switches its own object off 0.05 s after each enable; enabled
// again, it goes off again 0.05 s later. timeToDestroy is kept for the scenes; the delay is fixed.
namespace Compline.Game;

public class DestroyAfterTimeParticle : Component
{
    public const float SwitchOffDelay = 0.05f;

    public float timeToDestroy = 0.8f;

    protected override void OnEnable()
    {
        // A switch-off still pending from an earlier enable must not cut this one short.
        CancelInvoke(nameof(disableParticle));
        Invoke(nameof(disableParticle), SwitchOffDelay);
    }

    public void disableParticle() => gameObject.SetActive(false);
}
