// Mixes playing clips into one stereo stream: each voice reads its clip at its own pitch
// (linear interpolation), with left and right gains that glide to new values over one
// buffer so changes never click, a low-pass (walls between muffle a sound), looping or
// ending at the clip's end. The sound device pulls buffers from it; without a device the
// audio system pulls in step with game time while a capture records. Whatever is mixed
// goes to the capture too, so the file is what the device is sent. Fixed voice pool:
// mixing allocates nothing.
namespace Compline.Engine;

public sealed class AudioMixer
{
    public const int MaxVoices = 48;

    struct Voice
    {
        public AudioClip? Clip;
        public double Position;
        public float Pitch;
        public float GainL, GainR, TargetL, TargetR;
        // One-pole low-pass coefficient (1 lets everything through) and its filter state.
        public float LpA, TargetLpA, LpL, LpR;
        public bool Loop, Active, Paused;
        // Fade-in still to go and its length, in output frames (a voice that would start on a step).
        public int AttackLeft, AttackLength;
        // Stopped: gliding to silence over its last buffer, so a cut never clicks.
        public bool Stopping;
        public int Generation;
    }

    readonly Voice[] _voices = new Voice[MaxVoices];

    public const int DefaultRate = 44100;

    public AudioMixer(int outputRate = DefaultRate) => OutputRate = outputRate;

    public int OutputRate { get; }

    // A first sample louder than this starts with a step the ear hears as a click.
    const float StepThreshold = 0.01f;

    /// <summary>Gain ahead of the limiter: the game's mix sits at a game's loudness (about -17 LUFS) with the limiter catching its peaks.</summary>
    public const float MakeUpGain = 1.26f;

    /// <summary>The limiter's ceiling (about -0.9 dBFS), so the mix never reaches full scale.</summary>
    public const float Ceiling = 0.9f;

    /// <summary>Scales everything (the game's master volume).</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Receives every mixed buffer (the --audio-out file).</summary>
    public AudioCapture? Capture { get; set; }

    /// <summary>Called when a clip whose data is still encoded starts playing (the backend decodes it).</summary>
    public Action<AudioClip>? Decoder { get; set; }

    public int ActiveVoices { get { int n = 0; foreach (ref readonly var v in _voices.AsSpan()) if (v.Active && !v.Stopping) n++; return n; } }

    /// <summary>Starts a voice; returns its handle (0 when the clip is empty). When every voice is busy, the quietest gives way.</summary>
    public int Play(AudioClip clip, float gainLeft, float gainRight, float pitch, bool loop, float startSeconds = 0f)
    {
        if (!clip.IsDecoded) Decoder?.Invoke(clip);
        if (clip.samples == 0 || !clip.IsDecoded) return 0;
        int slot = -1;
        float quietest = float.MaxValue;
        for (int i = 0; i < _voices.Length; i++)
        {
            if (!_voices[i].Active) { slot = i; break; }
            // A voice fading out after a stop is as good as free.
            float g = _voices[i].Stopping ? -1f : _voices[i].TargetL + _voices[i].TargetR;
            if (g < quietest) { quietest = g; slot = i; }
        }
        ref var v = ref _voices[slot];
        v.Clip = clip;
        v.Position = Math.Clamp(startSeconds, 0f, clip.length) * clip.frequency;
        v.Pitch = pitch;
        // A new voice starts at its level; gliding in from silence would soften every attack. Only a voice that would
        // start on a step (a loop or bed entered mid-signal, a clip whose first sample is far from zero) fades in: a
        // loop over a tenth of a second, so an ambience comes in, anything else over 2 ms, too short to hear as a fade.
        v.GainL = v.TargetL = gainLeft;
        v.GainR = v.TargetR = gainRight;
        int first = (int)v.Position * clip.channels;
        float edge = first < clip.Data.Length ? MathF.Abs(clip.Data[first]) : 0f;
        v.AttackLength = v.AttackLeft = loop ? OutputRate / 10 : edge > StepThreshold ? OutputRate / 500 : 0;
        v.LpA = v.TargetLpA = 1f;
        v.LpL = v.LpR = 0f;
        v.Loop = loop;
        v.Active = true;
        v.Stopping = false;
        v.Paused = false;
        v.Generation = (v.Generation + 1) & 0xFFFF;
        return Handle(slot, v.Generation);
    }

    static int Handle(int slot, int gen) => ((gen + 1) << 8) | (slot + 1);

    bool Find(int handle, out int slot)
    {
        slot = (handle & 0xFF) - 1;
        if ((uint)slot >= MaxVoices) return false;
        return _voices[slot].Active && !_voices[slot].Stopping && Handle(slot, _voices[slot].Generation) == handle;
    }

    public bool IsPlaying(int handle) => Find(handle, out _);

    public void Set(int handle, float gainLeft, float gainRight, float pitch, float lowPassHz = float.PositiveInfinity)
    {
        if (!Find(handle, out int s)) return;
        _voices[s].TargetL = gainLeft;
        _voices[s].TargetR = gainRight;
        _voices[s].Pitch = pitch;
        _voices[s].TargetLpA = LowPassCoefficient(lowPassHz, OutputRate);
    }

    /// <summary>The one-pole coefficient of a cut-off; 1 (no filtering) at and above 20 kHz.</summary>
    public static float LowPassCoefficient(float hz, int rate)
        => hz >= 20000f || float.IsNaN(hz) ? 1f : 1f - MathF.Exp(-MathF.Tau * MathF.Max(hz, 20f) / rate);

    /// <summary>The voice's low-pass coefficient now (1 when unfiltered).</summary>
    public float LowPassOf(int handle) => Find(handle, out int s) ? _voices[s].TargetLpA : 1f;

    /// <summary>The voice's target gains.</summary>
    public (float Left, float Right) GainsOf(int handle) => Find(handle, out int s) ? (_voices[s].TargetL, _voices[s].TargetR) : (0f, 0f);

    public void SetPaused(int handle, bool paused) { if (Find(handle, out int s)) _voices[s].Paused = paused; }

    public void Stop(int handle)
    {
        if (!Find(handle, out int s)) return;
        ref var v = ref _voices[s];
        if (v.Paused) { v.Active = false; v.Clip = null; return; }
        v.Stopping = true;
        v.TargetL = v.TargetR = 0f;
    }

    public void StopAll() { for (int i = 0; i < _voices.Length; i++) { _voices[i].Active = false; _voices[i].Clip = null; } }

    /// <summary>Seconds into the voice's clip.</summary>
    public float PositionOf(int handle) => Find(handle, out int s) ? (float)(_voices[s].Position / _voices[s].Clip!.frequency) : 0f;

    /// <summary>Fills interleaved stereo frames (the buffer is overwritten).</summary>
    public void Mix(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        if (frames == 0) return;
        float master = Math.Clamp(MasterVolume, 0f, 1f) * MakeUpGain;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (!v.Active || v.Paused) continue;
            var clip = v.Clip!;
            var data = clip.Data;
            int ch = clip.channels, len = clip.samples;
            double step = v.Pitch * clip.frequency / OutputRate;
            float gl = v.GainL, gr = v.GainR;
            float dl = (v.TargetL - gl) / frames, dr = (v.TargetR - gr) / frames;
            float la = v.LpA, dla = (v.TargetLpA - la) / frames, yl = v.LpL, yr = v.LpR;
            bool filtered = la < 1f || v.TargetLpA < 1f;
            double pos = v.Position;
            for (int f = 0; f < frames; f++)
            {
                if (pos >= len)
                {
                    if (!v.Loop || len == 0) { v.Active = false; break; }
                    pos %= len;
                }
                int i0 = (int)pos;
                int i1 = i0 + 1 < len ? i0 + 1 : (v.Loop ? 0 : i0);
                float t = (float)(pos - i0);
                float l, r;
                if (ch == 1)
                {
                    l = r = data[i0] + (data[i1] - data[i0]) * t;
                }
                else
                {
                    l = data[i0 * 2] + (data[i1 * 2] - data[i0 * 2]) * t;
                    r = data[i0 * 2 + 1] + (data[i1 * 2 + 1] - data[i0 * 2 + 1]) * t;
                }
                if (v.AttackLeft > 0)
                {
                    float env = 1f - (float)v.AttackLeft / v.AttackLength;
                    l *= env; r *= env;
                    v.AttackLeft--;
                }
                if (filtered)
                {
                    la += dla;
                    yl += la * (l - yl); yr += la * (r - yr);
                    l = yl; r = yr;
                }
                gl += dl; gr += dr;
                stereo[f * 2] += l * gl * master;
                stereo[f * 2 + 1] += r * gr * master;
                pos += step;
            }
            v.Position = pos;
            v.GainL = v.TargetL;
            v.GainR = v.TargetR;
            if (v.Stopping) v.Active = false;
            v.LpA = v.TargetLpA;
            v.LpL = yl; v.LpR = yr;
            if (!v.Active) v.Clip = null;
        }
        // Soft limit above a knee (continuous, slope 1 at the knee), so many loud voices
        // saturate gently toward the ceiling instead of clipping hard.
        const float knee = 0.7f, span = Ceiling - knee;
        for (int k = 0; k < stereo.Length; k++)
        {
            float x = stereo[k], a = MathF.Abs(x);
            if (a > knee) stereo[k] = MathF.CopySign(knee + span * MathF.Tanh((a - knee) / span), x);
        }
        Capture?.Write(stereo);
    }
}
