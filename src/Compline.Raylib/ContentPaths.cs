// Where the shipped content is: the given folder, else content/ beside the program, else the
// nearest content/ above the working directory (running from a checkout).
namespace Compline.Raylib;

internal static class ContentPaths
{
    public static string? FontDirectory(string? contentRoot)
    {
        if (contentRoot is not null) return Path.Combine(contentRoot, "fonts");
        var beside = Path.Combine(AppContext.BaseDirectory, "content", "fonts");
        if (Directory.Exists(beside)) return beside;
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content", "fonts");
            if (Directory.Exists(c)) return c;
        }
        return null;
    }
}
