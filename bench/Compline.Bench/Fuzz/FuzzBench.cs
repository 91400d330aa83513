// The long fuzz run: the content fuzz and the decoder and store fuzz of the test suite, on a
// longer stream. `fuzz [minutes] [seed]` (default 10 minutes, seed 1) gives a fifth of the time
// to the byte decoders and the rest to content (each case validates and plays scenes), and
// prints cases tried, how many mutations left valid content, and every failure with the case
// that replays it.
using System.Diagnostics;
using System.Globalization;
using Compline.Engine;
using Compline.Engine.Tests.Fuzz;
using Compline.Game.Tests.Fuzz;

namespace Compline.Bench;

internal static class FuzzBench
{
    public static int Run(string[] args)
    {
        double minutes = args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0 ? m : 10;
        int seed = args.Length > 1 && int.TryParse(args[1], out var s) ? s : 1;
        var content = Compline.ContentBootstrap.FindContentRoot(null);
        if (content is null) { Console.Error.WriteLine("fuzz: no content folder found"); return 1; }
        Log.Sink.WriteToConsole = false;
        var failures = new List<string>();

        var wall = Stopwatch.StartNew();
        var decoderTime = TimeSpan.FromMinutes(minutes / 5);
        var tried = DecoderFuzz.Targets.ToDictionary(t => t, _ => 0);
        for (int round = 0; wall.Elapsed < decoderTime; round++)
            foreach (var target in DecoderFuzz.Targets)
            {
                var r = DecoderFuzz.Run(target, target == "store" ? 100 : 1000, seed * 100_003 + round);
                tried[target] += r.Tried;
                failures.AddRange(r.Failures);
            }
        foreach (var (target, n) in tried) Console.WriteLine($"fuzz {target}: {n} cases, {failures.Count(f => f.StartsWith(target + " ", StringComparison.Ordinal))} failures");

        using var fuzz = new ContentFuzz(content);
        var end = TimeSpan.FromMinutes(minutes);
        int cases = 0, valid = 0, contentFailures = 0;
        var byKind = new SortedDictionary<string, int>(StringComparer.Ordinal);
        while (wall.Elapsed < end)
        {
            var c = fuzz.Run(seed, cases++);
            if (c.Valid) valid++;
            var kind = c.Mutation.Split(':')[0];
            byKind[kind] = byKind.GetValueOrDefault(kind) + 1;
            if (c.Failure is null) continue;
            contentFailures++;
            var line = $"content case {c.Index} (seed {seed}), {c.File} ({c.Mutation}): {c.Failure}";
            failures.Add(line);
            Console.WriteLine("  FAIL " + line);
        }
        Console.WriteLine($"fuzz content: {cases} cases over {fuzz.FileCount} files ({string.Join(", ", byKind.Select(k => $"{k.Key} {k.Value}"))}); {valid} left the content valid and were played; {contentFailures} failures");
        Console.WriteLine($"fuzz done in {wall.Elapsed.TotalMinutes:F1} min: {tried.Values.Sum() + cases} cases, {failures.Count} failures");
        foreach (var f in failures.Where(f => !f.StartsWith("content", StringComparison.Ordinal)).Take(20)) Console.WriteLine("  FAIL " + f);
        return failures.Count == 0 ? 0 : 1;
    }
}
