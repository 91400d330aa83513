// Loads the animation content: clips (content/animation/*.clip.yaml) and animator
// controllers (content/animation/*.controller.yaml), registered as assets under their file
// names so scene files can name them. A file with any problem is not registered; every
// problem is reported as file:line:col: message. See FORMAT.md beside this file.
namespace Compline.Engine;

public static partial class AnimationContent
{
    public const string ClipSuffix = ".clip.yaml";
    public const string ControllerSuffix = ".controller.yaml";

    /// <summary>Reads and registers every clip, then every controller, under <paramref name="contentRoot"/>/animation. Returns how many assets were registered.</summary>
    public static int LoadAll(string contentRoot, List<string> errors)
    {
        var dir = Path.Combine(contentRoot, "animation");
        int count = 0;
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (path, name) in AssetFileReader.Files(dir, ClipSuffix))
        {
            if (!ReadFile(path, errors, out var text) || !Unique(seen, name, path, "clip", errors)) continue;
            var clip = ParseClip(text, path, name, errors);
            if (clip is null) continue;
            clips[name] = clip;
            Assets.Add(name, clip);
            count++;
        }
        seen.Clear();
        foreach (var (path, name) in AssetFileReader.Files(dir, ControllerSuffix))
        {
            if (!ReadFile(path, errors, out var text) || !Unique(seen, name, path, "controller", errors)) continue;
            var ctrl = ParseController(text, path, name, errors, n => clips.TryGetValue(n, out var c) ? c : Assets.Get<AnimationClip>(n));
            if (ctrl is null) continue;
            Assets.Add(name, ctrl);
            count++;
        }
        return count;
    }

    internal static bool ReadFile(string path, List<string> errors, out string text)
    {
        try { text = FileKinds.ReadAllText(path); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add($"{path}:1:1: cannot be read: {e.Message}");
            text = "";
            return false;
        }
    }

    internal static bool Unique(Dictionary<string, string> seen, string name, string path, string kind, List<string> errors)
    {
        if (seen.TryGetValue(name, out var first))
        {
            errors.Add($"{path}:1:1: a {kind} named '{name}' is already defined in {first}");
            return false;
        }
        seen[name] = path;
        return true;
    }

    /// <summary>A clip from the text of a clip file; null (with the problems in <paramref name="errors"/>) when it has any.</summary>
    public static AnimationClip? ParseClip(string text, string file, string name, List<string> errors)
    {
        var ce = new ContentErrors();
        var r = new AssetFileReader(file, ce);
        var root = DataReader.Parse(text, file, ce);
        AnimationClip? clip = null;
        if (root is null && ce.Count == 0) r.Error(null, "the file is empty; a clip needs 'curves' or 'events'");
        else if (r.Map(root, "a clip file") is { } m) clip = ReadClip(r, m, name);
        errors.AddRange(ce.Lines());
        return ce.Count == 0 ? clip : null;
    }

    /// <summary>A controller from the text of a controller file; clips are found by name through <paramref name="clips"/>.</summary>
    public static AnimatorController? ParseController(string text, string file, string name, List<string> errors, Func<string, AnimationClip?> clips)
    {
        var ce = new ContentErrors();
        var r = new AssetFileReader(file, ce);
        var root = DataReader.Parse(text, file, ce);
        AnimatorController? ctrl = null;
        if (root is null && ce.Count == 0) r.Error(null, "the file is empty; a controller needs 'layers'");
        else if (r.Map(root, "a controller file") is { } m) ctrl = ReadController(r, m, name, clips);
        errors.AddRange(ce.Lines());
        return ce.Count == 0 ? ctrl : null;
    }
}
