// The loader's rule on the shipped content: whatever passes validation loads and runs without
// an exception, and whatever fails it says file:line:col: problem. A fixed stream of random
// mutations, and the faults once found by hand, each as the smallest change that shows it.
using System.Diagnostics;
using Compline.Game.Tests.Scripting;

namespace Compline.Game.Tests.Fuzz;

public sealed class ContentCopy : IDisposable
{
    public ContentFuzz Fuzz { get; } = new(GameContent.Root);
    public void Dispose() => Fuzz.Dispose();
}

public class ContentFuzzTests(ContentCopy copy) : IClassFixture<ContentCopy>
{
    // Enough cases to touch every mutation kind in many files; the bench's fuzz command runs the long stream.
    const int Cases = 60;

    [Fact]
    public void Mutated_content_either_fails_validation_with_placed_errors_or_loads_and_runs_without_exceptions()
    {
        var failures = new List<string>();
        int valid = 0;
        for (int i = 0; i < Cases; i++)
        {
            var c = copy.Fuzz.Run(seed: 20, index: i);
            if (c.Valid) valid++;
            if (c.Failure is not null) failures.Add($"case {c.Index}, {c.File} ({c.Mutation}): {c.Failure}");
        }
        Assert.True(failures.Count == 0, $"{failures.Count} of {Cases} cases broke the rule:\n" + string.Join("\n", failures));
        // The stream is not all refusals: some mutations leave valid content, and that content ran.
        Assert.InRange(valid, 1, Cases - 1);
    }

    [Theory]
    [InlineData("scenes/GameModes.yaml", "label: {ref: Canvas/Play0/Progress}", "GameModes")]
    [InlineData("scenes/GameModes.yaml", "label: {ref: Canvas/Play1/Progress}", "GameModes")]
    [InlineData("prefabs/player.yaml", "cam: {ref: Camera}", "GamePlay")]
    [InlineData("scenes/LevelSelection.yaml", "LevelPanels: {ref: Canvas/LevelPanels}", "LevelSelection")]
    // Found by the long fuzz run (content case 983, seed 3).
    [InlineData("scenes/Splash.yaml", "Alert: {ref: Canvas/Alert}", "Splash")]
    // Content case 160, seed 4.
    [InlineData("scenes/AdDemo.yaml", "BuildName: {ref: Canvas/Panel/BuildName}", "AdDemo")]
    public void A_reference_a_component_cannot_work_without_fails_validation_when_nulled(string file, string line, string scene)
    {
        var at = LineOf(file, line);
        var (errors, ran) = copy.Fuzz.Try(file, t => t.Replace(line, line[..(line.IndexOf(':') + 1)] + " ~"), scene);
        Assert.Null(ran);
        Assert.Contains(errors, e => e.Contains($"{file}:{at}:") && e.Contains("needs a reference"));
    }

    public static TheoryData<string, string, string, string> BadNumbers => new()
    {
        // Finite as a double, infinite as a float.
        { "animation/GlowPulse.clip.yaml", "length: 1.6", "length: 1e39", "outside the range of a float" },
        { "animation/GlowPulse.clip.yaml", "length: 1.6", "length: 1.6\nframeRate: 1e39", "outside the range of a float" },
        { "animation/GlowPulse.clip.yaml", "length: 1.6", "length: 1.6\nframeRate: 1e30", "frameRate must be above 0 and at most 1000" },
        { "scenes/Sandbox.yaml", "scale: [10, 0.2, 10]", "scale: [1e20, 0.2, 10]", "m across once scaled" },
        { "scenes/Sandbox.yaml", "scale: [10, 0.2, 10]", "scale: [1e39, 0.2, 10]", "within a float's range" },
    };

    [Theory]
    [MemberData(nameof(BadNumbers))]
    public void Numbers_the_engine_cannot_use_fail_validation_at_their_line(string file, string from, string to, string problem)
    {
        var at = LineOf(file, from);
        var (errors, ran) = copy.Fuzz.Try(file, t => ReplaceFirst(t, from, to), "Sandbox");
        Assert.Null(ran);
        // A collider's size is its own and its parents' scale together, so that error points at the collider.
        var where = problem.Contains("scaled") ? $"{file}:" : $"{file}:{at + (to.Contains('\n') ? 1 : 0)}:";
        Assert.Contains(errors, e => e.Contains(where) && e.Contains(problem));
    }

    [Fact]
    public void Nested_aliases_are_bounded_with_an_error_at_their_place()
    {
        var bomb = "[&b0 [1, 1, 1, 1, 1, 1, 1, 1]" + string.Concat(Enumerable.Range(1, 9).Select(l => $", &b{l} [{string.Join(", ", Enumerable.Repeat($"*b{l - 1}", 8))}]")) + "]";
        var at = LineOf("scenes/Sandbox.yaml", "scale: [10, 0.2, 10]");
        var (errors, _) = copy.Fuzz.Try("scenes/Sandbox.yaml", t => ReplaceFirst(t, "scale: [10, 0.2, 10]", "scale: " + bomb), "Sandbox");
        Assert.Contains(errors, e => e.Contains($"scenes/Sandbox.yaml:{at}:") && e.Contains("aliases"));
    }

    [Fact]
    public void A_second_scene_of_the_same_name_is_reported_at_its_name_line()
    {
        var (errors, _) = copy.Fuzz.Try("scenes/Sandbox.yaml", t => "# a copy\nname: MainMenu\n" + t, "Sandbox");
        Assert.Contains(errors, e => e.Contains("scenes/Sandbox.yaml:2:1: scene name 'MainMenu' is already used by"));
    }

    [Fact]
    public async Task A_fifo_among_the_content_files_is_reported_and_never_opened()
    {
        var fifo = Path.Combine(copy.Fuzz.Root, "scenes", "Pipe.yaml");
        using (var p = Process.Start("mkfifo", fifo)) p.WaitForExit();
        try
        {
            var validate = Task.Run(() => Compline.ContentBootstrap.Validate(copy.Fuzz.Root));
            Assert.True(await Task.WhenAny(validate, Task.Delay(TimeSpan.FromSeconds(60))) == validate, "validation blocked on the FIFO");
            Assert.Contains(await validate, e => e.Contains("scenes/Pipe.yaml:1:1: cannot be read") && e.Contains("FIFO"));
        }
        finally
        {
            File.Delete(fifo);
        }
    }

    static int LineOf(string file, string text)
    {
        var lines = File.ReadAllLines(Path.Combine(GameContent.Root, file));
        int i = Array.FindIndex(lines, l => l.Contains(text));
        Assert.True(i >= 0, $"{file} has no line '{text}'");
        return i + 1;
    }

    static string ReplaceFirst(string text, string from, string to)
    {
        int i = text.IndexOf(from, StringComparison.Ordinal);
        Assert.True(i >= 0, $"no '{from}'");
        return text[..i] + to + text[(i + from.Length)..];
    }
}
