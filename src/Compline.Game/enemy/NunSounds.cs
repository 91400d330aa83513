// The nun's sounds: a footstep every stride she actually covers (quicker and louder when she
// runs, silent when she stands), her hummed hymn while she walks her round or searches, a
// gasp and "hm?" when she starts to investigate, a shriek when she attacks, and the player's
// heartbeat while she hunts (chase or attack): it swells in over a second or two, beats
// faster and louder the closer she is, and calms away once she gives up or dies. Sits on the
// nun beside EnemySightNew; the sources are on children, so the first AudioSource on the
// nun stays the hit sound of PlayerDamage.
namespace Compline.Game;

public class NunSounds : Component
{
    /// <summary>A spatial source playing the footstep clip.</summary>
    public AudioSource footsteps = null!;

    /// <summary>A flat source playing one heartbeat.</summary>
    public AudioSource heartbeat = null!;

    /// <summary>Metres covered per footstep when she walks, and when she runs.</summary>
    public float strideLength = 0.5f;
    public float runStrideLength = 0.8f;

    /// <summary>Speed (units/s) at and above which steps sound as a run.</summary>
    public float runSpeed = 2f;

    /// <summary>Seconds between beats when she is far, and when she is upon the player.</summary>
    public float calmBeatInterval = 0.9f;
    public float racingBeatInterval = 0.36f;

    /// <summary>Beyond this distance from the player the beat is at its calmest.</summary>
    public float heartbeatRange = 14f;

    /// <summary>Seconds the heartbeat takes to swell in, and to fade away.</summary>
    public float swellSeconds = 1.5f;
    public float fadeSeconds = 3f;

    /// <summary>Volume of her hum on patrol, and of her cues.</summary>
    public float humVolume = 0.5f;
    public float alertVolume = 0.9f;
    public float shriekVolume = 1f;

    EnemySightNew? _sight;
    AudioSource? _hum;
    EnemySightNew.states _lastState = EnemySightNew.states.PATROL;
    float _humLevel;
    Animator? _anim;
    Vector3 _last;
    bool _haveLast;
    float _walked, _sinceBeat, _fear;

    /// <summary>How far the heartbeat has swelled, 0..1.</summary>
    public float Fear => _fear;

    protected override void Start()
    {
        _sight = GetComponent<EnemySightNew>();
        _anim = GetComponent<Animator>();
    }

    protected override void OnEnable()
    {
        _haveLast = false;
        _lastState = EnemySightNew.states.PATROL;
    }

    protected override void OnDisable()
    {
        _hum?.Stop();
        _humLevel = 0f;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        Steps(dt);
        Voice(dt);
        Heart(dt);
    }

    void Voice(float dt)
    {
        if (_sight == null) return;
        bool alive = _sight.alive && !Dead;
        var state = _sight.state;
        if (alive && state != _lastState)
        {
            var head = transform.position + Vector3.UnitY * 1.55f;
            if (state == EnemySightNew.states.INVESTIGATE) Sfx.Play("nun_alert", head, alertVolume, 2f);
            else if (state == EnemySightNew.states.ATTACK) Sfx.Play("nun_shriek", head, shriekVolume, 2.5f);
        }
        _lastState = state;
        // The hymn fades in on her round and while she searches, and out when she hunts.
        bool humming = alive && _sight.agent != null && state is EnemySightNew.states.PATROL or EnemySightNew.states.INVESTIGATE;
        _humLevel = humming ? MathF.Min(1f, _humLevel + dt / 1.5f) : MathF.Max(0f, _humLevel - dt / 0.4f);
        if (_humLevel <= 0f) { if (_hum != null && _hum.isPlaying) _hum.Stop(); return; }
        if (_hum == null)
        {
            _hum = Sfx.Loop(gameObject, "nun_hum", 0f, spatial: true);
            if (_hum == null) return;
            _hum.transform.localPosition = new Vector3(0f, 1.55f, 0f);
            _hum.minDistance = 1.5f;
            _hum.maxDistance = 25f;
        }
        if (!_hum.isPlaying) _hum.Play();
        _hum.volume = humVolume * _humLevel;
    }

    void Steps(float dt)
    {
        var p = transform.position;
        if (!_haveLast) { _last = p; _haveLast = true; return; }
        float moved = MathF.Sqrt((p.X - _last.X) * (p.X - _last.X) + (p.Z - _last.Z) * (p.Z - _last.Z));
        _last = p;
        // A warp or a re-spawn is not a walk.
        if (moved > 2f) return;
        float speed = moved / dt;
        if (speed < 0.05f) { _walked = 0f; return; }
        _walked += moved;
        float run = Mathf.Clamp01(speed / MathF.Max(runSpeed, 0.01f));
        float stride = Mathf.Lerp(strideLength, runStrideLength, run);
        if (_walked < stride || footsteps == null) return;
        _walked -= stride;
        footsteps.volume = 0.45f + 0.55f * run;
        footsteps.pitch = 0.9f + 0.25f * run;
        footsteps.Play();
    }

    void Heart(float dt)
    {
        bool hunting = _sight != null && _sight.alive && !Dead
            && _sight.state is EnemySightNew.states.CHASE or EnemySightNew.states.ATTACK;
        _fear = hunting
            ? MathF.Min(1f, _fear + dt / MathF.Max(swellSeconds, 0.01f))
            : MathF.Max(0f, _fear - dt / MathF.Max(fadeSeconds, 0.01f));
        if (_fear <= 0f || heartbeat == null) { _sinceBeat = 0f; return; }

        float closeness = 0f;
        var player = _sight != null ? _sight.player : null;
        if (player != null)
            closeness = 1f - Mathf.Clamp01(Vector3.Distance(player.transform.position, transform.position) / MathF.Max(heartbeatRange, 0.01f));
        float urgency = _fear * (0.35f + 0.65f * closeness);
        float interval = Mathf.Lerp(calmBeatInterval, racingBeatInterval, urgency);
        _sinceBeat += dt;
        if (_sinceBeat < interval) return;
        _sinceBeat = 0f;
        heartbeat.volume = _fear * (0.45f + 0.55f * closeness);
        heartbeat.Play();
    }

    bool Dead => _anim != null && _anim.HasParameter(NunDeath.DieBool) && _anim.GetBool(NunDeath.DieBool);
}
