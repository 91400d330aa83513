// The nun's body language on top of her clips: her habit hangs from the belt and swings on a
// damped spring, lagging behind her starts, stops and turns and swaying with each stride;
// her neck turns her head to look about her on her round, toward the player when he is near
// and in front of her, and fixes on him while she hunts. It drives two pivots the clips do
// not animate (Model/Body/Habit, Model/Body/Neck), so the animator's parameters and events
// are untouched.
using System.Numerics;

namespace Compline.Game;

public class NunFigure : Component
{
    public Transform? habit;
    public Transform? neck;

    /// <summary>How far (degrees) the habit swings at most, and how stiff and damped it is.</summary>
    public float habitSwing = 14f;
    public float habitStiffness = 30f;
    public float habitDamping = 5f;

    /// <summary>Degrees her head turns at most, and how quickly.</summary>
    public float maxHeadTurn = 70f;
    public float headTurnSpeed = 4f;

    /// <summary>She notices the player within this distance (metres) while he is in front of her.</summary>
    public float lookRange = 9f;

    EnemySightNew? _sight;
    Vector3 _lastPos, _lastVel;
    bool _have;
    Vector2 _swing, _swingVel;
    float _yaw, _pitch, _stride, _wander;

    /// <summary>The habit's swing now (degrees about X and Z) and the head's turn (degrees yaw).</summary>
    public Vector2 Swing => _swing;
    public float HeadYaw => _yaw;

    protected override void Start()
    {
        _sight = GetComponent<EnemySightNew>();
        habit ??= transform.Find("Model/Body/Habit");
        neck ??= transform.Find("Model/Body/Neck");
    }

    protected override void OnEnable() => _have = false;

    protected override void LateUpdate()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        var pos = transform.position;
        if (!_have) { _lastPos = pos; _lastVel = Vector3.Zero; _have = true; }
        var vel = (pos - _lastPos) / dt;
        if (vel.LengthSquared() > 100f) vel = Vector3.Zero; // a warp
        var acc = (vel - _lastVel) / dt;
        _lastPos = pos;
        _lastVel = vel;
        Habit(dt, vel, acc);
        Gaze(dt);
    }

    void Habit(float dt, Vector3 vel, Vector3 acc)
    {
        if (habit == null) return;
        // Into her own frame: forward (+Z) and right (+X).
        var inv = Quaternion.Conjugate(transform.rotation);
        var a = Vector3.Transform(acc, inv);
        var v = Vector3.Transform(vel, inv);
        float speed = new Vector2(v.X, v.Z).Length();
        _stride += dt * (1.2f + speed * 2.2f) * MathF.Tau * 0.5f;
        // The hem is left behind by her acceleration and sways side to side with her steps.
        var target = new Vector2(
            Math.Clamp(-a.Z * 1.2f, -habitSwing, habitSwing) - speed * 3f,
            Math.Clamp(a.X * 1.2f, -habitSwing, habitSwing) + MathF.Sin(_stride) * MathF.Min(speed, 2f) * 2.2f);
        var force = (target - _swing) * habitStiffness - _swingVel * habitDamping;
        _swingVel += force * dt;
        _swing += _swingVel * dt;
        _swing = Vector2.Clamp(_swing, new Vector2(-habitSwing), new Vector2(habitSwing));
        habit.localRotation = Rotation.Euler(new Vector3(_swing.X, 0f, _swing.Y));
    }

    void Gaze(float dt)
    {
        if (neck == null) return;
        float wantYaw = 0f, wantPitch = 0f;
        bool dead = _sight == null || !_sight.alive;
        var player = _sight?.player;
        if (!dead && player != null)
        {
            var eye = neck.position;
            var to = player.transform.position + Vector3.UnitY * 1.5f - eye;
            var local = Vector3.Transform(to, Quaternion.Conjugate(transform.rotation));
            float dist = local.Length();
            float yaw = MathF.Atan2(local.X, local.Z) * 180f / MathF.PI;
            float pitch = -MathF.Atan2(local.Y, new Vector2(local.X, local.Z).Length()) * 180f / MathF.PI;
            bool hunting = _sight!.state is EnemySightNew.states.CHASE or EnemySightNew.states.ATTACK or EnemySightNew.states.INVESTIGATE;
            if (hunting || dist < lookRange && MathF.Abs(yaw) < 110f)
            {
                wantYaw = yaw;
                wantPitch = pitch;
            }
            else
            {
                // On her round she looks slowly from side to side, as if listening at each door.
                _wander += dt;
                wantYaw = 40f * MathF.Sin(_wander * 0.45f) * MathF.Sin(_wander * 0.17f + 1f);
            }
        }
        wantYaw = Math.Clamp(wantYaw, -maxHeadTurn, maxHeadTurn);
        wantPitch = Math.Clamp(wantPitch, -25f, 30f);
        float k = 1f - MathF.Exp(-headTurnSpeed * dt);
        _yaw += (wantYaw - _yaw) * k;
        _pitch += (wantPitch - _pitch) * k;
        neck.localRotation = Rotation.Euler(new Vector3(_pitch, _yaw, 0f));
    }
}
