// The anchor table's headless rows, each from a child run of this benchmark: the frame while
// the nun chases through a real level (`chase`), the settled physics step against Jitter2
// alone on the same bodies (`settled`), and the bytes allocated a frame during that chase and
// in play in every built level, without and with the autoplay bot (`allocs all`).
// `anchor --headless` prints these rows alone; they need no display.
using System.Globalization;

namespace Compline.Bench;

internal static class HeadlessRows
{
    public readonly record struct Line(string Name, string Now, string Goal);

    public static List<Line> Measure()
    {
        var rows = new List<Line>();
        var chase = Only(AnchorTable.Self("chase"), "chase: ");
        rows.Add(new("headless frame while the nun chases, level 2 (ms, median; p99)", $"{Between(chase, "frame median ", " ms")} (p99 {Between(chase, "p99 ", " ms")})", "<= 0.25"));
        var settled = Only(AnchorTable.Self("settled"), "settled: ");
        rows.Add(new("settled physics step / Jitter2 alone on the same bodies", $"{Between(settled, "ratio ", ",")} ({Between(settled, "engine step median ", " ms")} vs {Between(settled, "Jitter2 alone median ", " ms")} ms)", "near 1"));
        rows.Add(new("bytes allocated per frame during a chase, level 2", Between(chase[chase.IndexOf("p99 ", StringComparison.Ordinal)..], ", ", " bytes"), "0"));
        foreach (bool bot in new[] { false, true })
        {
            var args = bot ? new[] { "allocs", "all", "--autoplay" } : new[] { "allocs", "all" };
            var all = Only(AnchorTable.Self(args), "allocs all: ");
            rows.Add(new(bot ? "bytes allocated per frame in play with the bot, worst level" : "bytes allocated per frame in play, worst level",
                $"{Between(all, "worst ", " bytes")} ({Between(all, "a frame (", ")")}; median {Between(all, "median ", ";")}; {Between(all, "allocated at all: ", " (")} frames allocated)", "0"));
            if (bot) rows.Add(new("  the same, levels without a navigation re-bake in play", $"{Between(all, "worst without one ", " (")} ({Between(all[all.IndexOf("median ", StringComparison.Ordinal)..], "; ", " with")} levels re-bake)", "0"));
        }
        return rows;
    }

    public static void Print(IEnumerable<Line> rows)
    {
        foreach (var r in rows) Console.WriteLine($"{r.Name,-72} {r.Now,-26} {r.Goal,8}");
    }

    static string Only(System.Diagnostics.ProcessStartInfo psi, string prefix)
        => AnchorTable.Child(psi).FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal))
           ?? throw new InvalidOperationException($"{string.Join(' ', psi.ArgumentList)} printed no \"{prefix.Trim()}\" line");

    static string Between(string s, string a, string b)
    {
        int i = s.IndexOf(a, StringComparison.Ordinal);
        if (i < 0) throw new InvalidOperationException($"no \"{a}\" in: {s}");
        i += a.Length;
        int j = s.IndexOf(b, i, StringComparison.Ordinal);
        return (j < 0 ? s[i..] : s[i..j]).Trim();
    }
}
