// The death camera's recording cost: the real level scene (level 2, the nun hunting), the
// ring's sample taken 200,000 times in a row (time and bytes a sample), and the level's
// headless frame with the recorder on against the same frames with it off.
using System.Diagnostics;
using Compline.Engine;
using Compline.Game;

namespace Compline.Bench;

internal static class DeathCameraBench
{
    public static int Run()
    {
        Log.Sink.WriteToConsole = false;
        var content = Compline.ContentBootstrap.FindContentRoot(null)!;
        var rt = new Runtime(new NullBackend(), 1).MakeCurrent();
        rt.App.ForcedOnline = true;
        var errors = Compline.ContentBootstrap.Load(content, rt);
        if (errors.Count > 0) { foreach (var e in errors) Console.Error.WriteLine(e); return 1; }
        PlayerPrefs.SetInt("Activity", 1);
        PlayerPrefs.SetInt("CurrentLevel01", 1);
        Compline.ContentBootstrap.BeforeFirstScene(rt, GameManager.GamePlayScene);
        rt.Scenes.LoadNow(GameManager.GamePlayScene);
        var cam = GameManager.instance!.deathCamera;
        for (int i = 0; i < 600; i++) rt.Frame(1f / 60f);

        const int Samples = 200_000;
        for (int i = 0; i < 1000; i++) cam.RecordSample();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Samples; i++) cam.RecordSample();
        long t1 = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        double ns = (t1 - t0) * 1e9 / Stopwatch.Frequency / Samples;
        // A frame at 60 fps takes 0.83 samples of 0.02 s on average; at most the fixed step's cap of 5.
        Console.WriteLine($"death camera: {ns:0.0} ns a sample, {(double)bytes / Samples:0.00} bytes a sample; {ns * 5 / 1e6:0.0000} ms a frame at most (5 steps)");

        var on = Frames(rt, 1200);
        cam.Enabled = false;
        var off = Frames(rt, 1200);
        cam.Enabled = true;
        Console.WriteLine($"level 2 headless frame, recorder on: median {Median(on):0.000} ms; off: median {Median(off):0.000} ms");
        rt.Shutdown();
        return 0;
    }

    static List<double> Frames(Runtime rt, int n)
    {
        var list = new List<double>(n);
        for (int i = 0; i < n; i++)
        {
            long t = Stopwatch.GetTimestamp();
            rt.Frame(1f / 60f);
            list.Add((Stopwatch.GetTimestamp() - t) * 1000.0 / Stopwatch.Frequency);
        }
        return list;
    }

    static double Median(List<double> v) { var s = v.OrderBy(x => x).ToList(); return s[s.Count / 2]; }
}
