// On the hands' anchor under the first-person camera: keeps a held item out of walls. Every
// frame a short ray runs from the camera through the anchor's rest point to just beyond the
// item's reach; when a wall is nearer, the anchor is pulled in along that line so the item
// stays in front of the wall, and it eases back out once the way is clear.
namespace Compline.Game;

public class HeldItemClearance : Component
{
    /// <summary>How far the held item reaches beyond the anchor, world units.</summary>
    public float reach = 0.35f;

    /// <summary>Gap kept between the item and the wall.</summary>
    public float margin = 0.05f;

    /// <summary>The nearest the anchor comes to the camera.</summary>
    public float minDistance = 0.12f;

    /// <summary>Fraction of the way back out per second once the wall is gone.</summary>
    public float returnSpeed = 10f;

    /// <summary>The layers that count as walls.</summary>
    public LayerMask walls = Physics.DefaultRaycastLayers;

    Vector3 _rest;
    float _pulled;

    protected override void Awake() => _rest = transform.localPosition;

    protected override void LateUpdate()
    {
        var eye = transform.parent;
        if (eye == null) return;
        // Nothing in the hands, nothing to keep out of walls.
        if (transform.childCount == 0) { _pulled = 0f; transform.localPosition = _rest; return; }
        var origin = eye.position;
        var restWorld = eye.TransformPoint(_rest);
        var toRest = restWorld - origin;
        float restDistance = toRest.Length();
        if (restDistance < 1e-4f) return;
        var dir = toRest / restDistance;
        float want = 0f;
        if (Physics.Raycast(origin, dir, out var hit, restDistance + reach + margin, walls, QueryTriggerInteraction.Ignore))
            want = Math.Min(restDistance + reach + margin - hit.Distance, restDistance - minDistance);
        want = Math.Max(want, 0f);
        // Pulled in at once (no frame inside the wall), eased back out.
        _pulled = want >= _pulled ? want : Mathf.Lerp(_pulled, want, returnSpeed * Time.deltaTime);
        transform.localPosition = _rest * ((restDistance - _pulled) / restDistance);
    }
}
