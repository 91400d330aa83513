// Emits and moves particles: a steady rate and bursts within each cycle of `duration`
// seconds, each particle living `startLifetime` seconds at `startSpeed` from the emitter's
// shape, `startSize` across, coloured by `startColor` at its birth (changing startColor
// affects the particles emitted after the change). Particles live in world space (they stay
// behind when the emitter moves) or in the emitter's local space (they move with it).
// Simulation runs in Update on scaled game time, headless too; the backend draws the live
// particles as camera-facing squares. Each system has its own random sequence, so particles
// never disturb the game's seeded random numbers.
using System.Numerics;

namespace Compline.Engine;

public sealed partial class ParticleSystem : Renderer
{
    // Main settings.
    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;
    public float startDelay;
    public float startLifetime = 5f;
    public float startSpeed = 5f;
    public float startSize = 1f;
    public Color startColor = Color.white;
    public float gravityModifier;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    public int maxParticles = 1000;

    // Emission.
    public float emissionRate = 10f;
    public ParticleBurst[] bursts = Array.Empty<ParticleBurst>();

    // Shape: a cone along the emitter's forward (angle in degrees, base radius), a sphere or
    // hemisphere of the radius, a box of twice the radius, or a point.
    public ParticleSystemShapeType shape = ParticleSystemShapeType.Cone;
    public float shapeAngle = 25f;
    public float shapeRadius = 1f;

    // Over each particle's lifetime.
    public bool fadeOut = true;
    public float endSizeMultiplier = 1f;

    // Look.
    public bool additive;
    public Texture2D? texture;

    /// <summary>Seed of this system's random sequence; 0 derives one from the object.</summary>
    public int randomSeed;

    Particle[] _particles = Array.Empty<Particle>();
    int _count;
    float _time, _emitCarry, _delayLeft;
    bool _emitting, _playing, _paused, _started;
    MainModule? _main;
    uint _rng;
    Vector3 _boundsMin, _boundsMax;

    public bool isPlaying => _playing && !_paused;
    public bool isEmitting => _emitting && !_paused;
    public bool isPaused => _paused;
    public bool isStopped => !_playing && _count == 0;
    public int particleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => _time;

    /// <summary>The live particles, in simulation space (world, or the emitter's local space).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>The main settings, grouped as game scripts reach them (`ps.main.startColor = c`).</summary>
    public MainModule main => _main ??= new MainModule(this);

    protected internal override void Awake()
    {
        if (playOnAwake) Play();
    }

    public void Play()
    {
        EnsureCapacity();
        if (_playing && !_paused) return;
        if (_paused) { _paused = false; return; }
        _playing = true;
        _emitting = true;
        _time = 0f;
        _emitCarry = 0f;
        _delayLeft = MathF.Max(0f, startDelay);
    }

    public void Stop(ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        _playing = false;
        _emitting = false;
        _paused = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) _count = 0;
    }

    public void Pause() { if (_playing) _paused = true; }

    public void Clear() => _count = 0;

    /// <summary>Emits particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        for (int i = 0; i < count; i++) Spawn();
    }

    void EnsureCapacity()
    {
        int cap = Math.Max(1, maxParticles);
        if (_particles.Length != cap)
        {
            var next = new Particle[cap];
            int keep = Math.Min(_count, cap);
            Array.Copy(_particles, next, keep);
            _particles = next;
            _count = keep;
        }
        if (!_started)
        {
            _started = true;
            _rng = randomSeed != 0 ? (uint)randomSeed : (uint)InstanceId * 2654435761u;
            if (_rng == 0) _rng = 0x9E3779B9u;
        }
    }

    protected internal override void Update()
    {
        if (_paused) return;
        Simulate(Time.deltaTime);
    }

    /// <summary>Advances the system by dt seconds (Update does this each frame).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (_emitting) Emission(dt);
        Move(dt);
        // A system that played out (not looping) stops once its last particle is gone.
        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    void Emission(float dt)
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        float cycle = MathF.Max(1e-3f, duration);
        float remaining = dt;
        while (remaining > 0f && _emitting)
        {
            float step = MathF.Min(remaining, cycle - _time);
            float end = _time + step;
            // Bursts in [time, end) of this cycle fire now, in any order the scene lists them.
            foreach (var burst in bursts)
                if (burst.time >= _time && burst.time < end) for (int k = 0; k < burst.count; k++) Spawn();
            _emitCarry += MathF.Max(0f, emissionRate) * step;
            while (_emitCarry >= 1f) { _emitCarry -= 1f; Spawn(); }
            _time = end;
            remaining -= step;
            if (_time >= cycle - 1e-6f)
            {
                if (loop) _time = 0f;
                else { _emitting = false; }
            }
        }
    }

    void Move(float dt)
    {
        var gravity = new Vector3(0f, -9.81f * gravityModifier, 0f);
        if (simulationSpace == ParticleSystemSimulationSpace.Local && gravityModifier != 0f)
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(transform.rotation));
        int w = 0;
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f) continue;
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            lo = Vector3.Min(lo, p.position);
            hi = Vector3.Max(hi, p.position);
            _particles[w++] = p;
        }
        _count = w;
        _boundsMin = lo;
        _boundsMax = hi;
    }

    void Spawn()
    {
        if (_count >= _particles.Length) return;
        Vector3 pos, dir;
        switch (shape)
        {
            case ParticleSystemShapeType.Sphere:
                dir = RandomUnit();
                pos = dir * (shapeRadius * MathF.Cbrt(Next01()));
                break;
            case ParticleSystemShapeType.Hemisphere:
                dir = RandomUnit();
                if (dir.Z < 0f) dir.Z = -dir.Z;
                pos = dir * (shapeRadius * MathF.Cbrt(Next01()));
                break;
            case ParticleSystemShapeType.Box:
                pos = new Vector3(Next01() * 2f - 1f, Next01() * 2f - 1f, Next01() * 2f - 1f) * shapeRadius;
                dir = Vector3.UnitZ;
                break;
            case ParticleSystemShapeType.Point:
                pos = Vector3.Zero;
                dir = RandomUnit();
                break;
            default:
                {
                    // Uniform over the base disc; directions spread up to the cone's angle.
                    float a = Next01() * MathF.Tau, r = shapeRadius * MathF.Sqrt(Next01());
                    pos = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
                    float tilt = Math.Clamp(shapeAngle, 0f, 90f) * Mathf.Deg2Rad * MathF.Sqrt(Next01());
                    dir = new Vector3(MathF.Cos(a) * MathF.Sin(tilt), MathF.Sin(a) * MathF.Sin(tilt), MathF.Cos(tilt));
                    break;
                }
        }
        var velocity = dir * startSpeed;
        if (simulationSpace == ParticleSystemSimulationSpace.World)
        {
            var m = transform.localToWorldMatrix;
            pos = Vector3.Transform(pos, m);
            velocity = Vector3.TransformNormal(velocity, m);
        }
        _particles[_count++] = new Particle
        {
            position = pos,
            velocity = velocity,
            remainingLifetime = MathF.Max(1e-3f, startLifetime),
            startLifetime = MathF.Max(1e-3f, startLifetime),
            startSize = startSize,
            startColor = startColor,
        };
    }

    /// <summary>Size of a particle now, after the over-lifetime change.</summary>
    public float SizeOf(in Particle p) => p.startSize * (1f + (endSizeMultiplier - 1f) * p.Age01);

    /// <summary>Colour of a particle now, faded toward the end of its life when fadeOut is on.</summary>
    public Color ColorOf(in Particle p)
    {
        if (!fadeOut) return p.startColor;
        float t = p.Age01;
        float k = t < 0.7f ? 1f : 1f - (t - 0.7f) / 0.3f;
        return p.startColor.WithAlpha(p.startColor.a * Math.Clamp(k, 0f, 1f));
    }

    public override Bounds bounds
    {
        get
        {
            if (_count == 0) return new Bounds(transform.position, Vector3.Zero);
            var b = Bounds.FromMinMax(_boundsMin, _boundsMax);
            if (simulationSpace == ParticleSystemSimulationSpace.Local) b = b.Transformed(transform.localToWorldMatrix);
            b.extents += new Vector3(startSize * MathF.Max(1f, endSizeMultiplier));
            return b;
        }
    }

    float Next01()
    {
        uint x = _rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _rng = x;
        return (x >> 8) / 16777216f;
    }

    Vector3 RandomUnit()
    {
        float z = Next01() * 2f - 1f, a = Next01() * MathF.Tau, r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }
}
