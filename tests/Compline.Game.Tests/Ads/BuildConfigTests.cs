/*
 * Checks BuildConfig against the real content/config/build.yaml. One test loads that file and
 * inspects the settings it puts in force. The others edit its text in memory, then either parse
 * the result or load it from a temporary file, and look for messages that begin with file, line
 * and column. BuildConfig keeps its current settings in static state, so Dispose puts the defaults
 * back after each case.
 */
using Compline.Game;

namespace Compline.Game.Tests.Ads;

public class BuildConfigTests : IDisposable
{
    /// <summary>
    /// Static, so the search runs once and the path is ready before any instance reads _text from
    /// it.
    /// </summary>
    static readonly string s_file = FindShipped();
    readonly string _text = File.ReadAllText(s_file);

    public void Dispose() => BuildConfig.ResetToDefaults();

    /// <summary>
    /// Climbs from the test output folder towards the drive root and returns the first match. At
    /// the root Parent is null, which ends the loop and leads to the exception.
    /// </summary>
    static string FindShipped()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var f = Path.Combine(d.FullName, "content", BuildConfig.RelativePath);
            if (File.Exists(f)) return f;
        }
        throw new FileNotFoundException("content/config/build.yaml not found above the test output");
    }

    [Fact]
    public void The_shipped_build_file_is_clean_and_becomes_the_settings_in_force()
    {
        // Load hands back a list of problems instead of throwing. An empty list means the file was
        // accepted, and only then do Current and LoadedFrom below describe it.
        Assert.Empty(BuildConfig.Load(s_file));
        var s = BuildConfig.Current;
        Assert.Equal(s_file, BuildConfig.LoadedFrom);
        Assert.Matches(@"^ca-app-pub-\d{16}/\d{10}$", s.BannerId);
        // One identifier pasted into two slots would still match the pattern, but the distinct
        // count would drop from 6 to 5.
        Assert.Equal(6, new[] { s.BannerId, s.NativeBannerId, s.InterstitialId, s.RewardedId, s.InterstitialRewardedId, s.AppOpenId }.Distinct().Count());
        Assert.StartsWith("https://play.google.com/", s.MoreGamesURL);
        Assert.Equal((APKFor.Android, BannerType.Banner), (s.apkFor, s.defaultBannerType));
        // 36 is 32 hex digits plus the 4 hyphens between their groups. The 'device id' case below
        // removes those hyphens and is refused.
        Assert.Equal(36, s.ConsentTestDeviceId.Length);
        Assert.Equal("unity-admob-sample", s.RequestKeyword);
    }

    /// <summary>
    /// Each row edits the shipped text, so its second column must occur there exactly as written.
    /// When a value in build.yaml changes, the row that quotes it has to change too.
    /// </summary>
    public static TheoryData<string, string, string, string, int> Broken() => new()
    {
        // case, text replaced, replacement, expected message, its line counted from the replacement's
        { "unit form", "ca-app-pub-4817290361527408/2093746185", "ca-app-pub-48172/209", "'BannerId': 'ca-app-pub-48172/209' is not an ad unit identifier", 0 },
        { "store target", "apkFor: Android", "apkFor: Amazom", "'apkFor': 'Amazom' is not one of Android, Amazon", 0 },
        { "banner kind by number", "defaultBannerType: Banner", "defaultBannerType: 1", "'defaultBannerType': '1' is not one of Banner, SmartBanner", 0 },
        { "more games off the store", "https://play.google.com/store/apps/dev?id=6021473859026174830", "https://example.com/dev", "must be on play.google.com", 0 },
        { "plain http privacy page", "https://compline-game.example/privacy.html", "http://compline-game.example/privacy.html", "is not an https web address", 0 },
        { "device id", "5F1C2A9E-3B7D-4E60-9A8C-2D4F6B1E7C03", "5F1C2A9E3B7D4E609A8C2D4F6B1E7C03", "is not a device identifier", 0 },
        { "keyword", "keyword: unity-admob-sample", "keyword: Unity Sample", "'keyword': 'Unity Sample' is not a keyword", 0 },
        { "unknown key", "  apkFor: Android", "  apkFour: Android", "unknown key 'apkFour' in 'store'", 0 },
        { "duplicate key", "  defaultBannerType: Banner", "  apkFor: Amazon", "'apkFor' appears twice", 0 },
        // The parser notices an unclosed list where the next key begins.
        { "broken yaml", "store:", "store: [", "not valid YAML", 2 },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_build_file_is_refused_with_file_line_and_column(string _, string find, string replace, string message, int lineShift)
    {
        // Guards the arithmetic below: if the text were absent, Replace would change nothing, the
        // index could be -1 and the slice would throw instead of naming the stale row.
        Assert.Contains(find, _text);
        var broken = _text.Replace(find, replace);
        int at = broken.IndexOf(replace, StringComparison.Ordinal);
        int line = broken[..at].Count(c => c == '\n') + 1 + lineShift;
        var (settings, errors) = BuildConfig.Parse(broken, "build.yaml");
        Assert.Null(settings);
        // A renamed or repeated key also leaves its own key missing; that is reported too.
        Assert.Contains(errors, e => e.StartsWith($"build.yaml:{line}:") && e.Contains(message));
    }

    [Fact]
    public void Every_problem_is_reported_and_a_broken_file_leaves_the_settings_as_they_were()
    {
        // Plants three separate faults: a store target that is not allowed, a required key removed
        // together with its newline, and an unknown section. The removal matches only if the line
        // ends in a bare \n.
        var broken = _text.Replace("apkFor: Android", "apkFor: Nokia").Replace("  PrivacyURL: https://compline-game.example/privacy.html\n", "").Replace("requests:", "extras:\n  colour: red\nrequests:");
        var path = Path.Combine(Path.GetTempPath(), $"build-{Guid.NewGuid():N}.yaml");
        File.WriteAllText(path, broken);
        try
        {
            var errors = BuildConfig.Load(path);
            // One error per fault; the 'colour' key inside the unknown section adds none of its
            // own.
            Assert.Equal(3, errors.Count);
            // The path is escaped because it can hold characters with a meaning in a regular
            // expression, such as dots and backslashes.
            Assert.All(errors, e => Assert.Matches($@"^{System.Text.RegularExpressions.Regex.Escape(path)}:\d+:\d+: ", e));
            Assert.Contains(errors, e => e.Contains("'web' is missing 'PrivacyURL'"));
            Assert.Contains(errors, e => e.Contains("unknown section 'extras'"));
            // Compares by reference, so even an equal copy of the defaults would fail.
            Assert.Same(BuildSettings.Defaults, BuildConfig.Current);
        }
        finally { File.Delete(path); }
        // A file that cannot be read has no position to report, so its single error is placed at
        // 1:1 and nothing is thrown.
        Assert.StartsWith("/nowhere/build.yaml:1:1: the build configuration cannot be read", Assert.Single(BuildConfig.Load("/nowhere/build.yaml")));
    }
}
