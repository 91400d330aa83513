// Building blocks for synthesised sounds, on mono float buffers at SampleRate: tones and
// sweeps, noise, envelopes, filters (one-pole and biquad), mixing and levels. Everything is
// deterministic (noise takes a seed), so a sound is the same on every run.
namespace Compline.Engine;

public static class SoundSynth
{
    public const int SampleRate = 44100;

    public static int Frames(float seconds) => Math.Max(0, (int)MathF.Round(seconds * SampleRate));

    public static float[] Silence(float seconds) => new float[Frames(seconds)];

    static float Wave(Waveform w, double phase)
    {
        double p = phase - Math.Floor(phase);
        return w switch
        {
            Waveform.Sine => (float)Math.Sin(p * Math.Tau),
            Waveform.Square => p < 0.5 ? 1f : -1f,
            Waveform.Saw => (float)(2.0 * p - 1.0),
            _ => (float)(p < 0.5 ? 4.0 * p - 1.0 : 3.0 - 4.0 * p),
        };
    }

    /// <summary>A steady tone.</summary>
    public static float[] Tone(float frequency, float seconds, Waveform wave = Waveform.Sine, float amplitude = 1f)
        => Sweep(frequency, frequency, seconds, wave, amplitude);

    /// <summary>A tone gliding exponentially from one frequency to another.</summary>
    public static float[] Sweep(float from, float to, float seconds, Waveform wave = Waveform.Sine, float amplitude = 1f)
    {
        var buf = new float[Frames(seconds)];
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = buf.Length > 1 ? i / (double)(buf.Length - 1) : 0;
            double f = from * Math.Pow(to / from, t);
            buf[i] = Wave(wave, phase) * amplitude;
            phase += f / SampleRate;
        }
        return buf;
    }

    /// <summary>A tone whose frequency follows a function of time in seconds (vibrato, wobble).</summary>
    public static float[] Tone(Func<float, float> frequencyAt, float seconds, Waveform wave = Waveform.Sine, float amplitude = 1f)
    {
        var buf = new float[Frames(seconds)];
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            buf[i] = Wave(wave, phase) * amplitude;
            phase += frequencyAt(i / (float)SampleRate) / SampleRate;
        }
        return buf;
    }

    /// <summary>Noise of the given colour, peaking near ±amplitude.</summary>
    public static float[] Noise(float seconds, NoiseColor color = NoiseColor.White, int seed = 1, float amplitude = 1f)
    {
        var buf = new float[Frames(seconds)];
        uint s = (uint)seed * 2654435761u | 1u;
        float b0 = 0, b1 = 0, b2 = 0, brown = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            float w = (s >> 8) / 8388608f - 1f;
            float v;
            switch (color)
            {
                case NoiseColor.Pink:
                    // Paul Kellet's economy pink filter.
                    b0 = 0.99765f * b0 + w * 0.0990460f;
                    b1 = 0.96300f * b1 + w * 0.2965164f;
                    b2 = 0.57000f * b2 + w * 1.0526913f;
                    v = (b0 + b1 + b2 + w * 0.1848f) * 0.25f;
                    break;
                case NoiseColor.Brown:
                    brown = (brown + 0.02f * w) / 1.02f;
                    v = brown * 3.5f;
                    break;
                default: v = w; break;
            }
            buf[i] = v * amplitude;
        }
        return buf;
    }

    /// <summary>Attack, decay to a sustain level, hold, and release over the last `release` seconds, in place.</summary>
    public static float[] Adsr(float[] buf, float attack, float decay, float sustain, float release)
    {
        int a = Frames(attack), d = Frames(decay), r = Math.Min(Frames(release), buf.Length);
        int relStart = buf.Length - r;
        for (int i = 0; i < buf.Length; i++)
        {
            float g;
            if (i < a) g = i / (float)Math.Max(1, a);
            else if (i < a + d) g = 1f - (1f - sustain) * ((i - a) / (float)Math.Max(1, d));
            else g = sustain;
            if (i >= relStart && r > 0) g *= 1f - (i - relStart) / (float)r;
            buf[i] *= g;
        }
        return buf;
    }

    /// <summary>A quick rise then an exponential fall with the given time constant, in place.</summary>
    public static float[] Decay(float[] buf, float timeConstant, float attack = 0.002f)
    {
        int a = Math.Max(1, Frames(attack));
        float k = MathF.Exp(-1f / MathF.Max(1e-4f, timeConstant * SampleRate));
        float g = 1f;
        for (int i = 0; i < buf.Length; i++)
        {
            float ramp = i < a ? i / (float)a : 1f;
            buf[i] *= g * ramp;
            if (i >= a) g *= k;
        }
        return buf;
    }

    /// <summary>Multiplies by a gain that follows a function of time in seconds, in place.</summary>
    public static float[] Shape(float[] buf, Func<float, float> gainAt)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] *= gainAt(i / (float)SampleRate);
        return buf;
    }

    /// <summary>One-pole low-pass, in place.</summary>
    public static float[] LowPass(float[] buf, float cutoff)
    {
        float a = 1f - MathF.Exp(-MathF.Tau * cutoff / SampleRate);
        float y = 0;
        for (int i = 0; i < buf.Length; i++) { y += a * (buf[i] - y); buf[i] = y; }
        return buf;
    }

    /// <summary>One-pole high-pass, in place.</summary>
    public static float[] HighPass(float[] buf, float cutoff)
    {
        float a = 1f - MathF.Exp(-MathF.Tau * cutoff / SampleRate);
        float low = 0;
        for (int i = 0; i < buf.Length; i++) { low += a * (buf[i] - low); buf[i] -= low; }
        return buf;
    }

    /// <summary>Biquad band-pass around `centre` with quality `q`, in place.</summary>
    public static float[] BandPass(float[] buf, float centre, float q)
    {
        double w = Math.Tau * centre / SampleRate, alpha = Math.Sin(w) / (2 * Math.Max(0.05, q));
        double b0 = alpha, b2 = -alpha, a0 = 1 + alpha, a1 = -2 * Math.Cos(w), a2 = 1 - alpha;
        return Biquad(buf, b0 / a0, 0, b2 / a0, a1 / a0, a2 / a0);
    }

    /// <summary>Biquad resonant low-pass (sharper than LowPass), in place.</summary>
    public static float[] ResonantLowPass(float[] buf, float cutoff, float q = 0.707f)
    {
        double w = Math.Tau * cutoff / SampleRate, alpha = Math.Sin(w) / (2 * Math.Max(0.05, q)), c = Math.Cos(w);
        double a0 = 1 + alpha;
        return Biquad(buf, (1 - c) / 2 / a0, (1 - c) / a0, (1 - c) / 2 / a0, -2 * c / a0, (1 - alpha) / a0);
    }

    static float[] Biquad(float[] buf, double b0, double b1, double b2, double a1, double a2)
    {
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double x = buf[i];
            double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            buf[i] = (float)y;
        }
        return buf;
    }

    /// <summary>Adds `src` x gain into `dst` starting at `atSeconds` (what does not fit is dropped).</summary>
    public static float[] MixInto(float[] dst, float[] src, float atSeconds = 0f, float gain = 1f)
    {
        int o = Frames(atSeconds);
        for (int i = 0; i < src.Length && o + i < dst.Length; i++) if (o + i >= 0) dst[o + i] += src[i] * gain;
        return dst;
    }

    public static float[] Scale(float[] buf, float gain)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] *= gain;
        return buf;
    }

    /// <summary>Scales so the loudest sample reaches `peak`.</summary>
    public static float[] Normalize(float[] buf, float peak = 0.9f)
    {
        float max = Peak(buf);
        return max > 1e-9f ? Scale(buf, peak / max) : buf;
    }

    public static float Peak(ReadOnlySpan<float> buf)
    {
        float max = 0;
        foreach (var v in buf) max = MathF.Max(max, MathF.Abs(v));
        return max;
    }

    public static float Rms(ReadOnlySpan<float> buf)
    {
        if (buf.Length == 0) return 0;
        double s = 0;
        foreach (var v in buf) s += v * v;
        return (float)Math.Sqrt(s / buf.Length);
    }

    /// <summary>Makes a buffer loop without a click: its last `seconds` are faded into its start and cut off.</summary>
    public static float[] LoopCrossfade(float[] buf, float seconds)
    {
        int n = Math.Min(Frames(seconds), buf.Length / 2);
        if (n <= 0) return buf;
        var outBuf = new float[buf.Length - n];
        Array.Copy(buf, outBuf, outBuf.Length);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            outBuf[i] = buf[i] * t + buf[buf.Length - n + i] * (1f - t);
        }
        return outBuf;
    }
}
