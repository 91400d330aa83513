// The runtime's sound: keeps time for playing sources and one-shots, works out each one's
// left and right gain from the listener every frame (after LateUpdate, so it hears where
// things ended up), and drives the mixer the backend plays. The listener is the enabled
// AudioListener, else the rendering camera; without either, spatial sounds play flat.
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
    bool _hasEar;

    public AudioSystem(Runtime rt) => _rt = rt;

    public static AudioSystem Of(Runtime rt) => rt.GetOrAddSystem(static r => new AudioSystem(r));

    public int Order => 100;

    public AudioMixer Mixer { get; } = new();

    public float MasterVolume { get => Mixer.MasterVolume; set => Mixer.MasterVolume = Math.Clamp(value, 0f, 1f); }

    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            foreach (var s in _playing) if (!s.PausedByUser) Mixer.SetPaused(s.Voice, value);
            foreach (var o in _oneShots) Mixer.SetPaused(o.Voice, value);
        }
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

    void StartVoice(AudioSource s)
    {
        Gains(s, 1f, out float l, out float r);
        s.Voice = Mixer.Play(s.PlayingClip!, l, r, Pitch(s), s.loop, (float)(s.Elapsed % Math.Max(1e-6, s.PlayingClip!.length)));
        if (_paused || s.PausedByUser) Mixer.SetPaused(s.Voice, true);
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
        Gains(s, scale, out float l, out float r);
        int voice = Mixer.Play(clip, l, r, Pitch(s), false);
        if (_paused) Mixer.SetPaused(voice, true);
        _oneShots.Add(new OneShot { Source = s, Clip = clip, Voice = voice, Scale = scale });
    }

    static float Pitch(AudioSource s) => Math.Clamp(s.pitch, 0.01f, 8f);

    public void OnPreRender() => Step(_rt.Clock.UnscaledDeltaTime);

    /// <summary>Advances playback by dt seconds and refreshes every gain (OnPreRender does this each frame).</summary>
    public void Step(float dt)
    {
        UpdateEar();
        if (_paused) dt = 0f;
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            var s = _playing[i];
            if (s.PausedByUser) continue;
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
            Gains(s, 1f, out float l, out float r);
            Mixer.Set(s.Voice, l, r, Pitch(s));
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var o = _oneShots[i];
            o.Elapsed += dt * Pitch(o.Source);
            if (o.Elapsed >= o.Clip.length || !o.Source.isActiveAndEnabled) { _oneShots.RemoveAt(i); continue; }
            Gains(o.Source, o.Scale, out float l, out float r);
            Mixer.Set(o.Voice, l, r, Pitch(o.Source));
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
    }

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
        float gain = vol * (1f + (fade - 1f) * blend);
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
