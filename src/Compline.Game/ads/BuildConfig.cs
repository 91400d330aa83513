// Reads and checks content/config/build.yaml at start (and for --validate). Every problem
// is reported as file:line:col: message, all of them, not only the first; a file with any
// problem is not applied, so the run keeps the previous (default) settings.
//
//   adUnits:   BannerId, NativeBannerId, InterstitialId, RewardedId, InterstitialRewardedId,
//              AppOpenId: "ca-app-pub-" + 16 digits + "/" + 10 digits
//   web:       MoreGamesURL (https, play.google.com), PrivacyURL (https)
//   store:     apkFor (Android | Amazon), defaultBannerType (Banner | SmartBanner)
//   consent:   testDeviceHashedId (8-4-4-4-12 hexadecimal digits)
//   requests:  keyword (lower-case words joined by hyphens)
using System.Text.RegularExpressions;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Compline.Game;

public static partial class BuildConfig
{
    public const string RelativePath = "config/build.yaml";

    /// <summary>
    /// Load and ResetToDefaults set both values together, so LoadedFrom names the file that Current
    /// came from, or is null while the defaults are in force.
    /// </summary>
    static readonly PerRun<BuildSettings> s_current = new(() => BuildSettings.Defaults);
    static readonly PerRun<string?> s_loadedFrom = new();

    /// <summary>The run's settings in force: the last build file loaded without problems, else the defaults.</summary>
    public static BuildSettings Current { get => s_current.Value; private set => s_current.Value = value; }

    /// <summary>Where Current came from (null for the defaults).</summary>
    public static string? LoadedFrom { get => s_loadedFrom.Value; private set => s_loadedFrom.Value = value; }

    [GeneratedRegex(@"^ca-app-pub-\d{16}/\d{10}$")] private static partial Regex UnitIdForm();
    [GeneratedRegex(@"^[0-9A-Fa-f]{8}-[0-9A-Fa-f]{4}-[0-9A-Fa-f]{4}-[0-9A-Fa-f]{4}-[0-9A-Fa-f]{12}$")] private static partial Regex DeviceIdForm();
    /// <summary>
    /// Hyphens only join words: "unity-admob-sample" matches, while "-a", "a-" and "a--b" do not.
    /// The length limit is checked separately in Parse.
    /// </summary>
    [GeneratedRegex(@"^[a-z0-9]+(-[a-z0-9]+)*$")] private static partial Regex KeywordForm();

    static readonly string[] s_unitKeys = { "BannerId", "NativeBannerId", "InterstitialId", "RewardedId", "InterstitialRewardedId", "AppOpenId" };

    /// <summary>
    /// Each section and key listed here is required, and case matters. Parse stores values under
    /// the key name alone, so a name may stand in one section only; in two it would be reported as
    /// appearing twice. A new key also needs a Get call in Parse, or its value is demanded but
    /// never checked or used.
    /// </summary>
    static readonly Dictionary<string, string[]> s_layout = new(StringComparer.Ordinal)
    {
        ["adUnits"] = s_unitKeys,
        ["web"] = new[] { "MoreGamesURL", "PrivacyURL" },
        ["store"] = new[] { "apkFor", "defaultBannerType" },
        ["consent"] = new[] { "testDeviceHashedId" },
        ["requests"] = new[] { "keyword" },
    };

    /// <summary>Loads the build file and makes it Current when it has no problems; returns the problems.</summary>
    public static List<string> Load(string path)
    {
        string text;
        try { text = FileKinds.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed read has no position of its own, so it is reported at 1:1 in the same form
            // as the other problems, and Current stays as it was.
            return new List<string> { $"{path}:1:1: the build configuration cannot be read: {e.Message}" };
        }
        var (settings, errors) = Parse(text, path);
        // Parse returns settings only with an empty problem list, so the null test alone decides
        // whether they are applied.
        if (settings is not null) { Current = settings; LoadedFrom = path; }
        return errors;
    }

    /// <summary>Puts the defaults back (tests).</summary>
    public static void ResetToDefaults() { Current = BuildSettings.Defaults; LoadedFrom = null; }

    /// <summary>Checks build-file text; the settings are null when there is any problem.</summary>
    public static (BuildSettings? Settings, List<string> Errors) Parse(string text, string file)
    {
        var errors = new List<string>();
        Node? root;
        try { root = YamlTree.Read(text); }
        catch (YamlException e)
        {
            // Without a tree there is nothing more to check, so a syntax error is the only problem
            // reported. The position comes from the outer exception and the message from the
            // innermost YAML one.
            errors.Add($"{file}:{e.Start.Line}:{e.Start.Column}: not valid YAML: {Inner(e).Message}");
            return (null, errors);
        }
        void Err(Mark m, string msg) => errors.Add($"{file}:{m.Line}:{m.Column}: {msg}");

        // An empty Value marks a key that was present but has already been reported as unusable.
        var values = new Dictionary<string, (string Value, Mark At)>(StringComparer.Ordinal);
        if (root is null || root.Kind != NodeKind.Map)
        {
            Err(root?.At ?? new Mark(0, 1, 1), $"expected sections {string.Join(", ", s_layout.Keys)}");
            return (null, errors);
        }
        // Filled before a section's content is checked, so one of the wrong kind is not also
        // reported as missing. A repeated section is skipped whole and the first one counts.
        var seenSections = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, value) in root.Pairs)
        {
            if (key.Kind != NodeKind.Scalar || !s_layout.TryGetValue(key.Value!, out var keys))
            {
                Err(key.At, $"unknown section '{key.Value}' (sections: {string.Join(", ", s_layout.Keys)})");
                continue;
            }
            if (!seenSections.Add(key.Value!)) { Err(key.At, $"section '{key.Value}' appears twice"); continue; }
            if (value.Kind != NodeKind.Map) { Err(value.At, $"section '{key.Value}' must hold {string.Join(", ", keys)}"); continue; }
            foreach (var (k, v) in value.Pairs)
            {
                if (k.Kind != NodeKind.Scalar || Array.IndexOf(keys, k.Value) < 0)
                {
                    Err(k.At, $"unknown key '{k.Value}' in '{key.Value}' (keys: {string.Join(", ", keys)})");
                    continue;
                }
                if (values.ContainsKey(k.Value!)) { Err(k.At, $"'{k.Value}' appears twice"); continue; }
                // "BannerId:" with nothing after it ends here. The empty entry keeps the key from
                // being reported again as missing, and still lets a second BannerId be noticed.
                if (v.Kind != NodeKind.Scalar || string.IsNullOrWhiteSpace(v.Value)) { Err(v.At, $"'{k.Value}' needs a single value"); values[k.Value!] = ("", v.At); continue; }
                values[k.Value!] = (v.Value!.Trim(), v.At);
            }
            // An absent key has no position, so the message points at its section's content. A
            // misspelt key therefore gives two messages: unknown here, and the right name missing.
            foreach (var k in keys)
                if (!values.ContainsKey(k)) Err(value.At, $"'{key.Value}' is missing '{k}'");
        }
        foreach (var section in s_layout.Keys)
            if (!seenSections.Contains(section)) Err(root.At, $"section '{section}' is missing");

        // Returns the text even when the check fails; the recorded problem makes Parse drop the
        // settings at its end. Absent or empty values were reported earlier, so they pass
        // silently.
        string Get(string k, Func<string, string?> check)
        {
            if (!values.TryGetValue(k, out var v) || v.Value.Length == 0) return "";
            var problem = check(v.Value);
            if (problem is not null) Err(v.At, $"'{k}': {problem}");
            return v.Value;
        }
        string? UnitId(string v) => UnitIdForm().IsMatch(v) ? null : $"'{v}' is not an ad unit identifier (ca-app-pub-, 16 digits, '/', 10 digits)";
        // Uri lower-cases the host, so "Play.Google.com" passes for play.google.com, but a
        // subdomain does not. A null host accepts any.
        string? Https(string v, string? host)
        {
            if (!Uri.TryCreate(v, UriKind.Absolute, out var u) || u.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(u.Host)) return $"'{v}' is not an https web address";
            return host is null || u.Host == host ? null : $"'{v}' must be on {host}";
        }
        T EnumOf<T>(string k) where T : struct, Enum
        {
            // TryParse also takes numbers: "1" would become SmartBanner, and IsDefined would
            // agree, so the first-digit test turns it down. "smartBanner" fails because case
            // counts.
            var s = Get(k, v => Enum.TryParse<T>(v, false, out var e) && Enum.IsDefined(e) && !char.IsDigit(v[0]) ? null : $"'{v}' is not one of {string.Join(", ", Enum.GetNames<T>())}");
            // Get hands back only text, so it is parsed again here. Empty text gives the default
            // value, which never leaves Parse because its problem is already recorded.
            return Enum.TryParse<T>(s, false, out var r) ? r : default;
        }

        // The initializers run the checks from top to bottom, so value problems follow the
        // structural ones in this order, not by line in the file.
        var settings = new BuildSettings
        {
            BannerId = Get("BannerId", UnitId),
            NativeBannerId = Get("NativeBannerId", UnitId),
            InterstitialId = Get("InterstitialId", UnitId),
            RewardedId = Get("RewardedId", UnitId),
            InterstitialRewardedId = Get("InterstitialRewardedId", UnitId),
            AppOpenId = Get("AppOpenId", UnitId),
            MoreGamesURL = Get("MoreGamesURL", v => Https(v, "play.google.com")),
            PrivacyURL = Get("PrivacyURL", v => Https(v, null)),
            apkFor = EnumOf<APKFor>("apkFor"),
            defaultBannerType = EnumOf<BannerType>("defaultBannerType"),
            ConsentTestDeviceId = Get("testDeviceHashedId", v => DeviceIdForm().IsMatch(v) ? null : $"'{v}' is not a device identifier (8-4-4-4-12 hexadecimal digits)"),
            RequestKeyword = Get("keyword", v => KeywordForm().IsMatch(v) && v.Length <= 40 ? null : $"'{v}' is not a keyword (lower-case words joined by hyphens, at most 40 characters)"),
        };
        // Must come after the initializer above, which can still add problems.
        return (errors.Count == 0 ? settings : null, errors);
    }

    static Exception Inner(Exception e) => e.InnerException is YamlException i ? Inner(i) : e;

    enum NodeKind { Scalar, Map, Sequence }

    sealed class Node
    {
        public NodeKind Kind;
        public Mark At;
        public string? Value;
        public readonly List<(Node Key, Node Value)> Pairs = new();
    }

    // A plain tree of the file with positions; keys are kept in order, duplicates included, so they can be reported.
    static class YamlTree
    {
        public static Node? Read(string text)
        {
            var p = new Parser(new StringReader(text));
            p.Consume<StreamStart>();
            // A file that is empty or holds only comments has no document at all.
            if (p.TryConsume<StreamEnd>(out _)) return null;
            p.Consume<DocumentStart>();
            var root = ReadNode(p);
            p.Consume<DocumentEnd>();
            // Accept only looks at the next event, so Current still gives the place where a second
            // document begins.
            if (!p.Accept<StreamEnd>(out _))
            {
                var at = p.Current?.Start ?? Mark.Empty;
                throw new YamlException(at, at, "only one document is expected");
            }
            return root;
        }

        /// <summary>
        /// Consumes exactly one node with everything nested in it, leaving the parser at the event
        /// that follows; the loops below rely on this.
        /// </summary>
        static Node ReadNode(IParser p)
        {
            if (p.TryConsume<Scalar>(out var s)) return new Node { Kind = NodeKind.Scalar, At = s.Start, Value = s.Value };
            if (p.TryConsume<MappingStart>(out var ms))
            {
                // The tuple's parts are evaluated left to right, so the key is read before its
                // value.
                var n = new Node { Kind = NodeKind.Map, At = ms.Start };
                while (!p.TryConsume<MappingEnd>(out _)) n.Pairs.Add((ReadNode(p), ReadNode(p)));
                return n;
            }
            if (p.TryConsume<SequenceStart>(out var ss))
            {
                // Items are read only to move the parser past them. Parse accepts no sequence, so
                // its kind and position are enough for a message.
                var n = new Node { Kind = NodeKind.Sequence, At = ss.Start };
                while (!p.TryConsume<SequenceEnd>(out _)) ReadNode(p);
                return n;
            }
            var at = p.Current?.Start ?? Mark.Empty;
            // An alias such as *name is none of the three kinds above and ends here; Parse catches
            // the exception and reports it as a problem.
            throw new YamlException(at, at, "anchors and aliases are not used in the build configuration");
        }
    }
}
