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
}
