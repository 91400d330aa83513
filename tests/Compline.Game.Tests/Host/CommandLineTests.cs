/*
 * Checks CommandLine.Parse in both directions: a refused command line gives null plus errors that
 * name the problem, and an accepted one gives a filled run description with no errors. The refusal
 * tests match only a fragment of one error, so the rest of the wording can change without breaking
 * them.
 */
using Compline;

namespace Compline.Game.Tests.Host;

public class CommandLineTests
{
    [Theory]
    [InlineData("--sceen GamePlay", "--sceen")]
    [InlineData("--seed abc", "abc")]
    [InlineData("--size 12x", "--size '12x'")]
    [InlineData("--set Mode", "--set 'Mode': expected KEY=VALUE")]
    [InlineData("--set Mode=two", "--set Mode: 'two' is not an integer")]
    [InlineData("--screenshot a.png", "--screenshot and --at go in pairs")]
    [InlineData("--headless --dt 0", "--dt 0: must be from 0.001 to 0.1 seconds")]
    [InlineData("--headless --dt 1E-30", "--dt 1E-30: must be from 0.001")]
    [InlineData("--seconds -1", "--seconds must be 0 or more")]
    public void Wrong_options_are_refused_with_the_problem_named(string args, string fragment)
    {
        // The split is on single spaces with no quoting, so no value in these rows can hold a
        // space.
        var o = CommandLine.Parse(args.Split(' '), out var errors, out _);
        Assert.Null(o);
        Assert.Contains(errors, e => e.Contains(fragment));
    }

    [Theory]
    [InlineData("--prefs", "", "--prefs: expected a file path, got an empty one")]
    [InlineData("--prefs", "/", "--prefs '/': names a folder")]
    [InlineData("--settings", "", "--settings: expected a file path")]
    [InlineData("--settings", "/", "--settings '/': names a folder")]
    [InlineData("--prefs", "/tmp", "--prefs '/tmp': is a directory")]
    [InlineData("--settings", "/proc/self/fd/0/", "names a folder")]
    public void Store_paths_that_cannot_be_a_file_are_refused_with_the_problem_named(string option, string value, string fragment)
    {
        // Option and value go in as separate array elements, so the empty value reaches the parser
        // as an argument of its own.
        var o = CommandLine.Parse(["--headless", option, value], out var errors, out _);
        Assert.Null(o);
        Assert.Contains(errors, e => e.Contains(fragment));
    }

    [Fact]
    public void Options_parse_into_the_run_description()
    {
        var o = CommandLine.Parse(
            "--headless --scene GamePlay --seconds 2.5 --set Activity=3 --set Sensitivity=1.5 --screenshot a.png --at 1 --screenshot b.png --at 2 --seed 7 --size 1920x1080 --offline".Split(' '),
            out var errors, out _)!;
        // Checked before anything reads o, which is null after a refusal, so a failed parse shows
        // its errors here.
        Assert.Empty(errors);
        Assert.True(o.Headless && o.Offline);
        Assert.Equal("GamePlay", o.Scene);
        Assert.Equal(2.5, o.Seconds);
        // The values are boxed, so their types count too: 3 must arrive as an int and 1.5 as a
        // float, as a double 1.5 would not be equal.
        Assert.Equal(new (string, object)[] { ("Activity", 3), ("Sensitivity", 1.5f) }, o.Sets);
        Assert.Equal(new[] { ("a.png", 1.0), ("b.png", 2.0) }, o.Screenshots);
        Assert.Equal((7, 1920, 1080), (o.Seed, o.Width, o.Height));
    }
}
