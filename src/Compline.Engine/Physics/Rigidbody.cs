// A rigid body: the colliders on its object and below it (down to another Rigidbody) move
// as one. A dynamic body is moved by physics and writes its pose to its transform after
// each fixed step; a kinematic body follows its transform (also when its object is carried
// under a moving parent) and pushes dynamic bodies on its way. Settings are scene data;
// changing one at run time takes effect on the next fixed step without moving the body.
// Velocities and forces set between steps are applied at the start of the next one, in
// this order: settings, velocity, then the forces added since the last step.
using System.Numerics;

namespace Compline.Engine;

public sealed partial class Rigidbody : Component
{
    [Flags]
    internal enum Dirty
    {
        None = 0, Mass = 1, Drag = 2, Gravity = 4, Kinematic = 8, Constraints = 16, Detection = 32,
        All = Mass | Drag | Gravity | Kinematic | Constraints | Detection,
    }

    float _mass = 1f;
    float _drag;
    float _angularDrag = 0.05f;
    bool _useGravity = true;
    bool _isKinematic;
    RigidbodyConstraints _constraints;
    CollisionDetectionMode _detection;

    internal Dirty DirtySettings = Dirty.All;
    internal PhysicsBody? Body;
    internal PhysicsWorld? World;

    /// <summary>Set while the body is being removed, so its colliders do not attach to it again.</summary>
    internal bool Leaving;

    [SerializeField]
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a body's mass must be a positive number");
            if (_mass == value) return;
            _mass = value; DirtySettings |= Dirty.Mass;
        }
    }

    /// <summary>Linear drag: each fixed step the velocity loses Drag × step of itself (5 loses a tenth a step).</summary>
    [SerializeField]
    public float Drag
    {
        get => _drag;
        set { CheckDrag(value, nameof(Drag)); if (_drag == value) return; _drag = value; DirtySettings |= Dirty.Drag; }
    }

    /// <summary>Angular drag, applied like <see cref="Drag"/> to the spin.</summary>
    [SerializeField]
    public float AngularDrag
    {
        get => _angularDrag;
        set { CheckDrag(value, nameof(AngularDrag)); if (_angularDrag == value) return; _angularDrag = value; DirtySettings |= Dirty.Drag; }
    }

    [SerializeField]
    public bool UseGravity
    {
        get => _useGravity;
        set { if (_useGravity == value) return; _useGravity = value; DirtySettings |= Dirty.Gravity; }
    }

    /// <summary>A kinematic body is not moved by physics: it follows its transform.</summary>
    [SerializeField]
    public bool IsKinematic
    {
        get => _isKinematic;
        set { if (_isKinematic == value) return; _isKinematic = value; DirtySettings |= Dirty.Kinematic; }
    }

    [SerializeField]
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set { if (_constraints == value) return; _constraints = value; DirtySettings |= Dirty.Constraints; }
    }

    [SerializeField]
    public CollisionDetectionMode CollisionDetection
    {
        get => _detection;
        set { if (_detection == value) return; _detection = value; DirtySettings |= Dirty.Detection; }
    }

    static void CheckDrag(float value, string name)
    {
        if (!(value >= 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(name, value, "drag must be zero or a positive number");
    }

    // Requests gathered between steps.
    internal Vector3 PendingVelocity, PendingAngularVelocity;
    internal bool HasPendingVelocity, HasPendingAngularVelocity;
    internal Vector3 PendingImpulse, PendingDeltaV, PendingAngularImpulse, PendingAngularDeltaV;
    internal bool HasMoveTarget, PendingTeleport;
    internal Vector3 MoveTargetPosition;
    internal Quaternion MoveTargetRotation = Quaternion.Identity;

    /// <summary>Velocity in world units per second (as of the last step, or as set since).</summary>
    public Vector3 Velocity
    {
        get => HasPendingVelocity ? PendingVelocity : Body is { } b ? b.J.Velocity.ToV() : Vector3.Zero;
        set
        {
            if (!IsFinite(value)) throw new ArgumentException("velocity must be finite", nameof(value));
            PendingVelocity = value; HasPendingVelocity = true;
        }
    }

    /// <summary>Spin in radians per second about a world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => HasPendingAngularVelocity ? PendingAngularVelocity : Body is { } b ? b.J.AngularVelocity.ToV() : Vector3.Zero;
        set
        {
            if (!IsFinite(value)) throw new ArgumentException("angular velocity must be finite", nameof(value));
            PendingAngularVelocity = value; HasPendingAngularVelocity = true;
        }
    }

    /// <summary>The body's origin in world space. Setting it teleports the body (and its transform) at once.</summary>
    public Vector3 Position
    {
        get => Body is { } b ? b.J.Position.ToV() - Vector3.Transform(b.Com, b.J.Orientation.ToQ()) : transform.position;
        set { transform.position = value; PendingTeleport = true; }
    }

    /// <summary>The body's orientation in world space. Setting it turns the body (and its transform) at once, without pushing.</summary>
    public Quaternion Rotation
    {
        get => Body is { } b ? b.J.Orientation.ToQ() : transform.rotation;
        set { transform.rotation = value; PendingTeleport = true; }
    }

    /// <summary>Centre of mass in the body's local frame (from its solid colliders).</summary>
    public Vector3 CenterOfMass => Body?.Com ?? Vector3.Zero;

    public Vector3 WorldCenterOfMass => Body is { } b ? b.J.Position.ToV() : transform.position;

    /// <summary>Moves a kinematic body to a pose over the next step, pushing what is in the way; a dynamic body is placed there.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position)) throw new ArgumentException("position must be finite", nameof(position));
        if (!HasMoveTarget) MoveTargetRotation = Rotation;
        MoveTargetPosition = position; HasMoveTarget = true;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!HasMoveTarget) MoveTargetPosition = Position;
        MoveTargetRotation = Quaternion.Normalize(rotation); HasMoveTarget = true;
    }

    /// <summary>Whether the body is asleep: at rest, not simulated until something wakes it.</summary>
    public bool IsSleeping() => Body is null || !Body.J.IsActive;

    /// <summary>Puts the body to sleep now: it stops at once and stays put until woken by a force, a contact or <see cref="WakeUp"/>.</summary>
    public void Sleep()
    {
        ClearPending();
        World?.Sleep(this);
    }

    /// <summary>Wakes the body for the next step.</summary>
    public void WakeUp() => Body?.J.SetActivationState(true);

    /// <summary>Velocity of a point fixed to the body, in world space.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        var w = AngularVelocity;
        return Velocity + Vector3.Cross(w, worldPoint - WorldCenterOfMass);
    }

    protected internal override void OnEnable()
    {
        Leaving = false;
        PhysicsWorld.Of(Runtime.Current).RegisterBody(this);
    }

    protected internal override void OnDisable()
    {
        Leaving = true;
        World?.UnregisterBody(this);
        ClearPending();
    }

    internal void ClearPending()
    {
        HasPendingVelocity = HasPendingAngularVelocity = false;
        PendingImpulse = PendingDeltaV = PendingAngularImpulse = PendingAngularDeltaV = Vector3.Zero;
        HasMoveTarget = false;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
