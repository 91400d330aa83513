// Fuzzing of the shipped content against the loader's rule: whatever passes validation loads
// and runs without an exception, and whatever fails it says file:line:col: problem. Each case
// takes one YAML file of a copy of content/ (every folder, so new ones are walked too), makes
// one mutation (bytes flipped or cut, a key deleted, a value of the wrong type, a huge or
// non-finite number, a reference nulled, aliases), validates everything, and when that passes
// loads the scenes that use the file and plays a second and a half of each. The file is put
// back before the next case. Shared by the test suite (a fixed seed, a bounded count) and the
// bench's long run.
using System.Text;
using System.Text.RegularExpressions;
using Compline.Engine;
using Compline.Testing;

namespace Compline.Game.Tests.Fuzz;

public sealed partial class ContentFuzz : IDisposable
{
    public sealed record Case(int Index, string File, string Mutation, bool Valid, string? Failure);

    readonly string _work;
    readonly List<string> _files;
    readonly Dictionary<string, string> _original = new(StringComparer.Ordinal);
    // For each file, the scenes whose load reads it (through prefab instances and parents).
    readonly Dictionary<string, List<string>> _scenesUsing = new(StringComparer.Ordinal);

    public static readonly string[] Mutations = ["bytes", "truncate", "deletekey", "wrongtype", "number", "nullref", "alias"];

    public ContentFuzz(string contentRoot)
    {
        _work = Path.Combine(Directory.CreateTempSubdirectory("compline-fuzz-").FullName, "content");
        Copy(contentRoot, _work);
        _files = Directory.EnumerateFiles(_work, "*.*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".yaml", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".yml", StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal).ToList();
        foreach (var f in _files) _original[f] = File.ReadAllText(f);
        MapScenes();
    }

    public int FileCount => _files.Count;

    /// <summary>The content copy the cases change.</summary>
    public string Root => _work;

    /// <summary>Runs case <paramref name="index"/> of the stream seeded by <paramref name="seed"/> (the same pair is the same case on every run).</summary>
    public Case Run(int seed, int index)
    {
        // Mixed by hand: HashCode is seeded anew in every process, and a case must be the same case on every run.
        var rng = new System.Random(unchecked(seed * 1_000_003 + index));
        var file = _files[rng.Next(_files.Count)];
        var kind = Mutations[rng.Next(Mutations.Length)];
        var text = _original[file];
        var mutated = Mutate(text, kind, rng, out var what);
        var shown = Path.GetRelativePath(Path.GetDirectoryName(_work)!, file);
        try
        {
            File.WriteAllText(file, mutated);
            var check = Check(file);
            return new Case(index, shown, $"{kind}: {what}", check.Valid, check.Failure);
        }
        finally
        {
            File.WriteAllText(file, text);
        }
    }

    /// <summary>Changes one file of the copy (a path under content/), validates, and when that passes plays <paramref name="scene"/>; the file is put back after.</summary>
    public (List<string> Errors, string? RunFailure) Try(string relative, Func<string, string> change, string scene)
    {
        var file = Path.Combine(_work, relative);
        var text = File.ReadAllText(file);
        try
        {
            File.WriteAllText(file, change(text));
            var errors = Compline.ContentBootstrap.Validate(_work);
            return (errors, errors.Count == 0 ? Play(scene, file) : null);
        }
        finally
        {
            File.WriteAllText(file, text);
        }
    }

    (bool Valid, string? Failure) Check(string file)
    {
        List<string> errors;
        // The validation's own run context (a silent log), which the task below inherits.
        var scope = new RunContext { Log = new LogSink { WriteToConsole = false } }.Enter();
        try
        {
            var validate = Task.Run(() => Compline.ContentBootstrap.Validate(_work));
            if (!validate.Wait(TimeSpan.FromSeconds(60))) return (false, "validation did not finish within 60 s");
            errors = validate.Result;
        }
        catch (AggregateException e)
        {
            return (false, $"validation threw {e.InnerException!.GetType().Name}: {e.InnerException.Message}");
        }
        finally
        {
            scope.Dispose();
        }
        if (errors.Count > 0)
        {
            var unplaced = errors.FirstOrDefault(e => !Placed().IsMatch(e));
            return (false, unplaced is null ? null : $"an error without file:line:col: {unplaced}");
        }
        foreach (var scene in _scenesUsing.GetValueOrDefault(file) ?? [])
            if (Play(scene, file) is { } failure) return (true, failure);
        return (true, null);
    }

    [GeneratedRegex(@"^[^:\n]+:[1-9][0-9]*:[1-9][0-9]*: \S")]
    private static partial Regex Placed();

    // Loads the scene as the game would (content registered, services made) and plays 1.5 s of it.
    string? Play(string scene, string file)
    {
        var activity = ActivityOf(file);
        // A run of its own: a fresh log, an empty store in memory.
        var rt = new Runtime(new NullBackend(), 0, new RunContext()).MakeCurrent();
        Log.Sink.WriteToConsole = false;
        rt.App.ForcedOnline = true;
        try
        {
            if (activity is { } a)
            {
                PlayerPrefs.SetInt("Activity", a);
                PlayerPrefs.SetInt("Mode", a >= 10 ? 1 : 0);
            }
            DesktopSettings.Current = new DesktopSettings();
            var errors = Compline.ContentBootstrap.Load(_work, rt);
            if (errors.Count > 0) return $"validation passed but loading the content reported: {errors[0]}";
            Compline.ContentBootstrap.BeforeFirstScene(rt, scene);
            rt.Scenes.LoadNow(scene);
            if (rt.Scenes.LastLoadError is { } refused) return $"validation passed but {scene} was refused: {refused.Split('\n')[0]}";
            for (int f = 0; f < 90; f++) rt.Frame(1f / 60f);
            if (Log.Sink.Exceptions.Count > 0) return $"validation passed but {scene} threw: {Log.Sink.Exceptions[0].Split('\n')[0]}";
            return null;
        }
        catch (Exception e)
        {
            return $"validation passed but {scene} crashed the host: {e.GetType().Name}: {e.Message}";
        }
        finally
        {
            rt.Shutdown();
        }
    }

    // A level file (levels/activityNN.yaml) runs as the stored activity.
    static int? ActivityOf(string file)
    {
        var m = Regex.Match(Path.GetFileNameWithoutExtension(file), @"^activity(\d+)$", RegexOptions.IgnoreCase);
        return m.Success ? int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : null;
    }

    void MapScenes()
    {
        string Folder(string f) => Path.GetRelativePath(_work, f).Split(Path.DirectorySeparatorChar)[0];
        var scenes = _files.Where(f => Folder(f) == "scenes").ToDictionary(f => f, f => ContentHeadName(f));
        var prefabs = _files.Where(f => Folder(f) is not ("scenes" or "animation" or "timelines" or "config")).ToDictionary(f => f, f => ContentHeadName(f));
        // Who names whom: a prefab is read by every file that instances it or builds on it.
        var users = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var (pf, name) in prefabs)
        {
            var pattern = new Regex(@"(prefab|parent):\s*[""']?" + Regex.Escape(name) + @"[""']?\s*($|#|,|\})", RegexOptions.Multiline);
            users[pf] = _files.Where(f => f != pf && pattern.IsMatch(_original[f])).ToHashSet();
        }
        foreach (var f in _files)
        {
            if (scenes.TryGetValue(f, out var own)) { _scenesUsing[f] = [own]; continue; }
            if (!prefabs.ContainsKey(f))
            {
                // Clips, controllers, timelines and the build configuration: the scenes that play most of them.
                _scenesUsing[f] = ["GamePlay", "MainMenu"];
                continue;
            }
            var found = new SortedSet<string>(StringComparer.Ordinal);
            var seen = new HashSet<string> { f };
            var queue = new Queue<string>([f]);
            while (queue.Count > 0)
                foreach (var u in users.GetValueOrDefault(queue.Dequeue()) ?? [])
                {
                    if (!seen.Add(u)) continue;
                    if (scenes.TryGetValue(u, out var s)) found.Add(s);
                    else if (users.ContainsKey(u)) queue.Enqueue(u);
                }
            _scenesUsing[f] = found.ToList();
        }
    }

    string ContentHeadName(string file)
    {
        var m = Regex.Match(_original[file], @"^name:\s*[""']?([^""'#\n]+?)[""']?\s*(#.*)?$", RegexOptions.Multiline);
        return m.Success ? m.Groups[1].Value.Trim() : Path.GetFileNameWithoutExtension(file);
    }

    // Mutations -----------------------------------------------------------------------------

    static readonly string[] WrongValues = ["[1, 2, 3]", "{a: 1}", "\"text\"", "true", "-7", "[]", "{}", "~", "[[1], [2]]", "nowhere"];
    static readonly string[] Numbers = ["1e39", "-1e39", "1e20", "-1e20", ".nan", ".inf", "-.inf", "1e308", "0", "-1", "2147483648", "1e-45", "-0"];
    static readonly string[] NullRefs = ["~", "{ref: ~}", "{}", "{ref: Nowhere/At/All}", "{ref: ''}", "{ref: .}", "null"];

    static string Mutate(string text, string kind, System.Random rng, out string what)
    {
        var lines = text.Split('\n').ToList();
        switch (kind)
        {
            case "bytes":
            {
                var bytes = ByteMutator.Mutate(Encoding.UTF8.GetBytes(text), rng);
                what = "bytes changed";
                return Encoding.UTF8.GetString(bytes);
            }
            case "truncate":
            {
                int at = rng.Next(text.Length + 1);
                what = $"cut at character {at}";
                return text[..at];
            }
            case "deletekey":
            {
                var keys = Indexes(lines, KeyLine());
                if (keys.Count == 0) break;
                int i = keys[rng.Next(keys.Count)];
                what = $"line {i + 1} deleted ({lines[i].Trim()})";
                lines.RemoveAt(i);
                return string.Join('\n', lines);
            }
            case "wrongtype":
            {
                var keys = Indexes(lines, KeyValueLine());
                if (keys.Count == 0) break;
                int i = keys[rng.Next(keys.Count)];
                var m = KeyValueLine().Match(lines[i]);
                var value = WrongValues[rng.Next(WrongValues.Length)];
                what = $"line {i + 1}: {m.Groups[2].Value} set to {value}";
                lines[i] = m.Groups[1].Value + m.Groups[2].Value + ": " + value;
                return string.Join('\n', lines);
            }
            case "number":
            {
                var numbers = NumberToken().Matches(text);
                if (numbers.Count == 0) break;
                var n = numbers[rng.Next(numbers.Count)];
                var value = Numbers[rng.Next(Numbers.Length)];
                what = $"number {n.Value} at character {n.Index} set to {value}";
                return text[..n.Index] + value + text[(n.Index + n.Length)..];
            }
            case "nullref":
            {
                var refs = RefValue().Matches(text);
                if (refs.Count == 0) break;
                var r = refs[rng.Next(refs.Count)];
                var value = NullRefs[rng.Next(NullRefs.Length)];
                what = $"{r.Value} at character {r.Index} set to {value}";
                return text[..r.Index] + value + text[(r.Index + r.Length)..];
            }
            case "alias":
            {
                var keys = Indexes(lines, KeyValueLine());
                if (keys.Count == 0) break;
                int i = keys[rng.Next(keys.Count)];
                var m = KeyValueLine().Match(lines[i]);
                switch (rng.Next(3))
                {
                    case 0:
                        // Nested aliases that expand to 8^9 nodes from a few hundred bytes.
                        var bomb = new StringBuilder("[&b0 [1, 1, 1, 1, 1, 1, 1, 1]");
                        for (int level = 1; level <= 9; level++)
                            bomb.Append($", &b{level} [{string.Join(", ", Enumerable.Repeat($"*b{level - 1}", 8))}]");
                        bomb.Append(']');
                        lines[i] = m.Groups[1].Value + m.Groups[2].Value + ": " + bomb;
                        what = $"line {i + 1}: {m.Groups[2].Value} set to an alias bomb";
                        break;
                    case 1:
                        lines[i] = m.Groups[1].Value + m.Groups[2].Value + ": *nowhere";
                        what = $"line {i + 1}: {m.Groups[2].Value} set to an alias of no anchor";
                        break;
                    default:
                        // An anchor on one value, its alias standing for another somewhere after it.
                        int j = keys[rng.Next(keys.Count)];
                        if (j < i) (i, j) = (j, i);
                        var mi = KeyValueLine().Match(lines[i]);
                        var mj = KeyValueLine().Match(lines[j]);
                        lines[i] = mi.Groups[1].Value + mi.Groups[2].Value + ": &fz " + mi.Groups[3].Value;
                        if (j != i) lines[j] = mj.Groups[1].Value + mj.Groups[2].Value + ": *fz";
                        what = $"line {i + 1}'s value anchored and aliased at line {j + 1}";
                        break;
                }
                return string.Join('\n', lines);
            }
        }
        // Nothing of that kind in the file: cut it instead.
        int cut = rng.Next(text.Length + 1);
        what = $"cut at character {cut}";
        return text[..cut];
    }

    static List<int> Indexes(List<string> lines, Regex pattern) => Enumerable.Range(0, lines.Count).Where(i => pattern.IsMatch(lines[i])).ToList();

    [GeneratedRegex(@"^\s*(- )?[A-Za-z_][\w]*:")]
    private static partial Regex KeyLine();

    [GeneratedRegex(@"^(\s*(?:- )?)([A-Za-z_][\w]*): *([^\s#].*)$")]
    private static partial Regex KeyValueLine();

    [GeneratedRegex(@"(?<![\w.#-])-?\d+(\.\d+)?([eE][-+]?\d+)?(?![\w.])")]
    private static partial Regex NumberToken();

    [GeneratedRegex(@"\{ref: [^}]*\}")]
    private static partial Regex RefValue();

    static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    public void Dispose()
    {
        try { Directory.Delete(Path.GetDirectoryName(_work)!, recursive: true); }
        catch (IOException) { }
    }
}
