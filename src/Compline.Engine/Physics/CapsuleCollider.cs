// A capsule collider: centre, radius and total height (end to end) along one local axis,
// upright (Y) unless Direction says X (0) or Z (2). The height scales with that axis of the
// object's scale, the radius with the larger of the other two.
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Compline.Engine;

public sealed class CapsuleCollider : Collider, IBoxVolume
{
    float _radius = 0.5f;
    float _height = 2f;
    int _direction = 1;

    [SerializeField]
    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; Changed(); }
    }

    /// <summary>Total height, including both caps; never less than twice the radius in effect.</summary>
    [SerializeField]
    public float Height
    {
        get => _height;
        set { if (_height == value) return; _height = value; Changed(); }
    }

    /// <summary>The axis the capsule stands along: 0 = X, 1 = Y (upright, the default), 2 = Z.</summary>
    [SerializeField]
    public int Direction
    {
        get => _direction;
        set
        {
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), "a capsule stands along X (0), Y (1) or Z (2)");
            if (_direction == value) return;
            _direction = value; Changed();
        }
    }

    void Changed() { if (Shape is not null) World?.Rebuild(this); }

    internal override Quaternion AxisRotation => _direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    void Scaled(Vector3 absScale, out float radius, out float halfHeight)
    {
        float axis, across;
        switch (_direction)
        {
            case 0: axis = absScale.X; across = MathF.Max(absScale.Y, absScale.Z); break;
            case 2: axis = absScale.Z; across = MathF.Max(absScale.X, absScale.Y); break;
            default: axis = absScale.Y; across = MathF.Max(absScale.X, absScale.Z); break;
        }
        radius = Extent(_radius * across);
        halfHeight = MathF.Max(MathF.Abs(_height) * axis * 0.5f, radius);
    }

    internal override RigidBodyShape CreateShape(Vector3 absScale, bool owned)
    {
        Scaled(absScale, out float r, out float half);
        // Jitter2's capsule length is the straight part between the two caps.
        float length = MathF.Max(2f * (half - r), 0f);
        return owned ? new ColliderCapsuleShape(this, r, length) : new CapsuleShape(r, length);
    }

    /// <summary>The capsule's bounding box (in its own axes), for consumers of static boxes.</summary>
    public void GetWorldBox(out Vector3 center, out Vector3 halfExtents, out Quaternion rotation)
    {
        Scaled(AbsScale, out float r, out float half);
        GetWorldPose(out center, out rotation);
        halfExtents = new Vector3(r, half, r);
    }
}
