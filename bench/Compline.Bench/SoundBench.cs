// Listening without a sound device. `sound DIR` renders every library sound to DIR/NAME.wav
// (for sox and spectrograms) with its length, peak, RMS and loop-seam jump; `sound FILE.wav
// ...` measures captures made with --audio-out: length, peak, integrated loudness and clicks.
using Compline.Engine;
using Compline.Testing;

namespace Compline.Bench;

internal static class SoundBench
{
    public static int Run(string[] args)
    {
        if (args.Length == 0) { Console.WriteLine("usage: sound DIR | sound CAPTURE.wav ..."); return 2; }
        if (args.All(a => a.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) && File.Exists(a)))
        {
            foreach (var path in args)
            {
                var c = SoundCapture.Read(path);
                var clicks = c.Clicks();
                Console.WriteLine($"{path}: {c.Seconds:0.0} s, peak {SoundCapture.Db(c.Peak()):0.0} dBFS, {c.Lufs():0.0} LUFS, {clicks.Count} click(s){(clicks.Count > 0 ? " at " + string.Join(", ", clicks.Take(8).Select(t => t.ToString("0.000"))) : "")}");
            }
            return 0;
        }
        var dir = args[0];
        Directory.CreateDirectory(dir);
        foreach (var name in SoundLibrary.Names.OrderBy(n => n))
        {
            var clip = SoundLibrary.Generate(name)!;
            var d = clip.Data.ToArray();
            var path = Path.Combine(dir, name + ".wav");
            using (var cap = AudioCapture.Create(path, clip.frequency))
            {
                var st = new float[d.Length * 2];
                for (int i = 0; i < d.Length; i++) st[i * 2] = st[i * 2 + 1] = d[i];
                cap.Write(st);
            }
            float seam = d.Length > 1 ? MathF.Abs(d[^1] - d[0]) : 0f;
            Console.WriteLine($"{name,-16} {clip.length,6:0.00} s  peak {SoundCapture.Db(SoundSynth.Peak(d)),6:0.0} dB  rms {SoundCapture.Db(SoundSynth.Rms(d)),6:0.0} dB  seam {seam:0.000}");
        }
        return 0;
    }
}
