// The runtime's sound: keeps time for playing sources and one-shots, works out each one's
// left and right gain from the listener every frame (after LateUpdate, so it hears where
// things ended up), and drives the mixer the backend plays. The listener is the enabled
// AudioListener, else the rendering camera; without either, spatial sounds play flat.
//
// Gain = source volume x its group's setting (effects, music, interface) x distance fade,
// panned by the source's side in the listener's view; the master setting scales the mix.
// Walls: a ray from the listener to each spatial source (a few times a second) counts the
// solid colliders between; each one lowers the sound and closes a low-pass on it. Pausing
// holds every sound but those that ignore the pause (the menus' own). Without a sound device
// the system mixes by itself in step with game time while a capture is recording.
using System.Numerics;

namespace Compline.Engine;

public sealed class AudioSystem : IEngineSystem
{
    struct OneShot
    {
        public AudioSource Source;
        public AudioClip Clip;
        public int Voice;
        public double Elapsed;
        public float Scale;
    }

    readonly Runtime _rt;
    readonly List<AudioSource> _playing = new();
    readonly List<OneShot> _oneShots = new();
    readonly List<AudioListener> _listeners = new();
    bool _paused;
    Vector3 _ear, _earRight = Vector3.UnitX;
    Transform? _earRoot;
    bool _hasEar;
    float _listenerVolume = 1f;
    readonly float[] _groupVolume = { 1f, 1f, 1f };
    readonly RaycastHit[] _hits = new RaycastHit[8];
    readonly float[] _selfMix = new float[1024 * 2];
    long _selfMixed;

    public AudioSystem(Runtime rt) => _rt = rt;

    public static AudioSystem Of(Runtime rt) => rt.GetOrAddSystem(static r => new AudioSystem(r));

    public int Order => SystemOrder.Audio;

    public AudioMixer Mixer { get; } = new();

    /// <summary>The game's own master scale (AudioListener.volume); the player's master setting multiplies it.</summary>
    public float MasterVolume { get => _listenerVolume; set { _listenerVolume = Math.Clamp(value, 0f, 1f); ApplyVolumes(); } }

    /// <summary>Volume of a group (0..1); set from the desktop settings every frame.</summary>
    public float GroupVolume(AudioGroup g) => _groupVolume[(int)g];

    /// <summary>Gain lost per wall between a source and the listener.</summary>
    public const float WallGain = 0.4f;

    /// <summary>Low-pass cut-off behind one wall; each further wall halves it.</summary>
    public const float WallLowPassHz = 1200f;

    /// <summary>Metres before a source in which colliders do not count as walls (the thing sounding).</summary>
    public const float SourceClearance = 0.6f;

    /// <summary>Seconds between wall checks of one source.</summary>
    public const float OcclusionInterval = 0.1f;

    void ApplyVolumes()
    {
        var st = DesktopSettings.Current;
        Mixer.MasterVolume = _listenerVolume * st.MasterVolume;
        _groupVolume[(int)AudioGroup.Effects] = st.EffectsVolume;
        _groupVolume[(int)AudioGroup.Music] = st.MusicVolume;
        _groupVolume[(int)AudioGroup.Interface] = st.EffectsVolume;
    }

    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            foreach (var s in _playing) if (!s.PausedByUser && !s.ignoreListenerPause) Mixer.SetPaused(s.Voice, value);
            foreach (var o in _oneShots) if (!o.Source.ignoreListenerPause) Mixer.SetPaused(o.Voice, value);
        }
    }

    /// <summary>One sound starting: its clip, when (unscaled seconds), where, and its source.</summary>
    public readonly record struct SoundStart(string Clip, double Time, Vector3 Position, AudioSource Source);

    /// <summary>While on, every sound that starts is listed in Starts (tests and captures line them up with the file).</summary>
    public bool KeepStartLog { get; set; }

    public List<SoundStart> Starts { get; } = new();

    void Note(AudioSource s, AudioClip clip)
    {
        if (KeepStartLog) Starts.Add(new SoundStart(clip.name, _rt.Clock.UnscaledTime, s.transform.position, s));
    }

    /// <summary>Sources playing now (delayed ones included).</summary>
    public IReadOnlyList<AudioSource> Playing => _playing;

    public int OneShotCount => _oneShots.Count;

    internal void AddListener(AudioListener l) { _listeners.Remove(l); _listeners.Add(l); }
    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    internal void Start(AudioSource s)
    {
        if (s.SystemIndex < 0) { s.SystemIndex = _playing.Count; _playing.Add(s); }
        UpdateEar();
        if (s.DelayLeft <= 0f) StartVoice(s);
    }

    bool HeldByPause(AudioSource s) => _paused && !s.ignoreListenerPause;

    void StartVoice(AudioSource s)
    {
        Note(s, s.PlayingClip!);
        CheckWalls(s, force: true);
        Gains(s, 1f, out float l, out float r);
        s.Voice = Mixer.Play(s.PlayingClip!, l, r, Pitch(s), s.loop, (float)(s.Elapsed % Math.Max(1e-6, s.PlayingClip!.length)));
        Mixer.Set(s.Voice, l, r, Pitch(s), LowPassHz(s));
        if (HeldByPause(s) || s.PausedByUser) Mixer.SetPaused(s.Voice, true);
    }

    internal void Restart(AudioSource s)
    {
        Mixer.Stop(s.Voice);
        s.Voice = 0;
        if (s.DelayLeft <= 0f) StartVoice(s);
    }

    internal void StopSource(AudioSource s)
    {
        if (s.Voice != 0) Mixer.Stop(s.Voice);
        s.Voice = 0;
        s.Playing = false;
        s.PausedByUser = false;
        s.PlayingClip = null;
        RemovePlaying(s);
        for (int i = _oneShots.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_oneShots[i].Source, s)) { Mixer.Stop(_oneShots[i].Voice); _oneShots.RemoveAt(i); }
    }

    void RemovePlaying(AudioSource s)
    {
        int i = s.SystemIndex;
        if (i < 0) return;
        s.SystemIndex = -1;
        int last = _playing.Count - 1;
        if (i != last) { _playing[i] = _playing[last]; _playing[i].SystemIndex = i; }
        _playing.RemoveAt(last);
    }

    internal void PlayOneShot(AudioSource s, AudioClip clip, float scale)
    {
        UpdateEar();
        Note(s, clip);
        CheckWalls(s, force: false);
        Gains(s, scale, out float l, out float r);
        int voice = Mixer.Play(clip, l, r, Pitch(s), false);
        Mixer.Set(voice, l, r, Pitch(s), LowPassHz(s));
        if (HeldByPause(s)) Mixer.SetPaused(voice, true);
        _oneShots.Add(new OneShot { Source = s, Clip = clip, Voice = voice, Scale = scale });
    }

    static float Pitch(AudioSource s) => Math.Clamp(s.pitch, 0.01f, 8f);

    public void OnPreRender()
    {
        Step(_rt.Clock.UnscaledDeltaTime);
        MixInStep();
    }

    // Without a device nothing pulls the mixer; while a capture records, mix up to the end of
    // this frame's span (game time plus this frame's delta), so a sound started this frame
    // begins at this frame's time in the file.
    void MixInStep()
    {
        if (Mixer.Capture is null || _rt.Backend.Audio is { IsReady: true }) return;
        long target = (long)Math.Round((_rt.Clock.UnscaledTime + _rt.Clock.UnscaledDeltaTime) * Mixer.OutputRate);
        while (_selfMixed < target)
        {
            int frames = (int)Math.Min(target - _selfMixed, _selfMix.Length / 2);
            Mixer.Mix(_selfMix.AsSpan(0, frames * 2));
            _selfMixed += frames;
        }
    }

    /// <summary>Advances playback by dt seconds and refreshes every gain (OnPreRender does this each frame).</summary>
    public void Step(float dt)
    {
        ApplyVolumes();
        UpdateEar();
        double now = _rt.Clock.UnscaledTime;
        float frameDt = dt;
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            var s = _playing[i];
            if (s.PausedByUser) continue;
            dt = HeldByPause(s) ? 0f : frameDt;
            if (s.DelayLeft > 0f)
            {
                s.DelayLeft -= dt;
                if (s.DelayLeft > 0f) continue;
                s.DelayLeft = 0f;
                StartVoice(s);
                continue;
            }
            s.Elapsed += dt * Pitch(s);
            if (!s.loop && s.Elapsed >= s.PlayingClip!.length)
            {
                // Finished: the mixer lets the voice run out on its own.
                s.Playing = false;
                s.Voice = 0;
                s.PlayingClip = null;
                RemovePlaying(s);
                continue;
            }
            if (now >= s.NextOcclusionCheck) CheckWalls(s, force: false);
            EaseWalls(s, frameDt);
            Gains(s, 1f, out float l, out float r);
            Mixer.Set(s.Voice, l, r, Pitch(s), LowPassHz(s));
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var o = _oneShots[i];
            dt = HeldByPause(o.Source) ? 0f : frameDt;
            o.Elapsed += dt * Pitch(o.Source);
            if (o.Elapsed >= o.Clip.length || !o.Source.isActiveAndEnabled) { _oneShots.RemoveAt(i); continue; }
            // A source playing its own clip eases its walls above; a one-shot-only source here.
            if (o.Source.SystemIndex < 0)
            {
                if (now >= o.Source.NextOcclusionCheck) CheckWalls(o.Source, force: false);
                EaseWalls(o.Source, frameDt / Math.Max(1, CountOneShots(o.Source)));
            }
            Gains(o.Source, o.Scale, out float l, out float r);
            Mixer.Set(o.Voice, l, r, Pitch(o.Source), LowPassHz(o.Source));
            _oneShots[i] = o;
        }
    }

    void UpdateEar()
    {
        Transform? t = null;
        for (int i = _listeners.Count - 1; i >= 0 && t is null; i--) if (_listeners[i].isActiveAndEnabled) t = _listeners[i].transform;
        t ??= RenderRegistry.Of(_rt).ActiveCamera?.transform;
        _hasEar = t is not null;
        if (t is null) return;
        _ear = t.position;
        _earRight = t.right;
        _earRoot = t.root;
    }

    int CountOneShots(AudioSource s)
    {
        int n = 0;
        foreach (var o in _oneShots) if (ReferenceEquals(o.Source, s)) n++;
        return n;
    }

    // Counts the solid colliders on the line from the listener to the source (leaving out
    // the listener's and the source's own objects and anything loose, like a thrown item).
    void CheckWalls(AudioSource s, bool force)
    {
        s.NextOcclusionCheck = _rt.Clock.UnscaledTime + OcclusionInterval;
        float walls = 0f;
        if (_hasEar && s.occlusion && s.spatialBlend > 0f && _rt.GetSystem<PhysicsWorld>() is not null)
        {
            var to = s.transform.position - _ear;
            float dist = to.Length();
            if (dist > 0.5f)
            {
                var dir = to / dist;
                int n = Physics.RaycastNonAlloc(_ear, dir, _hits, dist, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
                var srcRoot = s.transform.root;
                Collider? last = null;
                for (int i = 0; i < n && walls < 3f; i++)
                {
                    var h = _hits[i];
                    if (h.Collider is null || ReferenceEquals(h.Collider, last)) continue;
                    var root = h.Collider.transform.root;
                    if (ReferenceEquals(root, _earRoot) || ReferenceEquals(root, srcRoot)) continue;
                    if (h.Rigidbody is { IsKinematic: false }) continue;
                    // What the sound comes from (a door leaf, a crate, a wall being hit) is not between.
                    if (h.Distance >= dist - SourceClearance) continue;
                    last = h.Collider;
                    walls++;
                }
            }
        }
        s.OccludedTarget = walls;
        if (force) s.Occluded = walls;
    }

    // Eases toward the wall count over about a fifth of a second, so a door swinging shut
    // closes on the sound instead of cutting it.
    static void EaseWalls(AudioSource s, float dt)
    {
        float k = Math.Clamp(dt * 6f, 0f, 1f);
        s.Occluded += (s.OccludedTarget - s.Occluded) * k;
        if (MathF.Abs(s.Occluded - s.OccludedTarget) < 0.01f) s.Occluded = s.OccludedTarget;
    }

    static float LowPassHz(AudioSource s)
        => s.Occluded <= 0.01f ? float.PositiveInfinity : WallLowPassHz * MathF.Pow(0.5f, s.Occluded - 1f) * (s.Occluded < 1f ? 1f / MathF.Max(s.Occluded, 0.08f) : 1f);

    /// <summary>Left and right gains of a source now (volume, distance fade, pan), before the master volume.</summary>
    public void Gains(AudioSource s, float scale, out float left, out float right)
    {
        float vol = s.mute ? 0f : Math.Clamp(s.volume, 0f, 1f) * scale;
        float blend = Math.Clamp(s.spatialBlend, 0f, 1f);
        float fade = 1f, side = 0f;
        if (blend > 0f && _hasEar)
        {
            var d = s.transform.position - _ear;
            float dist = d.Length();
            fade = Attenuation(s, dist);
            if (dist > 1e-4f) side = Vector3.Dot(d / dist, _earRight);
        }
        float gain = vol * (1f + (fade - 1f) * blend) * _groupVolume[(int)s.outputGroup];
        if (s.Occluded > 0f && blend > 0f) gain *= MathF.Pow(WallGain, s.Occluded * blend);
        float pan = Math.Clamp(s.panStereo * (1f - blend) + side * blend, -1f, 1f);
        left = gain * MathF.Min(1f, 1f - pan);
        right = gain * MathF.Min(1f, 1f + pan);
    }

    static float Attenuation(AudioSource s, float dist)
    {
        float min = MathF.Max(1e-3f, s.minDistance), max = MathF.Max(min, s.maxDistance);
        if (s.rolloffMode == AudioRolloffMode.Linear) return max <= min ? (dist <= min ? 1f : 0f) : Math.Clamp(1f - (dist - min) / (max - min), 0f, 1f);
        // Inverse distance beyond minDistance, held from maxDistance on.
        return min / Math.Clamp(dist, min, max);
    }

    public void OnShutdown()
    {
        Mixer.StopAll();
        foreach (var s in _playing) { s.Playing = false; s.SystemIndex = -1; s.Voice = 0; }
        _playing.Clear();
        _oneShots.Clear();
    }
}
