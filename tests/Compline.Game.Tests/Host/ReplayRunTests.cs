// Whole runs of the game as a player starts it (a separate process each, as the physics
// engine's numbering is process-wide), recorded and played back: the replay ends in the
// state the recorded run ended in.
using System.Diagnostics;
using System.Text.Json;
using Compline;

namespace Compline.Game.Tests.Host;

public class ReplayRunTests
{
    static readonly string Content = ContentBootstrap.FindContentRoot(null)!;

    // Each run keeps to its own folder: its settings, records and any default data or config
    // path point inside it, so nothing it reads or writes is shared with the machine's own game.
    static (int Exit, string Output) Game(string home, string args)
    {
        var psi = new ProcessStartInfo("dotnet", $"\"{Path.Combine(AppContext.BaseDirectory, "compline.dll")}\" --headless --content \"{Content}\" {args}")
        { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "xdg-config");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "xdg-data");
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(300_000), "the game did not finish");
        return (p.ExitCode, output.Result + errors.Result);
    }

    /// <summary>A run with its progress and settings in <paramref name="home"/>.</summary>
    static (int Exit, string Output) Run(string home, string args) =>
        Game(home, $"--prefs \"{home}/progress.json\" --settings \"{home}/settings.json\" {args}");

    static JsonElement Report(string path) => JsonDocument.Parse(File.ReadAllText(path)).RootElement;

    // Everything the run left behind except how fast it ran and what it logged (a replay logs that it is one);
    // the physics field's fingerprint of every body tells a drift of one bit anywhere.
    static void AssertSameEnd(string recorded, string replayed)
    {
        var a = Report(recorded);
        var b = Report(replayed);
        foreach (var p in a.EnumerateObject())
        {
            if (p.Name is "perf" or "log") continue;
            Assert.True(b.TryGetProperty(p.Name, out var other), $"the replay's report has no '{p.Name}'");
            Assert.True(p.Value.GetRawText() == other.GetRawText(), $"'{p.Name}' differs:\nrecorded {p.Value.GetRawText()[..Math.Min(400, p.Value.GetRawText().Length)]}\nreplayed {other.GetRawText()[..Math.Min(400, other.GetRawText().Length)]}");
        }
    }

    [Theory]
    [InlineData(0, "--autoplay", 30, "a win of level 1 by the bot")]
    [InlineData(1, "answer", 88, "a death in level 2: the player answers the first launch's dialogs, watches the opening, stands still and she comes")]
    public void A_recorded_run_replayed_ends_in_the_same_report(int activity, string how, int seconds, string what)
    {
        var dir = Directory.CreateTempSubdirectory("compline-replay-").FullName;
        if (how == "answer")
        {
            // The nun's countdown waits behind the consent form and the rate prompt, so a still player answers them.
            File.WriteAllLines($"{dir}/answer.txt", new[] { "1 click ConsentYes", "4 click RateLater" });
            how = $"--script \"{dir}/answer.txt\"";
        }
        var recorded = Run($"{dir}/rec", $"--scene GamePlay --set Activity={activity} --set CurrentLevel01={activity} {how} --seconds {seconds} --record \"{dir}/run.replay\" --report \"{dir}/a.json\"");
        Assert.True(recorded.Exit == 0, recorded.Output);
        var replayed = Run($"{dir}/play", $"--replay \"{dir}/run.replay\" --report \"{dir}/b.json\"");
        Assert.True(replayed.Exit == 0, replayed.Output);

        AssertSameEnd($"{dir}/a.json", $"{dir}/b.json");
        var end = Report($"{dir}/b.json");
        var panel = activity == 0 ? "Canvas/winPanel" : "Canvas/losePanel";
        Assert.Contains(end.GetProperty("activeObjects").EnumerateArray(), o => o.GetString() == panel);
        // Played in memory: the replay wrote no progress of its own.
        Assert.False(File.Exists($"{dir}/play/progress.json"), what);
    }

    // Every built level's walkthrough, won by the bot and recorded, replays to the same win. The levels
    // run side by side (each pair of runs is its own processes); a failure names its level.
    [Fact]
    public void Each_levels_walkthrough_win_replays_to_the_same_end()
    {
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        var levels = Autoplay.RepoContent.BuiltLevels().ToList();
        Assert.NotEmpty(levels);
        Parallel.ForEach(levels, new ParallelOptions { MaxDegreeOfParallelism = 3 }, activity =>
        {
            try { WinReplays(activity); }
            catch (Exception e) { failures.Add($"activity {activity}: {e.Message}"); }
        });
        Assert.True(failures.IsEmpty, string.Join("\n\n", failures.OrderBy(f => f)));
    }

    static void WinReplays(int activity)
    {
        var dir = Directory.CreateTempSubdirectory("compline-level-replay-").FullName;
        bool second = activity >= RunningLevel.LevelsPerMode;
        string current = second ? "CurrentLevel02" : "CurrentLevel01", unlocked = second ? "UnlockedLevel02" : "UnlockedLevel01";
        int index = activity % RunningLevel.LevelsPerMode;
        var recorded = Run($"{dir}/rec", $"--seed 1 --scene GamePlay --set Activity={activity} --set Mode={(second ? 1 : 0)} --set {current}={index} --set {unlocked}={index} --autoplay --seconds 160 --record \"{dir}/run.replay\" --report \"{dir}/a.json\"");
        Assert.True(recorded.Exit == 0, recorded.Output);
        var won = Report($"{dir}/a.json");
        Assert.True(won.GetProperty("activeObjects").EnumerateArray().Any(o => o.GetString() == "Canvas/winPanel"), "the recorded run did not win");

        var replayed = Run($"{dir}/play", $"--replay \"{dir}/run.replay\" --report \"{dir}/b.json\"");
        Assert.True(replayed.Exit == 0, replayed.Output);
        AssertSameEnd($"{dir}/a.json", $"{dir}/b.json");
    }

    // One recording played by two processes at once ends alike, bit for bit, in both, and where the run ended.
    // The level's walkthrough starts several contacts in one physics step (the player brushing a tin and a
    // wall together): the solver's order there used to follow each process's own hash seed.
    [Fact]
    public void One_replay_played_in_two_processes_at_once_ends_alike()
    {
        var dir = Directory.CreateTempSubdirectory("compline-replay-twice-").FullName;
        var recorded = Run($"{dir}/rec", $"--seed 1 --scene GamePlay --set Activity=17 --set Mode=1 --set CurrentLevel02=7 --set UnlockedLevel02=7 --autoplay --seconds 60 --record \"{dir}/run.replay\" --report \"{dir}/a.json\"");
        Assert.True(recorded.Exit == 0, recorded.Output);
        Parallel.For(0, 2, k =>
        {
            var r = Run($"{dir}/play{k}", $"--replay \"{dir}/run.replay\" --report \"{dir}/b{k}.json\"");
            Assert.True(r.Exit == 0, r.Output);
        });
        AssertSameEnd($"{dir}/b0.json", $"{dir}/b1.json");
        AssertSameEnd($"{dir}/a.json", $"{dir}/b0.json");
        Assert.Contains(Report($"{dir}/a.json").GetProperty("activeObjects").EnumerateArray(), o => o.GetString() == "Canvas/winPanel");
    }

    [Fact]
    public void Every_attempt_is_kept_as_a_replay_and_a_won_one_replays_to_the_win()
    {
        var dir = Directory.CreateTempSubdirectory("compline-attempts-").FullName;
        var run = Run(dir, "--scene GamePlay --set Activity=0 --set CurrentLevel01=0 --autoplay --seconds 30");
        Assert.True(run.Exit == 0, run.Output);
        var kept = Directory.GetFiles(Path.Combine(dir, AttemptRecorder.FolderName), "*.replay");
        var win = Assert.Single(kept);
        Assert.EndsWith("-level01-win.replay", win);

        var replayed = Run($"{dir}/play", $"--replay \"{win}\" --report \"{dir}/b.json\"");
        Assert.True(replayed.Exit == 0, replayed.Output);
        Assert.Equal(1, Report($"{dir}/b.json").GetProperty("prefs").GetProperty("UnlockedLevel01").GetInt32());
    }

    [Fact]
    public void The_best_win_is_kept_beside_the_settings_with_its_replay_across_runs()
    {
        var dir = Directory.CreateTempSubdirectory("compline-best-").FullName;
        for (int run = 0; run < 2; run++)
        {
            var r = Game(dir, $"--prefs \"{dir}/progress.json\" --settings \"{dir}/config/settings.json\" --scene GamePlay --set Activity=0 --set CurrentLevel01=0 --autoplay --seconds 25");
            Assert.True(r.Exit == 0, r.Output);
        }
        var records = Compline.Engine.BestTimes.Load($"{dir}/config/records.json");
        Assert.True(records.TryGet(0, out var best), "level 1's best time was not kept");
        Assert.InRange(best.Best, 3f, 25f);
        Assert.Equal(Path.GetFullPath($"{dir}/config/best-level01.replay"), best.Replay);
        Assert.Equal(2, Directory.GetFiles(Path.Combine(dir, AttemptRecorder.FolderName), "*-win.replay").Length);
        Assert.DoesNotContain("best", File.ReadAllText($"{dir}/progress.json"));

        var replayed = Run($"{dir}/play", $"--replay \"{best.Replay}\" --report \"{dir}/b.json\"");
        Assert.True(replayed.Exit == 0, replayed.Output);
        Assert.Equal(1, Report($"{dir}/b.json").GetProperty("prefs").GetProperty("UnlockedLevel01").GetInt32());
    }

    // Two runs of the same seed and input end alike, whatever the worker threads did meanwhile.
    [Fact]
    public void Two_runs_with_the_same_seed_and_input_write_the_same_report()
    {
        var dir = Directory.CreateTempSubdirectory("compline-twice-").FullName;
        for (int run = 0; run < 2; run++)
        {
            var r = Run($"{dir}/{run}", $"--seed 3 --scene GamePlay --set Activity=1 --set CurrentLevel01=1 --autoplay --seconds 40 --report \"{dir}/{run}.json\"");
            Assert.True(r.Exit == 0, r.Output);
        }
        AssertSameEnd($"{dir}/0.json", $"{dir}/1.json");
    }

    [Fact]
    public void A_replay_does_not_mix_with_other_input()
    {
        var o = CommandLine.Parse(new[] { "--replay", "a.replay", "--autoplay" }, out var errors, out _);
        Assert.Null(o);
        Assert.Contains(errors, e => e.Contains("--replay plays the recorded input"));
    }
}
