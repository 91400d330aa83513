// Bringing Jitter2 in line with the scene before a step, and the scene in line with
// Jitter2 after it. A transform that moved since the world last saw it is what moves a
// body: kinematic bodies and moved static colliders sweep to their transform's pose over
// the step (so they push), dynamic bodies are placed there.
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Compline.Engine;

public sealed partial class PhysicsWorld
{
    readonly List<Collider> _reattach = new();
    // Statics to look at: those whose transform moved since the last sync, and every mover (it may
    // still be following its transform). A static that never moved is not looked at at all.
    readonly List<PhysicsBody> _noted = new();
    readonly List<PhysicsBody> _movers = new();
    readonly List<PhysicsBody> _syncing = new();
    static readonly Comparison<PhysicsBody> ByIndex = static (x, y) => x.Index.CompareTo(y.Index);

    /// <summary>The transform of these static bodies' colliders (or one above it) changed.</summary>
    internal static void NoteMoved(List<PhysicsBody> bodies)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Noted || b.World._disposed) continue;
            b.Noted = true;
            b.World._noted.Add(b);
        }
    }

    void SyncBeforeStep(float dt, bool teleport)
    {
        // In registration order, as a walk over every static would take them.
        _syncing.Clear();
        for (int i = 0; i < _movers.Count; i++) { var m = _movers[i]; if (m.Index >= 0 && !m.Noted) { m.Noted = true; _noted.Add(m); } }
        for (int i = 0; i < _noted.Count; i++) if (_noted[i].Index >= 0) _syncing.Add(_noted[i]);
        for (int i = 0; i < _noted.Count; i++) _noted[i].Noted = false;
        _noted.Clear();
        if (_syncing.Count > 1) _syncing.Sort(ByIndex);
        for (int i = 0; i < _syncing.Count; i++)
        {
            var b = _syncing[i];
            if (b.Index < 0) continue;
            bool wasMover = b.IsMover;
            SyncStatic(b, dt, teleport);
            if (b.IsMover) b.VelocityBeforeStep = b.J.Velocity.ToV();
            if (b.IsMover && !wasMover) _movers.Add(b);
        }
        _syncing.Clear();
        if (_movers.Count > 0) _movers.RemoveAll(static m => m.Index < 0);
        for (int i = 0; i < _rigidBodies.Count; i++)
        {
            var b = _rigidBodies[i];
            SyncBody(b, dt, teleport);
            b.VelocityBeforeStep = b.J.Velocity.ToV();
        }
        // Colliders whose owner changed (re-parenting) move to their new body after the walk.
        if (_reattach.Count > 0)
        {
            foreach (var c in _reattach)
            {
                if (c.Body is null) continue;
                var old = c.Body;
                if (old.Owner is null) RemoveStaticBody(old);
                else { Detach(c); RebuildShapes(old); }
                Register(c);
            }
            _reattach.Clear();
        }
    }

    void SyncStatic(PhysicsBody b, float dt, bool teleport)
    {
        var c = b.StaticCollider!;
        var t = c.transform;
        if (t.Version == c.SeenVersion)
        {
            if (b.Following) Follow(b, b.TargetPosition, b.TargetRotation, dt, teleport);
            return;
        }
        c.SeenVersion = t.Version;
        if (ResolveOwner(c) is not null) { _reattach.Add(c); return; }
        var scale = c.AbsScale;
        if (!JitterMath.NearlyEqual(scale, c.AppliedScale)) { Rebuild(c); return; }
        c.GetWorldPose(out var p, out var r);
        if (JitterMath.NearlyEqual(p, b.TargetPosition, 1e-6f) && JitterMath.NearlyEqual(r, b.TargetRotation, 1e-9f)) return;
        if (!b.IsMover)
        {
            // From its first move on, a static collider is kinematic inside Jitter2, so it pushes instead of popping through.
            b.IsMover = true;
            b.J.MotionType = MotionType.Kinematic;
        }
        Follow(b, p, r, dt, teleport);
    }

    void PlaceStatic(PhysicsBody b, Vector3 p, Quaternion r)
    {
        b.J.Position = p.ToJ();
        b.J.Orientation = r.ToJ();
        if (b.IsMover) { b.J.Velocity = JVector.Zero; b.J.AngularVelocity = JVector.Zero; }
        b.TargetPosition = p;
        b.TargetRotation = r;
        b.Following = false;
    }

    /// <summary>Gives a kinematic body the velocities that carry it to the target pose over one step, or places it when the jump is too big to sweep.</summary>
    static void Follow(PhysicsBody b, Vector3 target, Quaternion targetRot, float dt, bool teleport)
    {
        var j = b.J;
        b.TargetPosition = target;
        b.TargetRotation = targetRot;
        var cur = j.Position.ToV();
        var curRot = j.Orientation.ToQ();
        var d = target - cur;
        var w = JitterMath.AngularVelocity(curRot, targetRot, dt, out float angle);
        if (teleport || d.LengthSquared() > TeleportDistance * TeleportDistance || angle > TeleportAngle)
        {
            j.Position = target.ToJ();
            j.Orientation = targetRot.ToJ();
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            b.Following = false;
            return;
        }
        bool still = d.LengthSquared() < 1e-12f && angle < 1e-6f;
        j.Velocity = still ? JVector.Zero : (d / dt).ToJ();
        j.AngularVelocity = still ? JVector.Zero : w.ToJ();
        b.Following = !still;
    }

    void SyncBody(PhysicsBody b, float dt, bool teleport)
    {
        var rb = b.Owner!;
        var j = b.J;
        var t = rb.transform;
        if (rb.DirtySettings != Rigidbody.Dirty.None) ApplySettings(b, dt);

        bool external = t.Version != b.SeenVersion;
        bool reshaped = false;
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            if (c.transform.Version == c.SeenVersion) continue;
            c.SeenVersion = c.transform.Version;
            if (!ReferenceEquals(c.gameObject, rb.gameObject) && !ReferenceEquals(ResolveOwner(c), rb)) { _reattach.Add(c); continue; }
            if (!reshaped && !SamePlacement(c, rb)) reshaped = true;
        }
        // Rebuilding places the body at its transform as well.
        if (reshaped) RebuildShapes(b);

        if (j.MotionType == MotionType.Kinematic)
        {
            ClearForces(rb);
            Vector3 origin; Quaternion rot;
            if (rb.HasMoveTarget) { origin = rb.MoveTargetPosition; rot = rb.MoveTargetRotation; }
            else { origin = t.position; rot = t.rotation; }
            var target = origin + Vector3.Transform(b.Com, rot);
            if (external || rb.HasMoveTarget || b.Following || rb.PendingTeleport)
                Follow(b, target, rot, dt, teleport || rb.PendingTeleport);
        }
        else
        {
            if (rb.HasMoveTarget)
            {
                j.Position = (rb.MoveTargetPosition + Vector3.Transform(b.Com, rb.MoveTargetRotation)).ToJ();
                j.Orientation = rb.MoveTargetRotation.ToJ();
                rb.HasMoveTarget = false;
            }
            else if ((external || rb.PendingTeleport) && !reshaped) PlaceDynamic(b, t);
            ApplyVelocities(b);
            if (rb.CollisionDetection == CollisionDetectionMode.Discrete) UpdateAutoCcd(b, dt);
        }
        rb.PendingTeleport = false;
        b.SeenVersion = t.Version;
        b.WasActive = j.IsActive;
    }

    /// <summary>Puts a dynamic body where its transform was moved to, touching only what changed (placing discards the body's resting contacts).</summary>
    static void PlaceDynamic(PhysicsBody b, Transform t)
    {
        var j = b.J;
        var rot = t.rotation;
        var pos = t.position + Vector3.Transform(b.Com, rot);
        if (!JitterMath.NearlyEqual(rot, j.Orientation.ToQ(), 1e-9f)) j.Orientation = rot.ToJ();
        if (!JitterMath.NearlyEqual(pos, j.Position.ToV(), 1e-6f)) j.Position = pos.ToJ();
    }

    /// <summary>Whether a collider still sits where the body's shapes were built for it.</summary>
    static bool SamePlacement(Collider c, Rigidbody rb)
    {
        if (!JitterMath.NearlyEqual(c.AbsScale, c.AppliedScale)) return false;
        var t = rb.transform;
        var inv = Quaternion.Inverse(t.rotation);
        c.GetWorldPose(out var p, out var r);
        return JitterMath.NearlyEqual(Vector3.Transform(p - t.position, inv), c.OffsetInOwner, 1e-4f)
            && JitterMath.NearlyEqual(Quaternion.Normalize(inv * r), c.RotationInOwner, 1e-7f);
    }

    void ApplySettings(PhysicsBody b, float dt)
    {
        var rb = b.Owner!;
        var j = b.J;
        var d = rb.DirtySettings;
        rb.DirtySettings = Rigidbody.Dirty.None;
        if ((d & Rigidbody.Dirty.Kinematic) != 0)
        {
            var type = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            if (j.MotionType != type)
            {
                // A kinematic body's follow velocity is not the body's own: it lets go at rest.
                j.MotionType = type;
                j.Velocity = JVector.Zero;
                j.AngularVelocity = JVector.Zero;
                b.Following = false;
                b.AutoCcd = false;
                j.EnableCcd = type == MotionType.Dynamic && rb.CollisionDetection == CollisionDetectionMode.Continuous;
            }
        }
        if ((d & Rigidbody.Dirty.Mass) != 0) ApplyMass(b);
        if ((d & Rigidbody.Dirty.Drag) != 0) j.Damping = (Math.Clamp(rb.Drag * dt, 0f, 1f), Math.Clamp(rb.AngularDrag * dt, 0f, 1f));
        if ((d & Rigidbody.Dirty.Gravity) != 0) j.AffectedByGravity = rb.UseGravity;
        // Constraints hold a simulated body; a kinematic one goes wherever its transform goes (Jitter2 would mask its follow velocity).
        if ((d & (Rigidbody.Dirty.Constraints | Rigidbody.Dirty.Kinematic)) != 0)
            j.AllowedMotion = j.MotionType == MotionType.Dynamic ? AxesOf(rb.Constraints) : MotionAxes.All;
        if ((d & Rigidbody.Dirty.Detection) != 0) { j.EnableCcd = rb.CollisionDetection == CollisionDetectionMode.Continuous; b.AutoCcd = false; }
        if ((d & (Rigidbody.Dirty.Kinematic | Rigidbody.Dirty.Gravity | Rigidbody.Dirty.Constraints)) != 0 && j.MotionType == MotionType.Dynamic)
            j.SetActivationState(true);
    }

    static MotionAxes AxesOf(RigidbodyConstraints c)
    {
        var a = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) a &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) a &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) a &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) a &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) a &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) a &= ~MotionAxes.AngularZ;
        return a;
    }

    static void ClearForces(Rigidbody rb)
    {
        rb.HasPendingVelocity = rb.HasPendingAngularVelocity = false;
        rb.PendingImpulse = rb.PendingDeltaV = rb.PendingAngularImpulse = rb.PendingAngularDeltaV = Vector3.Zero;
    }

    /// <summary>Velocities set since the last step, then the forces added since, in that order.</summary>
    static void ApplyVelocities(PhysicsBody b)
    {
        var rb = b.Owner!;
        var j = b.J;
        bool wake = false;
        if (rb.HasPendingVelocity) { j.Velocity = rb.PendingVelocity.ToJ(); wake |= rb.PendingVelocity != Vector3.Zero; }
        if (rb.HasPendingAngularVelocity) { j.AngularVelocity = rb.PendingAngularVelocity.ToJ(); wake |= rb.PendingAngularVelocity != Vector3.Zero; }
        var dv = rb.PendingDeltaV + rb.PendingImpulse / rb.Mass;
        if (dv != Vector3.Zero) { j.Velocity = (j.Velocity.ToV() + dv).ToJ(); wake = true; }
        var dw = rb.PendingAngularDeltaV;
        if (rb.PendingAngularImpulse != Vector3.Zero)
        {
            var imp = rb.PendingAngularImpulse.ToJ();
            dw += JVector.Transform(imp, j.Data.InverseInertiaWorld).ToV();
        }
        if (dw != Vector3.Zero) { j.AngularVelocity = (j.AngularVelocity.ToV() + dw).ToJ(); wake = true; }
        if (wake && !j.IsActive) j.SetActivationState(true);
        ClearForces(rb);
    }

    /// <summary>A discrete body turns on continuous detection for steps in which it would move more than half its thinnest part.</summary>
    static void UpdateAutoCcd(PhysicsBody b, float dt)
    {
        var j = b.J;
        bool fast = j.IsActive && float.IsFinite(b.MinThickness) && j.Velocity.LengthSquared() * dt * dt > 0.25f * b.MinThickness * b.MinThickness;
        if (fast == b.AutoCcd) return;
        b.AutoCcd = fast;
        j.EnableCcd = fast;
    }

    void SyncAfterStep()
    {
        bool nested = false;
        for (int i = 0; i < _rigidBodies.Count; i++)
        {
            var b = _rigidBodies[i];
            var rb = b.Owner!;
            var j = b.J;
            var t = rb.transform;
            if (j.MotionType == MotionType.Kinematic)
            {
                if (!rb.HasMoveTarget) continue;
                rb.HasMoveTarget = false;
                t.SetPositionAndRotation(rb.MoveTargetPosition, rb.MoveTargetRotation);
            }
            else
            {
                if (!b.WasActive && !j.IsActive) continue;
                WritePose(b, t);
                nested |= t.parent is not null;
            }
            b.SeenVersion = t.Version;
            for (int k = 0; k < b.Colliders.Count; k++) b.Colliders[k].SeenVersion = b.Colliders[k].transform.Version;
        }
        // A body under another one was moved again by its parent's write: put it back where physics has it.
        if (!nested) return;
        for (int i = 0; i < _rigidBodies.Count; i++)
        {
            var b = _rigidBodies[i];
            var t = b.Owner!.transform;
            if (t.Version == b.SeenVersion || !b.IsDynamic) continue;
            WritePose(b, t);
            b.SeenVersion = t.Version;
            for (int k = 0; k < b.Colliders.Count; k++) b.Colliders[k].SeenVersion = b.Colliders[k].transform.Version;
        }
    }

    static void WritePose(PhysicsBody b, Transform t)
    {
        var rot = b.J.Orientation.ToQ();
        t.SetPositionAndRotation(b.J.Position.ToV() - Vector3.Transform(b.Com, rot), rot);
    }

    internal void Sleep(Rigidbody rb)
    {
        var b = rb.Body;
        if (b is null) return;
        var j = b.J;
        j.Velocity = JVector.Zero;
        j.AngularVelocity = JVector.Zero;
        if (j.MotionType == MotionType.Dynamic && j.IsActive && j.Island is { } island) _world.ForceSleepIsland(island);
    }
}
