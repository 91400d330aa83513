// The game's speed figures side by side with the bare Raylib-cs program (built outside the
// project; pass its executable), measured in the same run: each round runs the bare program
// and the game one after the other as separate processes in the same virtual screen, so both
// see the same machine; a row's figure is the median over rounds of game / bare. Rows without
// a bare counterpart (restart, load, the headless rows of HeadlessRows) are printed against
// their goals. Needs a display of at least 1920x1080 for the 1080p rows (they are skipped
// on a smaller one).
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Compline.Bench;

/// <summary>
/// Measures the game against a bare program over several rounds and prints one table of medians
/// with goals. Run drives it: in each round BareFrame and BareLaunch give the divisor, GameLaunch
/// and a "render table" child give the game's figures, and Row.Add collects them until Print writes
/// the rows. Child waits for its process to exit, so within Run the bare program and the game never
/// overlap. All figures travel as text in the children's output or the game's log, so the wording
/// of those lines is a contract with the parsing here. Self and Child are also called by
/// AllocBench.
/// </summary>
internal static class AnchorTable
{
    const string Usage = "usage: anchor BARE_EXECUTABLE [rounds]  (BARE_EXECUTABLE: the built bare Raylib-cs program), or anchor --headless for the headless rows alone";

    /// <summary>
    /// The ratio flag decides how Print formats the row: a game / bare ratio with both medians, or
    /// plain milliseconds.
    /// </summary>
    sealed class Row(string name, double goal, bool ratio)
    {
        public readonly string Name = name;
        public readonly double Goal = goal;
        public readonly bool Ratio = ratio;
        public readonly List<double> Game = new(), Bare = new(), Ratios = new();
        public string Extra = "";

        /// <summary>
        /// The ratio is taken inside one round and the median comes later, so a slow spell that
        /// hits both programs cancels out. Game 11, 12, 20 against bare 10, 8, 16 gives 1.10, 1.50,
        /// 1.25 and a median of 1.25, while dividing the medians would give 1.20. A bare of 0 marks
        /// a row without counterpart and adds no ratio.
        /// </summary>
        public void Add(double game, double bare)
        {
            Game.Add(game);
            Bare.Add(bare);
            if (bare > 0) Ratios.Add(game / bare);
        }
    }

    public static int Run(string[] args)
    {
        // Handled before the other checks, so the headless rows need neither the bare executable
        // nor a display.
        if (args.Length > 0 && args[0] == "--headless") { HeadlessRows.Print(HeadlessRows.Measure()); return 0; }
        if (args.Length < 1 || !File.Exists(args[0])) { Console.WriteLine(Usage); return 2; }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("anchor: needs a display; set DISPLAY (a virtual screen of 1920x1080 for all rows)");
            return 2;
        }
        string bare = Path.GetFullPath(args[0]);
        // A missing or unreadable count gives 3 rounds, and anything below 1 is raised to 1.
        int rounds = args.Length > 1 && int.TryParse(args[1], out var r) ? Math.Max(1, r) : 3;
        string game = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "compline.exe" : "compline");
        var tmp = Directory.CreateTempSubdirectory("compline-anchor-");

        var hall = new Row("frame in the hall / bare", 1.10, true);
        var garden = new Row("frame in the front garden looking at the house / bare", 1.10, true);
        var hallHd = new Row("frame at 1920x1080, hall / bare", 1.10, true);
        var gardenHd = new Row("frame at 1920x1080, garden / bare", 1.10, true);
        var splash = new Row("launch to the first presented frame, splash / bare", 1.20, true);
        var direct = new Row("launch to the first presented frame, --scene GamePlay / bare", 1.20, true);
        // With a level as the first scene the loading panel is that frame; the level's own first frame comes later.
        var directLevel = new Row("launch to the level's own first frame drawn, --scene GamePlay / bare", 1.20, true);
        var restart = new Row("restart: click to the first frame of the new scene, window (ms)", 150, false);
        var load = new Row("level scene load, window (ms)", 150, false);
        try
        {
            for (int round = 0; round < rounds; round++)
            {
                Console.Error.WriteLine($"anchor: round {round + 1} of {rounds}");
                // Each size carries the two rows it fills, hall first and then garden.
                foreach (var (w, h, rh, rg) in new[] { (1280, 720, hall, garden), (1920, 1080, hallHd, gardenHd) })
                {
                    double bareMs = BareFrame(bare, w, h);
                    var lines = Child(Self("render", "table", $"{w}x{h}"));
                    // The child confirms the size it really ran at. Without that line the bare
                    // figure is dropped and both rows stay empty, so Print shows "-" and this
                    // note.
                    if (!lines.Contains($"TABLE size {w}x{h}")) { rh.Extra = rg.Extra = "(skipped: the screen is smaller)"; continue; }
                    foreach (var l in lines)
                    {
                        // A view line splits on spaces into TABLE, view, the view's name, the
                        // milliseconds at index 3 and the draw calls at index 4. The draw calls
                        // shown in the end are those of the last round.
                        var f = l.Split(' ');
                        if (l.StartsWith("TABLE view hall ", StringComparison.Ordinal)) { rh.Add(D(f[3]), bareMs); rh.Extra = $"{f[4]} draw calls"; }
                        if (l.StartsWith("TABLE view garden ", StringComparison.Ordinal)) { rg.Add(D(f[3]), bareMs); rg.Extra = $"{f[4]} draw calls"; }
                        // Taken from the 1280 run only, which keeps it to one sample a round; the
                        // 0 says there is no bare figure.
                        if (w == 1280 && l.StartsWith("TABLE restart ", StringComparison.Ordinal)) { restart.Add(D(f[2]), 0); load.Add(D(f[3]), 0); }
                    }
                }
                // One bare launch is the divisor for all three launch rows of the round.
                double bareLaunch = BareLaunch(bare);
                splash.Add(GameLaunch(game, tmp.FullName, null).Presented, bareLaunch);
                // A single launch into the level fills two rows: its first presented frame and the
                // level's own first frame.
                var level = GameLaunch(game, tmp.FullName, "GamePlay");
                direct.Add(level.Presented, bareLaunch);
                directLevel.Add(level.SceneDrawn, bareLaunch);
            }

            // Runs after the last round, so the headless load cannot disturb the windowed figures,
            // and before any row is printed.
            var headless = HeadlessRows.Measure();

            Console.WriteLine($"anchor: {rounds} round(s), game and bare interleaved; medians (min-max over rounds)");
            Console.WriteLine($"{"figure",-72} {"now",-26} {"goal",8}");
            foreach (var row in new[] { hall, garden, hallHd, gardenHd, splash, direct, directLevel, restart, load })
                Print(row);
            HeadlessRows.Print(headless);
            return 0;
        }
        finally
        {
            // Runs after a failure too. A folder that cannot be removed because of an IOException
            // is left behind rather than hiding the result or the first error.
            try { tmp.Delete(true); } catch (IOException) { }
        }
    }

    static void Print(Row row)
    {
        string now;
        // Must come first: Min and Max throw on an empty list, which is what a skipped size
        // leaves.
        if (row.Game.Count == 0) now = "-";
        else if (row.Ratio)
            now = FormattableString.Invariant($"{Median(row.Ratios):0.00} ({Median(row.Game):0.0} vs {Median(row.Bare):0.0} ms; {row.Ratios.Min():0.00}-{row.Ratios.Max():0.00})");
        else now = FormattableString.Invariant($"{Median(row.Game):0.###} ({row.Game.Min():0.###}-{row.Game.Max():0.###})");
        string goal = row.Ratio ? FormattableString.Invariant($"<= {row.Goal:0.00}") : FormattableString.Invariant($"<= {row.Goal:0.##}");
        Console.WriteLine($"{row.Name,-72} {now,-26} {goal,8}  {row.Extra}");
    }

    /// <summary>
    /// Returns the p50 field of the first RESULT line, in milliseconds. It throws when the line is
    /// missing, so a broken bare program stops the run instead of giving a false ratio.
    /// </summary>
    static double BareFrame(string bare, int w, int h)
    {
        var line = Child(Start(bare, "--scene", "hud", "--geom", "merged", "--w", $"{w}", "--h", $"{h}", "--frames", "300", "--warmup", "90"))
            .FirstOrDefault(l => l.StartsWith("RESULT", StringComparison.Ordinal)) ?? throw new InvalidOperationException("the bare program printed no RESULT line");
        return D(Field(line, "p50"));
    }

    static double BareLaunch(string bare)
    {
        var line = Child(Start(bare, "--scene", "hud", "--geom", "merged", "--frames", "0"))
            .FirstOrDefault(l => l.StartsWith("STARTUP", StringComparison.Ordinal)) ?? throw new InvalidOperationException("the bare program printed no STARTUP line");
        return D(Field(line, "firstFrameSinceProcessStartMs"));
    }

    // The game logs the moment of its first presented frame, and in its start-up line when the
    // first scene's own first frame was drawn; a fresh store each run, so no earlier progress or
    // settings change what it shows.
    static (double Presented, double SceneDrawn) GameLaunch(string game, string tmp, string? scene)
    {
        var dir = Directory.CreateDirectory(Path.Combine(tmp, Guid.NewGuid().ToString("N")));
        var psi = Start(game, "--seconds", "0.2", "--vsync", "false", "--prefs", Path.Combine(dir.FullName, "progress.json"), "--settings", Path.Combine(dir.FullName, "settings.json"));
        if (scene is not null) { psi.ArgumentList.Add("--scene"); psi.ArgumentList.Add(scene); }
        // The console output is ignored, since the figures come from the log. The log is read only
        // once Child has returned, when the game has exited.
        Child(psi);
        var log = File.ReadAllLines(Path.Combine(dir.FullName, Compline.Engine.StoragePaths.LogFileName));
        // Both searches take the last matching line of the log and throw when there is none.
        var hit = log.LastOrDefault(l => l.Contains("First frame presented ", StringComparison.Ordinal)) ?? throw new InvalidOperationException($"{game}: no first frame in its log");
        var phases = log.LastOrDefault(l => l.Contains("Start-up: ", StringComparison.Ordinal)) ?? throw new InvalidOperationException($"{game}: no start-up line in its log");
        return (D(Between(hit, "First frame presented ", " ms")), D(Between(phases, "its first frame drawn ", " ms")));
    }

    /// <summary>
    /// Builds a start of this same program with other arguments, so a benchmark can run in a fresh
    /// process.
    /// </summary>
    internal static ProcessStartInfo Self(params string[] args)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        // Under the dotnet host the child needs the assembly named; the app host runs it itself.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(typeof(AnchorTable).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    static ProcessStartInfo Start(string exe, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>
    /// Runs a process to its end and returns its output lines without carriage returns. A non-zero
    /// exit code throws with the command and its error text, so callers only ever parse the output
    /// of a successful run.
    /// </summary>
    internal static List<string> Child(ProcessStartInfo psi)
    {
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{psi.FileName} did not start");
        // Error output is drained in the background while standard output is read. Reading them
        // one after the other could hang: a child blocked on a full error pipe would never close
        // its output.
        var err = p.StandardError.ReadToEndAsync();
        var lines = p.StandardOutput.ReadToEnd().Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{psi.FileName} {string.Join(' ', psi.ArgumentList)} exited {p.ExitCode}: {err.Result}");
        return lines;
    }

    /// <summary>
    /// Finds a key=value word and returns the value: "RESULT p50=1.25" with key "p50" gives "1.25".
    /// The "=" is part of the match, so "p5" does not pick up "p50".
    /// </summary>
    static string Field(string line, string key)
    {
        foreach (var part in line.Split(' '))
            if (part.StartsWith(key + "=", StringComparison.Ordinal)) return part[(key.Length + 1)..];
        throw new InvalidOperationException($"no {key}= in: {line}");
    }

    /// <summary>
    /// The search for the end marker starts after the first one, so an earlier " ms" in the line
    /// does no harm: "First frame presented 412.5 ms" gives "412.5".
    /// </summary>
    static string Between(string s, string a, string b)
    {
        int i = s.IndexOf(a, StringComparison.Ordinal) + a.Length;
        int j = s.IndexOf(b, i, StringComparison.Ordinal);
        return s[i..j].Trim();
    }

    /// <summary>
    /// The children's figures use a decimal point, whatever the machine's own number format is.
    /// </summary>
    static double D(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>
    /// Sorts a copy and leaves the list alone. An even count averages the two middle values (1, 2,
    /// 3, 10 gives 2.5), and an empty list gives 0.
    /// </summary>
    static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToArray();
        return s.Length == 0 ? 0 : s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
