// A long headless run of random play: the level scene with a random stored activity, random
// keys, mouse, clicks and sticks, a fresh level load every so often, the progress store on a
// real file. Prints the figures that show a leak or a fault over time: levels loaded, game
// seconds played, exceptions caught, managed heap and resident set size at the start, every
// few minutes and at the end. `soak [minutes]` (default 60).
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Compline.Engine;

namespace Compline.Bench;

/// <summary>
/// Runs the headless game flat out until a wall-clock limit and returns 0 only if no exception was
/// counted and no forced load was refused. Run sets up the log, the store and the runtime, then
/// loops: a forced level load when one is due, one fixed-step frame, and a printed report when one
/// is due. RandomInput is installed as the runtime's input feed and shares Run's random generator,
/// so a draw added in either place changes everything drawn after it. Rss collects garbage before
/// it measures, which lets reports taken far apart be compared.
/// </summary>
internal static class SoakBench
{
    const float Dt = 1f / 60f;
    // Game seconds between forced level loads (the random clicks load scenes of their own too).
    const double LevelSeconds = 40;

    public static int Run(string[] args)
    {
        // Zero, a negative number or text that does not parse gives the default of 60; the
        // invariant culture makes 0.5 half a minute on any machine.
        double minutes = args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0 ? m : 60;
        var content = Compline.ContentBootstrap.FindContentRoot(null);
        if (content is null) { Console.Error.WriteLine("soak: no content folder found"); return 1; }

        var dir = Directory.CreateTempSubdirectory("compline-soak-").FullName;
        Log.Sink.WriteToConsole = false;
        Log.Sink.OpenFile(Path.Combine(dir, StoragePaths.LogFileName));
        PlayerPrefs.Store = ProgressStore.Open(Path.Combine(dir, StoragePaths.ProgressFileName));
        var rng = new System.Random(7);
        var rt = new Runtime(new NullBackend(), 7).MakeCurrent();
        rt.App.ForcedOnline = true;
        var errors = Compline.ContentBootstrap.Load(content, rt);
        if (errors.Count > 0) { foreach (var e in errors) Console.Error.WriteLine(e); return 1; }
        Compline.ContentBootstrap.BeforeFirstScene(rt, "GamePlay");
        var feed = new RandomInput(rng);
        rt.InputFeed = feed;

        var wall = Stopwatch.StartNew();
        var end = TimeSpan.FromMinutes(minutes);
        long frames = 0;
        int loads = 0, loadErrors = 0;
        double played = 0, nextLoad = 0;
        var report = TimeSpan.Zero;
        long startRss = 0;
        var seen = new Dictionary<string, long>();
        Console.WriteLine($"soak: {minutes:0.#} min of random play; store and log in {dir}");
        while (wall.Elapsed < end)
        {
            // nextLoad starts at 0, so a level loads before the first frame; after that a load
            // falls due every 40 game seconds, about 2400 frames.
            if (played >= nextLoad)
            {
                // Stored before the load so that the new level can read them. Next leaves out its
                // upper bound: 0 to 19 here, 0 or 1 for the mode.
                PlayerPrefs.SetInt("Activity", rng.Next(0, 20));
                PlayerPrefs.SetInt("Mode", rng.Next(0, 2));
                rt.Scenes.LoadNow("GamePlay");
                loads++;
                if (rt.Scenes.LastLoadError is not null) loadErrors++;
                nextLoad = played + LevelSeconds;
                // Zero marks the baseline as not yet taken. Taking it after the first load keeps
                // the cost of content and one level from looking like growth, and moving report on
                // to 5 minutes keeps the check below from printing again at once.
                if (startRss == 0)
                {
                    startRss = Rss();
                    Print(wall.Elapsed, loads, played, frames, rt, startRss);
                    report = TimeSpan.FromMinutes(5);
                }
            }
            rt.Frame(Dt);
            frames++;
            var key = rt.Scenes.ActiveScene.name + (rt.Clock.TimeScale < 0.5f ? " (slowed)" : "");
            seen[key] = seen.GetValueOrDefault(key) + 1;
            // Counts steps, not scaled time: a paused or slowed game adds just as much, so forced
            // loads keep coming even when a panel holds the game still.
            played += Dt;
            if (wall.Elapsed >= report)
            {
                Print(wall.Elapsed, loads, played, frames, rt, startRss);
                report += TimeSpan.FromMinutes(5);
            }
        }
        long endRss = Rss();
        Print(wall.Elapsed, loads, played, frames, rt, startRss);
        Console.WriteLine(FormattableString.Invariant(
            $"soak done: {wall.Elapsed.TotalMinutes:F1} min, {loads} level loads ({loadErrors} refused), {played:F0} game s, {frames} frames, {Log.Sink.ExceptionCount} exceptions; RSS start {startRss / 1048576.0:F1} MB, end {endRss / 1048576.0:F1} MB"));
        Console.WriteLine("  frames by scene: " + string.Join(", ", seen.OrderByDescending(kv => kv.Value).Select(kv => $"{kv.Key} {kv.Value}")));
        foreach (var e in Log.Sink.Exceptions.Take(5)) Console.WriteLine("  " + e.Split('\n')[0]);
        rt.Shutdown();
        Log.Sink.Close();
        return Log.Sink.ExceptionCount == 0 && loadErrors == 0 ? 0 : 1;
    }

    static long Rss()
    {
        // The second collection frees objects whose finalizers the wait has just let run; without
        // it they could pass for growth.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var p = Process.GetCurrentProcess();
        return p.WorkingSet64;
    }

    static void Print(TimeSpan at, int loads, double played, long frames, Runtime rt, long startRss)
    {
        // Measured first, so the heap figure below is read just after a collection and
        // GetTotalMemory need not force one.
        long rss = Rss();
        Console.WriteLine(FormattableString.Invariant(
            $"  {at.TotalMinutes,6:F1} min: {loads} loads, {played:F0} game s, {frames} frames, scene {rt.Scenes.ActiveScene.name}, exceptions {Log.Sink.ExceptionCount}, distinct log lines {Log.Sink.DistinctLines().Count}, heap {GC.GetTotalMemory(false) / 1048576.0:F1} MB, RSS {rss / 1048576.0:F1} MB (start {startRss / 1048576.0:F1})"));
    }

    // Keys, buttons, pointer and sticks changed at random moments, as a restless player would.
    sealed class RandomInput(System.Random rng) : IInputFeed
    {
        static readonly Key[] Keys = [Key.W, Key.A, Key.S, Key.D, Key.Space, Key.E, Key.F, Key.G, Key.C, Key.Escape, Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Up, Key.Left];
        readonly bool[] _down = new bool[Keys.Length];
        readonly bool[] _mouse = new bool[2];
        Vector2 _pointer = new(640, 360);
        int _clickFrames;
        // Buttons worth aiming at: the dialogs and panels that would otherwise hold the game still.
        static readonly string[] Buttons = ["ConsentYes", "RateLater", "AdClose", "ResumeGame", "Restart", "Next", "DontSkip", "SkipBtn",
            "TrailActivation", "DisableRewardedWarningPanel", "DisableRewardedVideoPanel", "Interactionbtn", "UseBtn", "Throwbtn", "play", "Play0", "Play1", "PlayLvl0", "PlayLvl1"];

        public void Apply(Runtime rt)
        {
            for (int i = 0; i < Keys.Length; i++)
            {
                // Escape and the number keys are taps; the rest are held for a while.
                double change = Keys[i] == Key.Escape ? 0.0005 : Keys[i] is Key.Alpha1 or Key.Alpha2 or Key.Alpha3 ? 0.004 : 0.03;
                // The release chance is 0.05 a frame for each key, a hold of about 20 frames; only
                // the press chance differs. At 0.0005 Escape goes down about once in 2000 frames,
                // some 33 game seconds.
                if (_down[i]) _down[i] = rng.NextDouble() > 0.05;
                else _down[i] = rng.NextDouble() < change;
                rt.Input.SetKey(Keys[i], _down[i]);
            }
            // An aimed click needs no other in progress and a button the locator can find; a
            // missing locator or name falls through to the random move.
            if (_clickFrames == 0 && rng.NextDouble() < 0.03 && rt.Input.ElementLocator?.Invoke(Buttons[rng.Next(Buttons.Length)]) is { } at)
            {
                _pointer = at;
                _clickFrames = 3;
            }
            else if (rng.NextDouble() < 0.03) _pointer = new(rng.Next(0, 1280), rng.Next(0, 720));
            rt.Input.SetMousePosition(_pointer);
            // Set to 3, the count gives two frames down (2, 1) and a release at 0. Random toggling
            // of the left button waits until then.
            if (_clickFrames > 0) { _mouse[0] = --_clickFrames > 0; }
            else if (rng.NextDouble() < 0.02) _mouse[0] = !_mouse[0];
            if (rng.NextDouble() < 0.02) _mouse[1] = !_mouse[1];
            for (int b = 0; b < 2; b++) rt.Input.SetMouseButton(b, _mouse[b]);
            rt.Input.LockedMouseDelta = new((float)(rng.NextDouble() - 0.5) * 20, (float)(rng.NextDouble() - 0.5) * 10);
            if (rng.NextDouble() < 0.02)
            {
                rt.Input.SetGamepadAxis(GamepadAxis.LeftX, (float)(rng.NextDouble() * 2 - 1));
                rt.Input.SetGamepadAxis(GamepadAxis.LeftY, (float)(rng.NextDouble() * 2 - 1));
                rt.Input.SetGamepadAxis(GamepadAxis.RightX, (float)(rng.NextDouble() * 2 - 1));
            }
        }
    }
}
