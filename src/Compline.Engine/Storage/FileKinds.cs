// What kind of thing a path names, without opening it. Opening a FIFO blocks until someone
// writes to it, reading a device yields whatever it yields, and renaming over one replaces a
// system file, so the store, the log and content files check the kind first. .NET shows
// only files, folders and links, so on Unix the runtime's own stat call gives the type bits.
using System.Runtime.InteropServices;

namespace Compline.Engine;

public static partial class FileKinds
{
    /// <summary>The kind of <paramref name="path"/> itself (a link is a link, not its target).</summary>
    public static FileKind Of(string path)
    {
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                return FromMode(StatMode(path));
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // A runtime without the call: fall back to what .NET shows.
            }
        }
        var info = new FileInfo(path);
        if (info.LinkTarget is not null) return FileKind.Link;
        if (Directory.Exists(path)) return FileKind.Directory;
        return info.Exists ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>How messages name a kind: "a FIFO", "a character device"…</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a regular file",
        FileKind.Directory => "a directory",
        FileKind.Link => "a symbolic link",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Fifo => "a FIFO (named pipe)",
        FileKind.Socket => "a socket",
        _ => "not a regular file",
    };

    /// <summary>The kind of what <paramref name="path"/> finally names, following links.</summary>
    public static FileKind OfTarget(string path)
    {
        var kind = Of(path);
        if (kind != FileKind.Link) return kind;
        try
        {
            var target = File.ResolveLinkTarget(path, returnFinalTarget: true);
            return target is null ? FileKind.Missing : Of(target.FullName);
        }
        catch (IOException)
        {
            // A loop of links.
            return FileKind.Other;
        }
    }

    /// <summary>The file's bytes when it is a regular file (or a link to one); otherwise an <see cref="IOException"/> naming its kind, without opening it.</summary>
    public static byte[] ReadAllBytes(string path)
    {
        RequireRegular(path);
        return File.ReadAllBytes(path);
    }

    /// <summary>As <see cref="ReadAllBytes"/>, as UTF-8 text.</summary>
    public static string ReadAllText(string path)
    {
        RequireRegular(path);
        return File.ReadAllText(path);
    }

    static void RequireRegular(string path)
    {
        var kind = OfTarget(path);
        if (kind == FileKind.Missing) throw new FileNotFoundException($"Could not find file '{path}'.", path);
        if (kind != FileKind.Regular) throw new IOException($"{path} is {Describe(kind)}, not a regular file");
    }

    static FileKind FromMode(int mode) => (mode & 0xF000) switch
    {
        0 => FileKind.Missing,
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Directory,
        0xA000 => FileKind.Link,
        0x2000 => FileKind.CharacterDevice,
        0x6000 => FileKind.BlockDevice,
        0x1000 => FileKind.Fifo,
        0xC000 => FileKind.Socket,
        _ => FileKind.Other,
    };

    // The runtime's stat wrapper fills a structure of its own whose second field is st_mode, the same on every Unix.
    static unsafe int StatMode(string path)
    {
        byte* status = stackalloc byte[StatusSize];
        return LStat(path, status) == 0 ? *(int*)(status + 4) : 0;
    }

    // Room to spare over the structure's size in any runtime so far.
    const int StatusSize = 512;

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_LStat", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int LStat(string path, byte* status);
}
