// Colliders and bodies entering and leaving the world. A collider joins the nearest live
// Rigidbody on its object or above; without one it gets a static body of its own. Taking a
// collider out queues the leave notices of everything it touched or was inside.
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Compline.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Shared buffer for UnregisterBody: it holds a copy of the body's colliders, since Detach
    /// removes from the list being walked.
    /// </summary>
    readonly List<Collider> _scratchColliders = new();

    /// <summary>Active here means every object up the chain is active: during a deactivation the flags of children are updated after their parents' callbacks run.</summary>
    static bool EffectivelyActive(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
            if (!t.gameObject.activeInHierarchy) return false;
        return true;
    }

    /// <summary>
    /// A Rigidbody failing any of these tests is passed over by ResolveOwner, so its colliders go
    /// to a live body further up or become static.
    /// </summary>
    static bool IsLive(Rigidbody rb) => !rb.IsDestroyed && rb.Enabled && !rb.Leaving && EffectivelyActive(rb.gameObject);

    /// <summary>The Rigidbody a collider belongs to: the nearest live one on its object or an ancestor.</summary>
    internal static Rigidbody? ResolveOwner(Collider c)
    {
        if (c.gameObject is null) return null;
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.GetComponentsUnsafe();
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && IsLive(rb)) return rb;
        }
        return null;
    }

    /// <summary>
    /// Does nothing for a collider that already has a body, so moving one to another owner means
    /// detaching it first. Enabled is not tested here; callers have to check it.
    /// </summary>
    internal void Register(Collider c)
    {
        if (_disposed || c.Body is not null || c.IsDestroyed || !EffectivelyActive(c.gameObject)) return;
        if (c.PlacementProblem() is { } problem)
        {
            Log.Error($"{c.DebugPath}: {problem}; left out of the physics world");
            return;
        }
        c.World = this;
        var rb = ResolveOwner(c);
        if (rb is not null)
        {
            var body = EnsureBody(rb);
            // EnsureBody may just have created the body and taken this collider in during its own
            // sweep. Attaching again would list it twice and count its mass twice.
            if (!ReferenceEquals(c.Body, body))
            {
                Attach(body, c);
                RebuildShapes(body);
            }
        }
        else CreateStaticBody(c);
        // Runs last because a collider only counts as a trigger once it has a body.
        UpdateTriggerList(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.Body is null) return;
        QueueLeaveNotices(c);
        var body = c.Body;
        // A null Owner marks a static body, which exists for one collider and goes with it. An
        // owned body stays, even with no colliders left, and is reshaped for those that remain.
        if (body.Owner is null) RemoveStaticBody(body);
        else
        {
            Detach(c);
            RebuildShapes(body);
        }
        ClearFromTriggers(c);
    }

    /// <summary>A shape setting changed: build the shape again, keeping the pairs it is in.</summary>
    internal void Rebuild(Collider c)
    {
        var body = c.Body;
        if (body is null) return;
        // One changed shape can shift the centre of mass, and with it the offset of every other
        // collider, so an owned body is rebuilt whole.
        if (body.Owner is not null) RebuildShapes(body);
        else
        {
            if (c.Shape is not null) { body.J.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve); _shapeOwners.Remove(c.Shape.ShapeId); }
            // Stores the scale the shape is built with; SyncStatic compares against it to decide
            // whether a moved collider needs a new shape.
            var shape = c.CreateShape(c.AppliedScale = c.AbsScale, owned: true);
            body.J.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.Shape = shape;
            _shapeOwners[shape.ShapeId] = c;
            ApplySurface(body);
            c.GetWorldPose(out var p, out var r);
            PlaceStatic(body, p, r);
        }
        UpdateTriggerList(c);
    }

    internal void RegisterBody(Rigidbody rb)
    {
        if (_disposed || rb.Body is not null || !IsLive(rb)) return;
        EnsureBody(rb);
    }

    /// <summary>
    /// The Rigidbody must already fail IsLive when this is called with live colliders; otherwise
    /// Register below would resolve to it again and create a new body for it.
    /// </summary>
    internal void UnregisterBody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null) return;
        _scratchColliders.Clear();
        _scratchColliders.AddRange(body.Colliders);
        // All colliders are detached before any is registered again, because Register returns
        // early while Body is set.
        foreach (var c in _scratchColliders) Detach(c);
        RemoveBody(body);
        rb.Body = null;
        rb.World = null;
        // Colliders that stay live fall to the next body up, or become static; the rest are leaving.
        foreach (var c in _scratchColliders)
        {
            if (c.Enabled && !c.IsDestroyed && EffectivelyActive(c.gameObject)) Register(c);
            else
            {
                QueueLeaveNotices(c);
                ClearFromTriggers(c);
            }
        }
        _scratchColliders.Clear();
    }

    /// <summary>
    /// Returns the existing body or builds one: create it, collect its colliders, shape it once,
    /// then apply the settings.
    /// </summary>
    PhysicsBody EnsureBody(Rigidbody rb)
    {
        if (rb.Body is { } existing) return existing;
        var j = _world.CreateRigidBody();
        var body = new PhysicsBody(this, j, rb, null);
        AddBody(body);
        rb.Body = body;
        rb.World = this;
        // Marks every setting as changed so that ApplySettings at the end pushes them all to the
        // new body.
        rb.DirtySettings = Rigidbody.Dirty.All;
        j.BeginCollide += _beginCollide;
        j.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;

        // Take over the live colliders below that now belong to this body.
        foreach (var c in rb.GetComponentsInChildren<Collider>())
        {
            if (!c.Enabled || c.IsDestroyed || ReferenceEquals(c.Body, body) || !EffectivelyActive(c.gameObject)) continue;
            // Leaves out colliders below a nearer live Rigidbody. With a car and a wheel that each
            // have one, the wheel's collider resolves to the wheel and is skipped here.
            if (!ReferenceEquals(ResolveOwner(c), rb)) continue;
            if (c.Body is not null)
            {
                // The collider may have been static until now, or part of a body higher up. The
                // latter has to be reshaped, as it loses that collider's mass.
                if (c.Body.Owner is null) RemoveStaticBody(c.Body);
                else { var old = c.Body; Detach(c); RebuildShapes(old); }
            }
            c.World = this;
            Attach(body, c);
            UpdateTriggerList(c);
        }
        RebuildShapes(body);
        ApplySettings(body, Clock.FixedStep);
        return body;
    }

    /// <summary>
    /// Only links the two; the collider has no shape until the caller runs RebuildShapes.
    /// </summary>
    void Attach(PhysicsBody body, Collider c)
    {
        c.Body = body;
        body.Colliders.Add(c);
    }

    /// <summary>
    /// Leaves the body's mass and the offsets of its other colliders as they were, so a body that
    /// lives on needs RebuildShapes afterwards.
    /// </summary>
    void Detach(Collider c)
    {
        var body = c.Body;
        if (body is null) return;
        if (c.Shape is not null)
        {
            if (ReferenceEquals(c.Shape.RigidBody, body.J)) body.J.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            _shapeOwners.Remove(c.Shape.ShapeId);
        }
        body.Colliders.Remove(c);
        c.Body = null;
        c.Shape = null;
    }

    void CreateStaticBody(Collider c)
    {
        var j = _world.CreateRigidBody();
        var body = new PhysicsBody(this, j, null, c);
        var shape = c.CreateShape(c.AppliedScale = c.AbsScale, owned: true);
        j.AddShape(shape, MassInertiaUpdateMode.Preserve);
        j.MotionType = MotionType.Static;
        c.GetWorldPose(out var p, out var r);
        j.Position = p.ToJ();
        j.Orientation = r.ToJ();
        body.TargetPosition = p;
        body.TargetRotation = r;
        c.Body = body;
        c.Shape = shape;
        // Records the current version so the next sync does not take creation for a move, which
        // would turn the body into a mover.
        c.SeenVersion = c.transform.Version;
        body.Colliders.Add(c);
        _shapeOwners[shape.ShapeId] = c;
        ApplySurface(body);
        AddBody(body);
        (c.transform.StaticBodies ??= new List<PhysicsBody>(1)).Add(body);
    }

    void RemoveStaticBody(PhysicsBody body)
    {
        var c = body.StaticCollider!;
        // Takes the body off the transform's list, through which moves are reported, and drops the
        // list once it is empty.
        if (c.transform is { StaticBodies: { } watched } t && watched.Remove(body) && watched.Count == 0) t.StaticBodies = null;
        if (c.Shape is not null) _shapeOwners.Remove(c.Shape.ShapeId);
        c.Body = null;
        c.Shape = null;
        RemoveBody(body);
    }

    void AddBody(PhysicsBody body)
    {
        _addedSinceOptimize++;
        var list = body.Owner is null ? _statics : _rigidBodies;
        // Index is the body's slot in its own list, statics and rigid bodies counting separately;
        // RemoveBody relies on it to find the slot without a search.
        body.Index = list.Count;
        list.Add(body);
    }

    /// <summary>
    /// Fills the gap with the last body: removing B from A, B, C, D leaves A, D, C, with D's Index
    /// going from 3 to 1. This changes the order in which StateHash and the sync walk the list.
    /// </summary>
    void RemoveBody(PhysicsBody body)
    {
        var list = body.Owner is null ? _statics : _rigidBodies;
        int last = list.Count - 1;
        var moved = list[last];
        list[body.Index] = moved;
        moved.Index = body.Index;
        list.RemoveAt(last);
        // Minus one marks a removed body, which the sync skips if it is still noted or among the
        // movers. Set after the swap, because the body moved may be this one.
        body.Index = -1;
        if (body.Owner is not null) body.J.BeginCollide -= _beginCollide;
        _world.Remove(body.J);
    }

    /// <summary>
    /// InTriggerList mirrors membership of _triggers, so repeated calls neither add a collider
    /// twice nor search the list needlessly.
    /// </summary>
    void UpdateTriggerList(Collider c)
    {
        bool want = c.IsTrigger && c.Body is not null;
        if (want == c.InTriggerList) return;
        if (want) _triggers.Add(c); else _triggers.Remove(c);
        c.InTriggerList = want;
    }

    void ClearFromTriggers(Collider c)
    {
        if (!c.InTriggerList) return;
        _triggers.Remove(c);
        c.InTriggerList = false;
    }

    /// <summary>Places every collider of a Rigidbody's body relative to its owner, finds the centre of mass and the mass properties.</summary>
    void RebuildShapes(PhysicsBody body)
    {
        // Only for bodies with an Owner. All old shapes come off first, then one pass measures,
        // and a second builds, since offsets need the finished centre of mass.
        var rb = body.Owner!;
        var j = body.J;
        foreach (var c in body.Colliders)
        {
            if (c.Shape is null) continue;
            if (ReferenceEquals(c.Shape.RigidBody, j)) j.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            _shapeOwners.Remove(c.Shape.ShapeId);
            c.Shape = null;
        }

        var t = rb.transform;
        var origin = t.position;
        var rot = t.rotation;
        var inv = Quaternion.Inverse(rot);
        float solidMass = 0f;
        var weighted = Vector3.Zero;
        // Stays infinite when there are no solid colliders, and UpdateAutoCcd then leaves
        // continuous detection off.
        body.MinThickness = float.PositiveInfinity;
        foreach (var c in body.Colliders)
        {
            c.AppliedScale = c.AbsScale;
            c.GetWorldPose(out var p, out var r);
            c.OffsetInOwner = Vector3.Transform(p - origin, inv);
            c.RotationInOwner = Quaternion.Normalize(inv * r);
            c.SeenVersion = c.transform.Version;
            // Triggers get a pose and later a shape, but add nothing to mass, centre or thickness.
            if (c.IsTrigger) continue;
            var probe = c.CreateShape(c.AppliedScale, owned: false);
            probe.CalculateMassInertia(out _, out _, out float m);
            c.UnitMass = m;
            solidMass += m;
            weighted += c.OffsetInOwner * m;
            probe.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var bb);
            var ext = (bb.Max - bb.Min).ToV();
            body.MinThickness = MathF.Min(body.MinThickness, MathF.Min(ext.X, MathF.Min(ext.Y, ext.Z)));
        }
        // Average of the collider offsets weighted by shape mass: masses 1 and 3 at x = 0 and x =
        // 4 give 12 / 4 = 3, so the shapes then sit at -3 and +1.
        body.Com = solidMass > 0f ? weighted / solidMass : Vector3.Zero;

        foreach (var c in body.Colliders)
        {
            var offset = c.OffsetInOwner - body.Com;
            RigidBodyShape shape;
            // A collider within a millionth of a unit of the centre and not rotated can use its
            // plain shape; others are wrapped with their offset and rotation.
            if (offset.LengthSquared() < 1e-12f && JitterMath.NearlyEqual(c.RotationInOwner, Quaternion.Identity, 1e-7f))
                shape = c.CreateShape(c.AppliedScale, owned: true);
            else
                shape = new ColliderTransformedShape(c, c.CreateShape(c.AppliedScale, owned: false), offset.ToJ(), JMatrix.CreateFromQuaternion(c.RotationInOwner.ToJ()));
            j.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.Shape = shape;
            _shapeOwners[shape.ShapeId] = c;
        }

        ApplyMass(body);
        ApplySurface(body);
        // Jitter2's position is the centre of mass, not the transform's origin; WritePose
        // subtracts the same offset on the way back.
        j.Position = (origin + Vector3.Transform(body.Com, rot)).ToJ();
        j.Orientation = rot.ToJ();
        body.TargetPosition = j.Position.ToV();
        body.TargetRotation = rot;
        // Marks the transform as seen, so the placement just done is not taken for an outside move
        // at the next sync.
        body.SeenVersion = t.Version;
    }

    /// <summary>Mass from the Rigidbody, inertia from the shape of its solid colliders about the centre of mass.</summary>
    static void ApplyMass(PhysicsBody body)
    {
        float mass = body.Owner!.Mass;
        var inertia = JSymmetricMatrix.Zero;
        float unit = 0f;
        foreach (var c in body.Colliders)
        {
            if (c.IsTrigger || c.Shape is null) continue;
            c.Shape.CalculateMassInertia(out var i, out _, out float m);
            inertia += i;
            unit += m;
        }
        // Scales the summed inertia from the shapes' own mass to the Rigidbody's: shapes totalling
        // 4 with a Mass of 2 halve it. Without solid shapes the division would be by zero, so a
        // plain diagonal inertia is used.
        if (unit > 0f) body.J.SetMassInertia(inertia * (mass / unit), mass);
        else body.J.SetMassInertia(JSymmetricMatrix.Identity * mass, mass);
    }

    /// <summary>Body-wide friction and bounce for Jitter2's own use; each contact gets the exact combination when it begins.</summary>
    static void ApplySurface(PhysicsBody body)
    {
        float friction = 0f, bounce = 0f;
        bool any = false;
        foreach (var c in body.Colliders)
        {
            var m = c.EffectiveMaterial;
            // The highest value wins, so 0.2 and 0.6 give 0.6, and triggers count too. The first
            // collider's value is taken as it is, not compared with the starting zero.
            friction = any ? MathF.Max(friction, m.Friction) : m.Friction;
            bounce = any ? MathF.Max(bounce, m.Bounciness) : m.Bounciness;
            any = true;
        }
        if (!any) { friction = PhysicsMaterial.Default.Friction; bounce = PhysicsMaterial.Default.Bounciness; }
        body.J.Friction = MathF.Max(0f, friction);
        body.J.Restitution = Math.Clamp(bounce, 0f, 1f);
    }
}
