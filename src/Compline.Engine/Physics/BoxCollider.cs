// A box collider: centre and full size in the object's local space, scaled by the object.
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Compline.Engine;

public sealed class BoxCollider : Collider, IBoxVolume
{
    Vector3 _size = Vector3.One;

    /// <summary>Full extents along the local axes.</summary>
    [SerializeField]
    public Vector3 Size
    {
        get => _size;
        set { if (_size == value) return; _size = value; if (Shape is not null) World?.Rebuild(this); }
    }

    internal override RigidBodyShape CreateShape(Vector3 absScale, bool owned)
    {
        var s = new JVector(Extent(_size.X * absScale.X), Extent(_size.Y * absScale.Y), Extent(_size.Z * absScale.Z));
        return owned ? new ColliderBoxShape(this, s) : new BoxShape(s);
    }

    public void GetWorldBox(out Vector3 center, out Vector3 halfExtents, out Quaternion rotation)
    {
        var t = transform;
        center = t.TransformPoint(Center);
        halfExtents = JitterMath.Abs(_size * t.lossyScale) * 0.5f;
        rotation = t.rotation;
    }
}
