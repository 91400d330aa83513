// The agent's step in the navigation phase of the frame: take over outside moves, plan a
// pending path, steer toward the next corner, accelerate, move along the surface, turn.
using System.Numerics;

namespace Compline.Engine;

public sealed partial class NavMeshAgent
{
    /// <summary>
    /// Order matters here: the agent needs a mesh and a rectangle before a path can be planned, and
    /// a path before it can steer.
    /// </summary>
    internal void Step(float dt)
    {
        if (!EnsureData()) { _desired = _velocity = Vector3.Zero; return; }
        var data = _data!;
        float snap = data.Settings.placementSnapDistance;
        if (updatePosition)
        {
            var feet = Feet;
            // Anything over 1 mm from the last written position counts as an outside move.
            if (!_wrote || Vector3.DistanceSquared(feet, _lastWritten) > 1e-6f)
            {
                Place(feet, snap);
                // This trims the corridor to the new rectangle, or sets _pending when the agent
                // has left it, so it must run before the pending check below.
                if (_rect >= 0) OnRectChanged();
            }
        }
        else if (_rect < 0) Place(_pos, snap);
        if (_rect < 0) { _desired = _velocity = Vector3.Zero; return; }
        if (_hasDestination && _pending) ComputePath();

        Steer();
        _velocity = MoveTowards(_velocity, _desired, MathF.Max(0f, acceleration) * dt);
        var delta = _velocity * dt;
        if (delta.LengthSquared() > 1e-14f)
        {
            bool arrive = false;
            if (_hasDestination && _status != NavMeshPathStatus.PathInvalid && _cornerIndex == _corners.Count - 1 && _corners.Count > 0)
            {
                var toEnd = Horizontal(_corners[^1] - _pos);
                // A step that would reach or pass the last corner is cut to end on it, so the
                // agent doesn't overshoot and turn back.
                if (delta.LengthSquared() >= toEnd.LengthSquared()) { delta = toEnd; arrive = true; }
            }
            var np = data.MoveAlongSurface(_pos, _rect, delta, true, out int r, out _, out _);
            if (dt > 0)
            {
                // Sliding along a border slows the agent to what it really moved.
                var moved = Horizontal(np - _pos) / dt;
                if (moved.LengthSquared() < _velocity.LengthSquared()) _velocity = moved;
            }
            _pos = np;
            if (arrive) _velocity = Vector3.Zero;
            if (r != _rect)
            {
                _rect = r;
                OnRectChanged();
                // OnRectChanged marks the path pending when the agent slid out of its corridor;
                // planning now lets the corner update below use the new path.
                if (_pending) ComputePath();
            }
        }
        // Runs again after the move so remainingDistance matches the new position.
        if (_hasDestination && !_pending) { AdvanceCorners(); UpdateRemaining(); }

        if (updateRotation)
        {
            var hv = Horizontal(_velocity);
            if (hv.LengthSquared() > 1e-6f)
                transform.rotation = Rotation.RotateTowards(transform.rotation, Rotation.LookRotation(hv), MathF.Max(0f, angularSpeed) * dt);
        }
        if (updatePosition) WriteTransform();
    }

    void Steer()
    {
        _desired = Vector3.Zero;
        if (!_hasDestination || _pending || _status == NavMeshPathStatus.PathInvalid || _cornerIndex >= _corners.Count) return;
        AdvanceCorners();
        UpdateRemaining();
        // Returning with _desired at zero makes Step brake at the acceleration rate instead of
        // halting at once.
        if (_isStopped || _remaining <= stoppingDistance + 1e-4f) return;
        var dir = Horizontal(_corners[_cornerIndex] - _pos);
        float len = dir.Length();
        if (len < 1e-6f) return;
        float s = MathF.Max(0f, speed);
        // Highest speed that can still brake to zero in the distance left, v = sqrt(2ad). With
        // acceleration 8, 0.25 m left caps it at 2 m/s, while 1 m gives 4, above the default speed
        // of 3.5.
        if (autoBraking) s = MathF.Min(s, MathF.Sqrt(2f * MathF.Max(acceleration, 0.01f) * MathF.Max(0f, _remaining - stoppingDistance)));
        _desired = dir / len * s;
    }

    void AdvanceCorners()
    {
        // A corner within one frame's travel, at least 5 cm, counts as reached. The last corner is
        // never skipped, so the index stays valid.
        float reach = MathF.Max(0.05f, MathF.Max(0f, speed) * Time.deltaTime);
        while (_cornerIndex < _corners.Count - 1 && Horizontal(_corners[_cornerIndex] - _pos).LengthSquared() <= reach * reach)
            _cornerIndex++;
    }

    static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        // Landing exactly on the target avoids overshoot and a division by a near-zero length.
        return len <= maxDelta || len < 1e-9f ? target : current + d / len * maxDelta;
    }
}
