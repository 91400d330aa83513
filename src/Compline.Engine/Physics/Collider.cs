// Base of the collision shapes. A collider on an object whose Rigidbody sits on it or on an
// ancestor is part of that body (several form a compound); without one it is static and
// follows its transform every fixed step (animated doors, drawers, bars). The shape
// settings are scene data; changing one rebuilds the shape at once. Disabling the
// collider, deactivating its object or destroying it removes it from queries and contacts
// at once, and anything it was touching or inside hears the leave notice on the next step.
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Compline.Engine;

public abstract class Collider : Component
{
    /// <summary>Shapes thinner than this are widened to it: Jitter2 needs a positive size.</summary>
    internal const float MinExtent = 1e-4f;

    bool _isTrigger;
    Vector3 _center;
    PhysicsMaterial? _material;

    /// <summary>A trigger reports overlaps and is never pushed or pushes.</summary>
    [SerializeField]
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; ShapeChanged(); }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    [SerializeField]
    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; ShapeChanged(); }
    }

    /// <summary>Surface friction and bounciness; none means friction 0.6 and no bounce.</summary>
    [SerializeField]
    public PhysicsMaterial? Material
    {
        get => _material;
        set { if (ReferenceEquals(_material, value)) return; _material = value; ShapeChanged(); }
    }

    internal PhysicsMaterial EffectiveMaterial => _material ?? PhysicsMaterial.Default;

    /// <summary>
    /// The layers whose colliders this object hears of when they overlap this collider as a
    /// trigger (or when this collider is in their trigger); all by default. An overlap nobody
    /// would hear is not tested, so a wide zone that cares only for the player skips the walls.
    /// </summary>
    public LayerMask TriggerLayers = LayerMask.Everything;

    /// <summary>The body this collider belongs to: the nearest enabled Rigidbody on its object or above it.</summary>
    public Rigidbody? AttachedRigidbody => Shape is not null ? Body?.Owner : PhysicsWorld.ResolveOwner(this);

    // Registration state, owned by the physics world.
    internal PhysicsWorld? World;
    internal PhysicsBody? Body;
    internal RigidBodyShape? Shape;
    internal int SeenVersion;
    internal int SeenLayer;
    internal Vector3 AppliedScale;
    internal Vector3 OffsetInOwner;
    internal Quaternion RotationInOwner = Quaternion.Identity;
    internal float UnitMass;
    internal bool InTriggerList;

    internal bool IsRegistered => Shape is not null;

    protected internal override void OnEnable() => PhysicsWorld.Of(Runtime.Current).Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);

    void ShapeChanged()
    {
        if (Shape is not null) World?.Rebuild(this);
    }

    // The physics world's tree refuses boxes past a certain size and loses all precision far from the origin;
    // a house and its grounds sit well inside both.
    internal const float MaxExtent = 1e5f;
    internal const float MaxDistance = 1e6f;

    /// <summary>Why the physics world cannot take this collider as it stands (a size or place past what it handles), or null.</summary>
    internal string? PlacementProblem()
    {
        if (this is not IBoxVolume v) return null;
        v.GetWorldBox(out var centre, out var half, out _);
        float size = MathF.Max(half.X, MathF.Max(half.Y, half.Z)) * 2f;
        if (!float.IsFinite(size) || size > MaxExtent)
            return $"{GetType().Name} is {size} m across once scaled (at most {MaxExtent} m)";
        float far = MathF.Max(MathF.Abs(centre.X), MathF.Max(MathF.Abs(centre.Y), MathF.Abs(centre.Z)));
        if (!float.IsFinite(far) || far > MaxDistance)
            return $"{GetType().Name} lies {far} m from the origin (at most {MaxDistance} m)";
        return null;
    }

    /// <summary>The shape in the collider's own axes, centred on the origin, sized for <paramref name="absScale"/>.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 absScale, bool owned);

    /// <summary>Turns the shape's built-in axis (Jitter2 capsules stand along Y) onto the collider's.</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    /// <summary>The shape's centre and orientation in world space.</summary>
    internal void GetWorldPose(out Vector3 centre, out Quaternion rotation)
    {
        var t = transform;
        centre = t.TransformPoint(_center);
        rotation = Quaternion.Normalize(t.rotation * AxisRotation);
    }

    internal Vector3 AbsScale => JitterMath.Abs(transform.lossyScale);

    /// <summary>Static, solid and live: what the navigation bake treats as fixed geometry.</summary>
    public bool IsStaticSolid => isActiveAndEnabled && !_isTrigger && AttachedRigidbody is null;

    internal static float Extent(float v) => MathF.Max(MathF.Abs(v), MinExtent);
}
