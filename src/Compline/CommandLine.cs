// The command line (the automation contract): parses options into HostOptions and runs
// the host. A wrong option or value prints the problem and the usage, and exits with 2.
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Compline.Engine;

namespace Compline;

/// <summary>
/// Turns the argument array into a checked HostOptions and the process exit code. Run calls Parse,
/// which builds a root command from the shared static options, lets System.CommandLine do the
/// syntax, then applies the checks that span values or need the file system. Problems are gathered
/// in one list, and only an empty list leads to a HostOptions and on to GameHost.Run. Help and
/// version requests end early with exit code 0.
/// </summary>
public static class CommandLine
{
    public const int UsageError = 2;

    // A thousandth of a second a frame is already a thousand frames for each second asked for; the top is the frame clamp.
    public const float MinFrameDelta = 0.001f;
    public const float MaxFrameDelta = 0.1f;

    /// <summary>
    /// The option objects serve both as definitions added to the root and as the keys by which
    /// Parse reads values, so BuildRoot and GetValue must use the same instances.
    /// </summary>
    static readonly Option<bool> Headless = new("--headless") { Description = "No window and no audio device; frames use a fixed delta (--dt) and run as fast as the CPU allows" };
    static readonly Option<float> Dt = new("--dt") { Description = "Frame delta of headless runs in seconds (default 1/60)", DefaultValueFactory = _ => 1f / 60f };
    static readonly Option<string?> SceneOpt = new("--scene") { Description = "First scene instead of the splash" };
    static readonly Option<double?> Seconds = new("--seconds") { Description = "Quit after S seconds of unscaled time" };
    static readonly Option<string?> Prefs = new("--prefs") { Description = "The progress store file (default: $XDG_DATA_HOME/compline/progress.json, else ~/.local/share/compline/progress.json)" };
    static readonly Option<string?> Settings = new("--settings") { Description = "The desktop settings file (default: $XDG_CONFIG_HOME/compline/settings.json, else ~/.config/compline/settings.json)" };
    static readonly Option<string[]> Set = new("--set") { Description = "KEY=VALUE: write a progress key before start (integer, or float when it has a decimal point); repeatable", Arity = ArgumentArity.ZeroOrMore };
    static readonly Option<string?> Script = new("--script") { Description = "Timed input events (see README, Automation)" };
    static readonly Option<string?> Report = new("--report") { Description = "Write a JSON report at exit" };
    static readonly Option<string[]> Screenshot = new("--screenshot") { Description = "Save the rendered frame as PNG at the matching --at time (window only); repeatable", Arity = ArgumentArity.ZeroOrMore };
    static readonly Option<double[]> At = new("--at") { Description = "Seconds of unscaled time for the matching --screenshot", Arity = ArgumentArity.ZeroOrMore };
    static readonly Option<bool> ValidateOpt = new("--validate") { Description = "Validate all content and exit (non-zero on any error)" };
    static readonly Option<bool> Offline = new("--offline") { Description = "The device reports no internet reachability" };
    static readonly Option<bool> Autoplay = new("--autoplay") { Description = "In the level scene, a bot plays the stored activity through player inputs" };
    static readonly Option<int> Seed = new("--seed") { Description = "Seed of all randomness", DefaultValueFactory = _ => 0 };
    static readonly Option<string> Size = new("--size") { Description = "Window or virtual screen size, WxH", DefaultValueFactory = _ => "1280x720" };
    static readonly Option<string?> Content = new("--content") { Description = "Content folder (default: the one shipped beside the game)" };
    static readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Start in borderless fullscreen" };
    static readonly Option<string?> Record = new("--record") { Description = "Write this run as a replay file (inputs, seed, each frame's delta) when it ends" };
    static readonly Option<string?> ReplayOpt = new("--replay") { Description = "Play a replay file back (window or headless); it ends where the recorded run ended" };
    static readonly Option<string?> AudioOut = new("--audio-out") { Description = "Record the mixed sound to a WAV file (stereo 32-bit float at the mixer's rate, in step with game time)" };
    static readonly Option<bool?> VSync = new("--vsync") { Description = "Wait for the display's refresh (true or false; default from settings)" };

    static RootCommand BuildRoot()
    {
        var root = new RootCommand("Compline: a first-person horror escape game");
        // An option missing from this list is not recognised on the command line and does not
        // appear in the usage text, even if it is declared above and read in Parse.
        foreach (var o in new Option[] { Headless, Dt, SceneOpt, Seconds, Prefs, Settings, Set, Script, Report, Screenshot, At, ValidateOpt, Offline, Autoplay, Seed, Size, Content, Fullscreen, VSync, AudioOut, Record, ReplayOpt })
            root.Options.Add(o);
        return root;
    }

    /// <summary>Parses the arguments; on a problem returns null and the messages.</summary>
    public static HostOptions? Parse(string[] args, out List<string> errors, out bool helpShown)
    {
        // Null comes back in two cases that the caller tells apart by helpShown: true means the
        // text was already printed and errors is empty, false means errors holds at least one
        // message.
        errors = new List<string>();
        helpShown = false;
        var root = BuildRoot();
        var result = root.Parse(args);
        // Version and help are looked for before the parse errors are read, so they still answer
        // when another argument is wrong.
        if (args.Contains("--version"))
        {
            Console.WriteLine($"compline {AppVersion.Number}");
            helpShown = true;
            return null;
        }
        if (args.Any(a => a is "--help" or "-h" or "-?"))
        {
            result.Invoke();
            helpShown = true;
            return null;
        }
        foreach (var e in result.Errors) errors.Add(e.Message);
        // Stop here because GetValue can throw for an option whose text failed conversion; the
        // checks below rely on values that parsed.
        if (errors.Count > 0) return null;

        var sets = new List<(string, object)>();
        foreach (var s in result.GetValue(Set) ?? Array.Empty<string>())
        {
            int eq = s.IndexOf('=');
            // The first '=' splits the pair, so neither a missing '=' (-1) nor an empty key (0)
            // passes.
            if (eq <= 0) { errors.Add($"--set '{s}': expected KEY=VALUE"); continue; }
            string key = s[..eq], val = s[(eq + 1)..];
            // The decimal point picks the stored type: "2" becomes an int and "2.0" a float, while
            // "1e3" has no point, fails as an integer and is reported. A value too large for a
            // float parses as infinity, so the finite test sends it on to the error.
            if (val.Contains('.') && float.TryParse(val, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) sets.Add((key, f));
            else if (int.TryParse(val, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) sets.Add((key, i));
            else errors.Add($"--set {key}: '{val}' is not an integer or a number with a decimal point");
        }

        var shots = result.GetValue(Screenshot) ?? Array.Empty<string>();
        var ats = result.GetValue(At) ?? Array.Empty<double>();
        // Pairs are matched by position, the first --screenshot with the first --at. Zip below
        // would silently drop the surplus of the longer list, so unequal counts must be refused
        // here.
        if (shots.Length != ats.Length) errors.Add($"--screenshot and --at go in pairs: {shots.Length} screenshot(s), {ats.Length} time(s)");
        // NaN is not less than 0, so the finite test is what catches it.
        if (ats.Any(a => a < 0 || !double.IsFinite(a))) errors.Add("--at must be 0 or more seconds");

        var size = result.GetValue(Size) ?? "1280x720";
        var wh = size.Split('x', 'X');
        // Both bounds are inclusive, and the split takes either case of the letter, so "800X600"
        // passes while "800x600x2" gives three parts and fails.
        if (wh.Length != 2 || !int.TryParse(wh[0], out var w) || !int.TryParse(wh[1], out var h) || w < 320 || h < 240 || w > 7680 || h > 4320)
        {
            errors.Add($"--size '{size}': expected WxH between 320x240 and 7680x4320");
            // These values only satisfy the compiler's assignment rules after a failed parse; the
            // error just added makes Parse return null before they are used.
            w = 1280; h = 720;
        }
        float dt = result.GetValue(Dt);
        // Written as a negated range so that NaN, for which both comparisons are false, is
        // rejected too. It applies to windowed runs as well as headless ones.
        if (!(dt >= MinFrameDelta && dt <= MaxFrameDelta))
            errors.Add($"--dt {dt.ToString(CultureInfo.InvariantCulture)}: must be from {MinFrameDelta.ToString(CultureInfo.InvariantCulture)} to {MaxFrameDelta.ToString(CultureInfo.InvariantCulture)} seconds");
        CheckStorePath(result.GetValue(Prefs), "--prefs", errors);
        CheckStorePath(result.GetValue(Settings), "--settings", errors);
        var secs = result.GetValue(Seconds);
        if (secs is { } sv && (sv < 0 || !double.IsFinite(sv))) errors.Add("--seconds must be 0 or more");
        var audioOut = result.GetValue(AudioOut);
        // An existing folder is refused here, before the host starts; an existing file passes.
        if (audioOut is not null && (audioOut.Trim().Length == 0 || Directory.Exists(audioOut))) errors.Add($"--audio-out '{audioOut}': expected a file path");
        // Only these four conflict with --replay; other options, such as --headless or
        // --audio-out, can be combined with it.
        if (result.GetValue(ReplayOpt) is not null && (result.GetValue(Script) is not null || result.GetValue(Autoplay) || result.GetValue(Record) is not null || result.GetValue(SceneOpt) is not null))
            errors.Add("--replay plays the recorded input and scene: it does not go with --script, --autoplay, --record or --scene");
        // The checks above add messages without returning, so one run reports all the problems
        // they find.
        if (errors.Count > 0) return null;

        // SizeGiven separates a typed size from the default: "--size 1280x720" gives true, while
        // leaving the option out gives the same width and height but false, because the parser
        // marks a defaulted result as implicit.
        return new HostOptions
        {
            Headless = result.GetValue(Headless),
            FrameDelta = dt,
            Scene = result.GetValue(SceneOpt),
            Seconds = secs,
            PrefsPath = result.GetValue(Prefs),
            SettingsPath = result.GetValue(Settings),
            Sets = sets,
            ScriptPath = result.GetValue(Script),
            ReportPath = result.GetValue(Report),
            Screenshots = shots.Zip(ats).ToList(),
            Validate = result.GetValue(ValidateOpt),
            Offline = result.GetValue(Offline),
            Autoplay = result.GetValue(Autoplay),
            Seed = result.GetValue(Seed),
            Width = w,
            Height = h,
            SizeGiven = result.GetResult(Size) is { Implicit: false },
            ContentRoot = result.GetValue(Content),
            Fullscreen = result.GetValue(Fullscreen),
            VSync = result.GetValue(VSync),
            RecordPath = result.GetValue(Record),
            ReplayPath = result.GetValue(ReplayOpt),
            AudioOut = audioOut,
        };
    }

    // The store and settings files are regular files or not there yet; anything else is named here rather than opened.
    static void CheckStorePath(string? path, string option, List<string> errors)
    {
        // Null means the option was not given, which is valid.
        if (path is null) return;
        if (path.Trim().Length == 0) { errors.Add($"{option}: expected a file path, got an empty one"); return; }
        // A trailing separator is caught from the text alone, so it is refused even when nothing
        // exists at that path.
        if (path.EndsWith('/') || path.EndsWith(Path.DirectorySeparatorChar)) { errors.Add($"{option} '{path}': names a folder, not a file"); return; }
        var kind = FileKinds.OfTarget(path);
        // Missing is accepted because the file may be created later.
        if (kind is not (FileKind.Missing or FileKind.Regular))
            errors.Add($"{option} '{path}': is {FileKinds.Describe(kind)}; expected a regular file (or a path where one can be made)");
    }

    public static int Run(string[] args)
    {
        var options = Parse(args, out var errors, out var help);
        // Help must be tested before the null check, since Parse returns null for it too and would
        // otherwise be treated as a usage error.
        if (help) return 0;
        if (options is null)
        {
            foreach (var e in errors) Console.Error.WriteLine($"compline: {e}");
            Console.Error.WriteLine();
            // Parsing "--help" on a fresh root prints usage generated from the same option
            // definitions, so it stays in step with what Parse accepts.
            BuildRoot().Parse("--help").Invoke();
            return UsageError;
        }
        return GameHost.Run(options);
    }
}
