// The file operations behind the progress store and the settings file. The atomic write
// goes through four steps (WriteTemp, Flush, Backup, Rename) so tests can stop it at any
// one of them, as a crash or a full disk would, and check what a reopen finds.
namespace Compline.Engine;

internal interface IStoreFileSystem
{
    bool Exists(string path);

    /// <summary>What the path itself names (a link is a link), without opening it.</summary>
    FileKind Kind(string path);

    /// <summary>The full path a link finally leads to (which may not exist).</summary>
    string LinkTarget(string path);

    byte[] ReadAll(string path);

    void CreateDirectory(string path);

    /// <summary>Step 1: creates the temporary file anew (whatever had its name is removed first, never written through) and writes the new content; the stream stays open for the flush.</summary>
    Stream WriteTemp(string tempPath, ReadOnlySpan<byte> content);

    /// <summary>Step 2: forces the temporary file's content to the disk.</summary>
    void Flush(Stream temp);

    /// <summary>Step 3: makes <paramref name="backupPath"/> a durable copy of <paramref name="path"/>, replacing it in one rename.</summary>
    void Backup(string path, string backupPath);

    /// <summary>Step 4: renames the temporary file over the store file in one atomic step.</summary>
    void Rename(string tempPath, string path);

    /// <summary>Moves a file aside without replacing anything at the destination.</summary>
    void Move(string from, string to);

    void Delete(string path);
}
