// On the hands' anchor under the first-person camera: how a held item is shown and let go.
// Held, an item is a view model: drawn at hand size (its longest side at most HandSize)
// close in front of the eye, low and to the right, in the pose its kind asks for. That close
// it stays within the player's own body, so a wall the player stands against never cuts it,
// and the room's lights light it as they light the player. As a last guard a wall nearer
// than the item's far edge (a low lintel looked up at) pulls the anchor in at once.
// Let go (dropped or thrown), the item takes back its own size where an arm would hold it
// (ReleaseFrom plus its kind's pose position, in the camera's space). When a surface lies
// between the eye and that point (the player stands against a wall or a door), it is walked
// back toward the eye until its box overlaps nothing solid (the player's body included),
// else behind the player: it starts on this side of every surface, so physics never has to push it out of a wall, which would push it
// out the far side. What is left of the way is handed back, so the drop can carry the item
// on into what stood there (a crate to break, a wall to knock against) from this side.
namespace Compline.Game;

public class HeldView : Component
{
    /// <summary>The longest side a held item is drawn at, metres.</summary>
    public float HandSize = 0.085f;

    /// <summary>Where a let-go item's pose is measured from, in the camera's space: an arm's length, low and to the right.</summary>
    public Vector3 ReleaseFrom = new(0.25f, -0.3f, 0.5f);

    /// <summary>Gap kept between the item and a wall.</summary>
    public float margin = 0.02f;

    /// <summary>The layers that count as walls (doors and furniture included).</summary>
    public LayerMask walls = (1 << Layers.Default) | (1 << GameLayers.OpenableObject);

    Vector3 _rest;
    Transform? _held;
    Vector3 _ownScale = Vector3.One;

    protected override void Awake() => _rest = transform.localPosition;

    /// <summary>Shows <paramref name="held"/> in the hands at hand size, in its kind's pose.</summary>
    public void Hold(Transform held, Vector3 poseEuler)
    {
        _ownScale = held.lossyScale;
        _held = held;
        held.SetParent(transform, false);
        var rotation = Rotation.Euler(poseEuler);
        float longest = Longest(held, _ownScale);
        float fit = longest > HandSize ? HandSize / longest : 1f;
        held.localScale = _ownScale * fit;
        held.localRotation = rotation;
        // The box's centre on the anchor.
        var centre = BoxCentre(held) * (_ownScale * fit);
        held.localPosition = -Vector3.Transform(centre, rotation);
    }

    /// <summary>Takes <paramref name="held"/> out of the hands with its own size, at a free point on the player's side of any surface ahead.</summary>
    /// <returns>What is left of the way from where it was put to where the arm would have held it (zero when there was room), for the caller to carry it on with.</returns>
    public Vector3 Release(Transform held, Vector3 posePosition)
    {
        var eye = transform.parent != null ? transform.parent : transform;
        var rotation = held.rotation;
        held.SetParent(null, true);
        if (ReferenceEquals(held, _held) || _held == null) held.localScale = _ownScale;
        _held = null;
        held.rotation = rotation;
        var want = eye.TransformPoint(ReleaseFrom + posePosition);
        held.position = ReleasePoint(held, eye.position, want, rotation);
        transform.localPosition = _rest;
        return want - held.position;
    }

    // The item's position (its origin) at the farthest point from the eye toward `want` where its box is free.
    Vector3 ReleasePoint(Transform held, Vector3 origin, Vector3 want, Quaternion rotation)
    {
        var box = held.GetComponent<BoxCollider>();
        var half = box != null ? Abs(box.Size * held.localScale) * 0.5f + new Vector3(margin) : new Vector3(0.05f);
        var centreOffset = box != null ? Vector3.Transform(box.Center * held.localScale, rotation) : Vector3.Zero;
        var line = want + centreOffset - origin;
        float length = line.Length();
        if (length < 1e-4f) return want;
        var dir = line / length;
        // Never past the first surface on the way, whatever fits beyond it.
        float reach = length;
        if (Physics.Raycast(origin, dir, out var wall, length + half.Length(), walls, QueryTriggerInteraction.Ignore))
            reach = MathF.Min(reach, wall.Distance - margin);
        // Nothing between the eye and the arm's point: it goes there, as an arm would put it
        // (touching a crate it is set against is how a crate is broken).
        if (reach >= length) return want;
        // The farthest free point on the way; failing that, the farthest clear of walls
        // though inside the player's own body (the body then gives way).
        Vector3? inBody = null;
        for (float t = MathF.Max(reach, 0f); t >= 0f; t -= 0.04f)
        {
            var centre = origin + dir * t;
            var hit = Overlap(centre, half, rotation, held);
            if (hit == Overlapping.Nothing) return centre - centreOffset;
            if (hit == Overlapping.PlayerOnly && inBody == null) inBody = centre - centreOffset;
        }
        if (inBody is { } p)
        {
            KeepPlayerAwake();
            return p;
        }
        // Walls all the way (a wide item against a surface): behind the eye, on this side of it for certain.
        var back = new Vector3(-dir.X, 0f, -dir.Z);
        if (back.LengthSquared() > 1e-6f)
        {
            back = Vector3.Normalize(back);
            float behind = 1f;
            if (Physics.Raycast(origin, back, out var wallBehind, 1f + half.Length(), walls, QueryTriggerInteraction.Ignore))
                behind = wallBehind.Distance - margin;
            for (float t = 0.3f; t <= behind; t += 0.04f)
            {
                var centre = origin + back * t;
                if (Overlap(centre, half, rotation, held) == Overlapping.Nothing) return centre - centreOffset;
            }
        }
        KeepPlayerAwake();
        return origin - centreOffset;
    }

    enum Overlapping { Nothing, PlayerOnly, Solid }

    // An item let go inside the player's body must be able to push it aside: a body put to
    // rest would hold the item asleep in the air with it.
    void KeepPlayerAwake()
    {
        var body = GetComponentInParent<RigidbodyFirstPersonController>();
        if (body != null) body.KeepAwakeUntil = Time.time + 0.5f;
    }

    // Walls, doors and furniture count as solid; the player's own body only as itself.
    Overlapping Overlap(Vector3 centre, Vector3 half, Quaternion rotation, Transform held)
    {
        var result = Overlapping.Nothing;
        foreach (var c in Physics.OverlapBox(centre, half, rotation, walls.value | (1 << GameLayers.Player), QueryTriggerInteraction.Ignore))
        {
            if (c.transform == held || c.transform.IsChildOf(held)) continue;
            if (c.gameObject.layer != GameLayers.Player) return Overlapping.Solid;
            result = Overlapping.PlayerOnly;
        }
        return result;
    }

    protected override void LateUpdate()
    {
        var eye = transform.parent;
        if (eye == null) return;
        if (transform.childCount == 0) { transform.localPosition = _rest; return; }
        // The last guard: the item's far edge stays this side of a wall straight ahead.
        var origin = eye.position;
        var restWorld = eye.TransformPoint(_rest);
        var toRest = restWorld - origin;
        float restDistance = toRest.Length();
        if (restDistance < 1e-4f) return;
        float reach = restDistance + HandSize * 0.5f + margin;
        float pull = 0f;
        if (Physics.Raycast(origin, toRest / restDistance, out var hit, reach, walls, QueryTriggerInteraction.Ignore))
            pull = MathF.Min(reach - hit.Distance, restDistance * 0.8f);
        transform.localPosition = _rest * ((restDistance - pull) / restDistance);
    }

    static float Longest(Transform held, Vector3 scale)
    {
        var box = held.GetComponent<BoxCollider>();
        var size = Abs((box != null ? box.Size : Vector3.One * 0.1f) * scale);
        return MathF.Max(size.X, MathF.Max(size.Y, size.Z));
    }

    static Vector3 BoxCentre(Transform held) => held.GetComponent<BoxCollider>()?.Center ?? Vector3.Zero;

    static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
