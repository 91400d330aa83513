// What scene and prefab files share: the name they are indexed by (the file name, unless name:
// is given at the top), the line that gives it, and the path messages show. The body is read
// on first use, or ahead of it in the background.
namespace Compline.Engine;

public abstract class ContentFile
{
    public string Name { get; }

    /// <summary>The line that gives the name (1 when the file name does).</summary>
    public int NameLine { get; }

    /// <summary>The path as messages show it.</summary>
    public string Path { get; }

    private protected ContentFile(string path, string text)
    {
        Path = path;
        Name = ContentHead.Name(text, out var nameLine) ?? System.IO.Path.GetFileNameWithoutExtension(path);
        NameLine = nameLine;
    }

    /// <summary>Reads the file now if it has not been read yet.</summary>
    internal abstract void EnsureRead();
}
