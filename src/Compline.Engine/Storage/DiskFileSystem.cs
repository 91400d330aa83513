// The store's file operations on the real disk. Every file that another one is renamed
// over has been flushed to the disk first, so a power cut leaves either name's old or
// new content, never a torn file. The folder entry itself is not flushed (.NET opens no
// handle on a folder), so a power cut in the instant after a rename may bring back the
// previous version; it never brings back a broken one.
namespace Compline.Engine;

internal sealed class DiskFileSystem : IStoreFileSystem
{
    public static readonly DiskFileSystem Instance = new();

    public bool Exists(string path) => File.Exists(path);

    public FileKind Kind(string path) => FileKinds.Of(path);

    public string LinkTarget(string path)
    {
        // Followed one step at a time, so a link to a missing file still names where the file would be.
        var current = path;
        for (int hops = 0; hops < 40; hops++)
        {
            var next = new FileInfo(current).LinkTarget;
            if (next is null) return current;
            current = System.IO.Path.GetFullPath(next, System.IO.Path.GetDirectoryName(current)!);
        }
        throw new IOException($"{path}: too many levels of symbolic links");
    }

    public byte[] ReadAll(string path) => File.ReadAllBytes(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public Stream WriteTemp(string tempPath, ReadOnlySpan<byte> content)
    {
        var s = CreateNew(tempPath);
        try
        {
            s.Write(content);
            return s;
        }
        catch
        {
            s.Dispose();
            throw;
        }
    }

    public void Flush(Stream temp) => ((FileStream)temp).Flush(flushToDisk: true);

    public void Backup(string path, string backupPath)
    {
        // Copied through its own flushed temporary, so the backup is never half written either.
        var temp = backupPath + ".tmp";
        var content = File.ReadAllBytes(path);
        try
        {
            using (var s = CreateNew(temp))
            {
                s.Write(content);
                s.Flush(flushToDisk: true);
            }
            File.Move(temp, backupPath, overwrite: true);
        }
        catch
        {
            try { if (FileKinds.Of(temp) == FileKind.Regular) File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    // A leftover of an earlier run is removed, not opened: a link there must not lead the write
    // elsewhere, and a FIFO there would block the open.
    static FileStream CreateNew(string path)
    {
        if (FileKinds.Of(path) != FileKind.Missing) File.Delete(path);
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
    }

    public void Rename(string tempPath, string path) => File.Move(tempPath, path, overwrite: true);

    public void Move(string from, string to) => File.Move(from, to, overwrite: false);

    public void Delete(string path) => File.Delete(path);
}
