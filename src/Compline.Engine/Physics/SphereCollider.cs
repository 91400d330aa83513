// A sphere collider: centre and radius in local space; the radius scales with the largest
// axis of the object's scale.
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Compline.Engine;

public sealed class SphereCollider : Collider, IBoxVolume
{
    float _radius = 0.5f;

    [SerializeField]
    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; if (Shape is not null) World?.Rebuild(this); }
    }

    internal override RigidBodyShape CreateShape(Vector3 absScale, bool owned)
    {
        float r = Extent(_radius * JitterMath.MaxComponent(absScale));
        return owned ? new ColliderSphereShape(this, r) : new SphereShape(r);
    }

    /// <summary>The sphere's bounding box, for consumers of static boxes.</summary>
    public void GetWorldBox(out Vector3 center, out Vector3 halfExtents, out Quaternion rotation)
    {
        var t = transform;
        center = t.TransformPoint(Center);
        float r = MathF.Abs(_radius) * JitterMath.MaxComponent(AbsScale);
        halfExtents = new Vector3(r);
        rotation = t.rotation;
    }
}
