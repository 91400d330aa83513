// The level's sound direction, on the house: the player's footsteps by the surface under
// them, the stinger and the chase music while the nun hunts (fading out once she gives up),
// a swell when a cutscene begins, the win and lose cues, and the pause holding the game's
// sounds (not the panel's own). Zone ambience is not here: each environment group carries
// its own loop, so it follows the zone toggles.
using System.Numerics;

namespace Compline.Game;

public class Soundscape : Component
{
    /// <summary>Metres walked per footstep of the player.</summary>
    public float strideLength = 0.8f;
    public float stepVolume = 0.5f;

    public float chaseMusicVolume = 0.55f;
    public float stingerVolume = 0.85f;

    /// <summary>Seconds the chase music holds after the chase ends, and then takes to fade.</summary>
    public float chaseHoldSeconds = 2.5f;
    public float chaseFadeSeconds = 3f;

    readonly RaycastHit[] _hits = new RaycastHit[6];
    AudioSource? _chase;
    float _chaseLevel, _calmFor;
    bool _chasing, _won, _lost, _cutscene, _paused;
    Vector3 _lastFeet;
    bool _haveFeet;
    float _walked;
    int _foot;

    /// <summary>0..1: how far the chase music has come in.</summary>
    public float ChaseLevel => _chaseLevel;

    protected override void OnDisable()
    {
        if (_paused) AudioListener.pause = false;
        _paused = false;
        _chase?.Stop();
        _chaseLevel = 0f;
    }

    protected override void Update()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        float dt = Time.unscaledDeltaTime;

        bool paused = gm.pausePanel != null && gm.pausePanel.activeInHierarchy;
        if (paused != _paused) { _paused = paused; AudioListener.pause = paused; }

        if (Edge(gm.winPanel, ref _won)) { Sfx.PlayFlat("win_chime", 0.8f, AudioGroup.Music, ignorePause: true); _chaseLevel = MathF.Min(_chaseLevel, 0.3f); }
        if (Edge(gm.losePanel, ref _lost)) Sfx.PlayFlat("lose_sting", 0.85f, AudioGroup.Music, ignorePause: true);

        var tl = TimelineManager.Instance;
        bool cutscene = tl != null && tl.CutsceneCamera != null && tl.CutsceneCamera.gameObject.activeInHierarchy;
        if (cutscene && !_cutscene) Sfx.PlayFlat("cutscene_swell", 0.6f, AudioGroup.Music);
        _cutscene = cutscene;

        Chase(gm, dt);
        if (!paused && !cutscene) Steps(gm);
    }

    static bool Edge(GameObject? panel, ref bool was)
    {
        bool now = panel != null && panel.activeInHierarchy;
        bool rose = now && !was;
        was = now;
        return rose;
    }

    void Chase(GameManager gm, float dt)
    {
        var sight = gm.Nun != null ? gm.Nun.GetComponent<EnemySightNew>() : null;
        bool hunting = sight != null && sight.alive && sight.isActiveAndEnabled && !_won && !_lost
            && sight.state is EnemySightNew.states.CHASE or EnemySightNew.states.ATTACK;
        if (hunting && !_chasing && _chaseLevel < 0.5f) Sfx.PlayFlat("stinger", stingerVolume, AudioGroup.Music);
        _chasing = hunting;
        if (hunting)
        {
            _calmFor = 0f;
            _chaseLevel = MathF.Min(1f, _chaseLevel + dt / 0.4f);
        }
        else
        {
            _calmFor += dt;
            if (_calmFor > chaseHoldSeconds) _chaseLevel = MathF.Max(0f, _chaseLevel - dt / MathF.Max(chaseFadeSeconds, 0.01f));
        }
        if (_chaseLevel > 0f)
        {
            _chase ??= Sfx.Loop(gameObject, "chase_music", 0f, spatial: false, AudioGroup.Music);
            if (_chase == null) return;
            if (!_chase.isPlaying) _chase.Play();
            _chase.volume = chaseMusicVolume * _chaseLevel * _chaseLevel;
        }
        else if (_chase != null && _chase.isPlaying) _chase.Stop();
    }

    void Steps(GameManager gm)
    {
        var player = gm.Player;
        if (player == null || !player.activeInHierarchy) { _haveFeet = false; return; }
        var controller = player.GetComponentInChildren<RigidbodyFirstPersonController>();
        var body = controller != null ? controller.transform : player.transform;
        var feet = body.position;
        if (!_haveFeet) { _lastFeet = feet; _haveFeet = true; return; }
        float moved = MathF.Sqrt((feet.X - _lastFeet.X) * (feet.X - _lastFeet.X) + (feet.Z - _lastFeet.Z) * (feet.Z - _lastFeet.Z));
        _lastFeet = feet;
        // A teleport (a rail, a restart) is not a walk; off the ground there are no steps.
        if (moved > 1.5f || controller != null && !controller.m_IsGrounded) return;
        _walked += moved;
        if (_walked < strideLength) return;
        _walked = 0f;
        var surface = Ground(body);
        _foot ^= 1;
        Sfx.PlayFlat(Sfx.StepSound(surface), stepVolume, pan: _foot == 0 ? -0.12f : 0.12f);
    }

    Sfx.Surface Ground(Transform body)
    {
        var root = body.root;
        int n = Physics.RaycastNonAlloc(body.position + Vector3.UnitY * 0.5f, -Vector3.UnitY, _hits, 3f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        Collider? best = null;
        float nearest = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var h = _hits[i];
            if (h.Collider == null || ReferenceEquals(h.Collider.transform.root, root)) continue;
            if (h.Distance < nearest) { nearest = h.Distance; best = h.Collider; }
        }
        return Sfx.SurfaceOf(best);
    }
}
