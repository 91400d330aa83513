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

    public byte[] ReadAll(string path) => File.ReadAllBytes(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public Stream WriteTemp(string tempPath, ReadOnlySpan<byte> content)
    {
        var s = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None);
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
        using (var s = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            s.Write(content);
            s.Flush(flushToDisk: true);
        }
        File.Move(temp, backupPath, overwrite: true);
    }

    public void Rename(string tempPath, string path) => File.Move(tempPath, path, overwrite: true);

    public void Move(string from, string to) => File.Move(from, to, overwrite: false);

    public void Delete(string path) => File.Delete(path);
}
