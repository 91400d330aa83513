// Reads an --audio-out capture (or records one from a test host) and measures it the way a
// listener would check it: when a sound starts, how loud a stretch is and on which side,
// peaks, clicks (a spike in the signal's roughness that stands out from both sides), and
// integrated loudness in LUFS (ITU-R BS.1770: K-weighting, 400 ms blocks, both gates).
using Compline.Engine;

namespace Compline.Testing;

public sealed partial class SoundCapture
{
    public float[] Left { get; }
    public float[] Right { get; }
    public int Rate { get; }

    public SoundCapture(float[] left, float[] right, int rate) { Left = left; Right = right; Rate = rate; }

    public double Seconds => Left.Length / (double)Rate;

    public static SoundCapture Read(string path)
    {
        var clip = WavCodec.Decode(File.ReadAllBytes(path), path);
        var d = clip.Data;
        int n = clip.samples;
        var l = new float[n];
        var r = new float[n];
        for (int i = 0; i < n; i++)
        {
            l[i] = clip.channels == 2 ? d[i * 2] : d[i];
            r[i] = clip.channels == 2 ? d[i * 2 + 1] : d[i];
        }
        return new SoundCapture(l, r, clip.frequency);
    }

    int Index(double seconds) => (int)Math.Clamp(Math.Round(seconds * Rate), 0, Left.Length);

    /// <summary>RMS of both channels together over [from, to) seconds.</summary>
    public double Rms(double from, double to) => Math.Sqrt((MeanSquare(Left, from, to) + MeanSquare(Right, from, to)) / 2);

    public double RmsLeft(double from, double to) => Math.Sqrt(MeanSquare(Left, from, to));
    public double RmsRight(double from, double to) => Math.Sqrt(MeanSquare(Right, from, to));

    /// <summary>-1 all left .. 1 all right, by the energy of each side over the stretch.</summary>
    public double Pan(double from, double to)
    {
        double l = MeanSquare(Left, from, to), r = MeanSquare(Right, from, to);
        return l + r <= 1e-20 ? 0 : (r - l) / (r + l);
    }

    double MeanSquare(float[] x, double from, double to)
    {
        int a = Index(from), b = Index(to);
        if (b <= a) return 0;
        double s = 0;
        for (int i = a; i < b; i++) s += x[i] * (double)x[i];
        return s / (b - a);
    }

    public static double Db(double amplitude) => 20 * Math.Log10(Math.Max(amplitude, 1e-12));

    public double Peak()
    {
        float m = 0;
        for (int i = 0; i < Left.Length; i++) m = MathF.Max(m, MathF.Max(MathF.Abs(Left[i]), MathF.Abs(Right[i])));
        return m;
    }

    /// <summary>
    /// When a sound starts near an event at <paramref name="at"/> seconds: the first 5 ms stretch from
    /// 20 ms (about a frame) before the event that rises <paramref name="riseDb"/> above the level of the 200 ms before
    /// that (and above -70 dBFS); null when nothing does within <paramref name="window"/> after it.
    /// </summary>
    public double? Onset(double at, double window = 0.25, double riseDb = 6)
    {
        double scan = at - 0.02;
        double floor = Math.Max(Rms(scan - 0.2, scan), Math.Pow(10, -70 / 20.0));
        double threshold = floor * Math.Pow(10, riseDb / 20);
        const double step = 0.005;
        for (double t = Math.Max(0, scan); t < at + window; t += step)
            if (Rms(t, t + step) > threshold) return t;
        return null;
    }

    /// <summary>Share of the stretch's energy above 2 kHz (a muffled sound has less).</summary>
    public double Brightness(double from, double to)
    {
        int a = Index(from), b = Index(to);
        if (b - a < 4) return 0;
        // A second difference is a steep high-pass; compare its energy with the signal's.
        double hi = 0, all = 0;
        for (int i = a + 2; i < b; i++)
        {
            double x = (Left[i] + Right[i]) * 0.5, x1 = (Left[i - 1] + Right[i - 1]) * 0.5, x2 = (Left[i - 2] + Right[i - 2]) * 0.5;
            double d2 = x - 2 * x1 + x2;
            hi += d2 * d2;
            all += x * x;
        }
        return all <= 1e-20 ? 0 : hi / all;
    }

    /// <summary>
    /// Times of clicks: a 1 ms stretch whose roughness (second difference) stands 20 dB above both
    /// the 10 ms before and the 10 ms after it, loud enough to hear. Onsets are not clicks (what
    /// follows them is as rough), and neither is a steady noise.
    /// </summary>
    public List<double> Clicks()
    {
        int w = Math.Max(1, Rate / 1000);
        int blocks = Left.Length / w;
        var e = new double[blocks];
        for (int k = 0; k < blocks; k++)
        {
            double s = 0;
            for (int i = Math.Max(2, k * w); i < (k + 1) * w; i++)
            {
                double dl = Left[i] - 2 * Left[i - 1] + Left[i - 2], dr = Right[i] - 2 * Right[i - 1] + Right[i - 2];
                s += dl * dl + dr * dr;
            }
            e[k] = s / (2 * w);
        }
        var clicks = new List<double>();
        for (int k = 10; k < blocks - 10; k++)
        {
            if (e[k] < 1e-5) continue;
            double before = 0, after = 0;
            for (int j = 1; j <= 10; j++) { before += e[k - j]; after += e[k + j]; }
            before /= 10; after /= 10;
            if (e[k] > 100 * before && e[k] > 100 * after) clicks.Add(k * w / (double)Rate);
        }
        return clicks;
    }

    /// <summary>Integrated loudness (LUFS) of the whole capture, or of [from, to).</summary>
    public double Lufs(double from = 0, double to = double.MaxValue)
    {
        int a = Index(from), b = Index(Math.Min(to, Seconds));
        var kl = KWeighted(Left, a, b);
        var kr = KWeighted(Right, a, b);
        int block = (int)(0.4 * Rate), hop = block / 4;
        var loud = new List<double>();
        for (int s = 0; s + block <= kl.Length; s += hop)
        {
            double z = 0;
            for (int i = s; i < s + block; i++) z += kl[i] * kl[i] + kr[i] * kr[i];
            loud.Add(z / block);
        }
        static double L(double ms) => -0.691 + 10 * Math.Log10(Math.Max(ms, 1e-20));
        var gated = loud.Where(z => L(z) > -70).ToList();
        if (gated.Count == 0) return double.NegativeInfinity;
        double relative = L(gated.Average()) - 10;
        var kept = gated.Where(z => L(z) > relative).ToList();
        return kept.Count == 0 ? double.NegativeInfinity : L(kept.Average());
    }

    double[] KWeighted(float[] x, int a, int b)
    {
        double fs = Rate;
        // Stage 1: the head's high shelf.
        double k = Math.Tan(Math.PI * 1681.974450955533 / fs), q = 0.7071752369554196;
        double vh = Math.Pow(10, 3.999843853973347 / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        var s1 = (b0: (vh + vb * k / q + k * k) / a0, b1: 2 * (k * k - vh) / a0, b2: (vh - vb * k / q + k * k) / a0, a1: 2 * (k * k - 1) / a0, a2: (1 - k / q + k * k) / a0);
        // Stage 2: the low-cut.
        k = Math.Tan(Math.PI * 38.13547087602444 / fs); q = 0.5003270373238773;
        a0 = 1 + k / q + k * k;
        var s2 = (b0: 1.0, b1: -2.0, b2: 1.0, a1: 2 * (k * k - 1) / a0, a2: (1 - k / q + k * k) / a0);
        var y = new double[Math.Max(0, b - a)];
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0, z1 = 0, z2 = 0;
        for (int i = 0; i < y.Length; i++)
        {
            double v = x[a + i];
            double u = s1.b0 * v + s1.b1 * x1 + s1.b2 * x2 - s1.a1 * y1 - s1.a2 * y2;
            x2 = x1; x1 = v; y2 = y1; y1 = u;
            double w = s2.b0 * u + s2.b1 * z1 + s2.b2 * z2;
            // Stage 2 as a second biquad over stage 1's output (its own input and output history).
            y[i] = w;
            z2 = z1; z1 = u;
        }
        // Feedback of stage 2 over its feed-forward result.
        double o1 = 0, o2 = 0;
        for (int i = 0; i < y.Length; i++)
        {
            double o = y[i] - s2.a1 * o1 - s2.a2 * o2;
            o2 = o1; o1 = o;
            y[i] = o;
        }
        return y;
    }
}
