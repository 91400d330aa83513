// The name a scene or prefab file gives itself, read before the file is: content is indexed
// at start-up without parsing every file, so a top-level "name: X" is found as a line of
// its own. The full read checks that it found the same name.
namespace Compline.Engine;

internal static class ContentHead
{
    /// <summary>The value of a "name:" line that starts at column 0, else null.</summary>
    public static string? Name(string text) => Name(text, out _);

    /// <summary>As <see cref="Name(string)"/>, with the 1-based line it is on (1 when there is none).</summary>
    public static string? Name(string text, out int lineNumber)
    {
        int at = 0;
        lineNumber = 1;
        while (at < text.Length)
        {
            int end = text.IndexOf('\n', at);
            if (end < 0) end = text.Length;
            if (end - at > 5 && string.CompareOrdinal(text, at, "name:", 0, 5) == 0)
            {
                // The line alone is a small YAML mapping, so quotes and comments read as they do in the file.
                var line = new ContentErrors();
                if (DataReader.Parse(text[at..end], "", line) is DataMap m && m.Get("name") is DataScalar { IsNull: false } s) return s.Value;
                return null;
            }
            at = end + 1;
            lineNumber++;
        }
        lineNumber = 1;
        return null;
    }

    static readonly string[] TopKeys = { "name", "objects" };

    /// <summary>
    /// The checks a scene and a prefab file share at their top level: no keys but name and objects, and a name: that
    /// is the one the file was indexed under (<paramref name="kind"/> is "scene" or "prefab", for the messages).
    /// </summary>
    public static void CheckTop(DataMap map, string path, string kind, string indexedName, ContentErrors errors)
    {
        foreach (var (k, _) in map.Entries)
            if (!TopKeys.Contains(k.Value)) errors.Add(path, k, $"unknown key '{k.Value}' at the top of a {kind} file; expected name, objects");
        if (map.Get("name") is { } n)
        {
            if (n is not DataScalar { IsNull: false } ns) errors.Add(path, n, $"name: expects the {kind}'s name, found {n.Describe()}");
            else if (ns.Value != indexedName) errors.Add(path, map.KeyNode("name"), $"write the {kind}'s name on a line of its own at the start of the file's top level: name: X");
        }
    }
}
