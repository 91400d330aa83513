// The level scene's load, headless: content registration, then GamePlay built and made live
// (navigation bake included), as the game's host does it. A first load is paid once a
// process (JIT, first reads), so it is measured in fresh child processes; repeat loads (Restart,
// Next) in one process. Prints medians with the build / wake / systems / bake split.
using System.Diagnostics;
using Compline.Engine;

namespace Compline.Bench;

internal static class LoadBench
{
    const string Scene = "GamePlay";
    const int FirstRuns = 5;
    const int Repeats = 10;

    public static int Run(string[] args)
    {
        var content = ContentRoot();
        if (content is null) { Console.Error.WriteLine("load: no content folder found"); return 1; }
        if (args.Length > 0 && args[0] == "--once") return Once(content, 0);

        var firsts = new List<Phases>();
        for (int i = 0; i < FirstRuns; i++)
        {
            var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
            // Under the dotnet host the child needs the assembly named; the app host runs it itself.
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(typeof(LoadBench).Assembly.Location);
            psi.ArgumentList.Add("load");
            psi.ArgumentList.Add("--once");
            using var p = Process.Start(psi)!;
            var lines = p.StandardOutput.ReadToEnd().Split('\n');
            p.WaitForExit();
            var line = lines.FirstOrDefault(l => l.StartsWith("phases ", StringComparison.Ordinal));
            if (p.ExitCode != 0 || line is null) { Console.Error.WriteLine($"load: child run failed ({p.ExitCode})"); return 1; }
            firsts.Add(Phases.Parse(line));
        }
        Print("first load", firsts);
        return Once(content, Repeats);
    }

    static int Once(string content, int repeats)
    {
        Log.Sink.WriteToConsole = false;
        var total = Stopwatch.StartNew();
        // As the game's host does: the physics engine's one-off compile is paid on a worker.
        _ = Task.Run(PhysicsWorld.WarmUp);
        var rt = new Runtime(new NullBackend(), 1).MakeCurrent();
        var errors = Compline.ContentBootstrap.Load(content, rt);
        double registerMs = total.Elapsed.TotalMilliseconds;
        if (errors.Count > 0) { foreach (var e in errors) Console.Error.WriteLine(e); return 1; }
        Compline.ContentBootstrap.BeforeFirstScene(rt, Scene);
        rt.Scenes.LoadNow(Scene);
        if (rt.Scenes.LastLoadError is { } err) { Console.Error.WriteLine(err); return 1; }
        var first = Measure(rt, registerMs);
        if (repeats == 0)
        {
            Console.WriteLine(first.Line());
            rt.Shutdown();
            return 0;
        }
        var again = new List<Phases>();
        for (int i = 0; i < repeats; i++)
        {
            // A couple of frames between loads, as a restart comes from a playing scene.
            rt.Frame(1f / 60f);
            rt.Frame(1f / 60f);
            rt.Scenes.LoadNow(Scene);
            again.Add(Measure(rt, 0));
        }
        Print("repeat load", again);
        rt.Shutdown();
        return 0;
    }

    static Phases Measure(Runtime rt, double registerMs)
    {
        var s = rt.Scenes;
        var nav = rt.GetSystem<NavigationSystem>();
        return new Phases(registerMs, s.LastLoadMs, s.LastBuildMs, s.LastWakeMs, s.LastActivationMs - s.LastWakeMs, nav?.LastBakeMs ?? 0);
    }

    static void Print(string what, List<Phases> runs)
    {
        static double Median(IEnumerable<double> v) { var a = v.OrderBy(x => x).ToArray(); return a.Length == 0 ? 0 : a[a.Length / 2]; }
        Console.WriteLine($"{what} (median of {runs.Count}): scene load {Median(runs.Select(r => r.Load)):F1} ms " +
            $"= build {Median(runs.Select(r => r.Build)):F1} + wake {Median(runs.Select(r => r.Wake)):F1} + systems {Median(runs.Select(r => r.Systems)):F1} " +
            $"(nav bake {Median(runs.Select(r => r.Bake)):F1}); content registration before it {Median(runs.Select(r => r.Register)):F1} ms");
    }

    static string? ContentRoot()
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content");
            if (File.Exists(Path.Combine(c, "project.yaml"))) return c;
        }
        return null;
    }

    readonly record struct Phases(double Register, double Load, double Build, double Wake, double Systems, double Bake)
    {
        public string Line() => FormattableString.Invariant($"phases {Register} {Load} {Build} {Wake} {Systems} {Bake}");

        public static Phases Parse(string line)
        {
            var v = line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1).Select(x => double.Parse(x, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            return new Phases(v[0], v[1], v[2], v[3], v[4], v[5]);
        }
    }
}
