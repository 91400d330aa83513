// One file kept safe on disk: the progress store and the settings file both use it.
//
// Writing: the whole new content goes to "<name>.tmp", is flushed to the disk, the current
// file (when it is a version this process read or wrote whole) is copied to "<name>.bak",
// and the temporary file is renamed over "<name>". A crash at any point leaves the old or
// the new file under "<name>". A backup that cannot be made is a warning: the new content
// still goes in. A write that fails (full disk, read-only folder) logs a warning and
// reports false; the caller keeps its values and writes everything next time.
//
// What the name may be: a regular file, nothing yet, or a symbolic link, which is followed:
// reads and writes go to the link's final target (its .tmp and .bak sit beside the target),
// so the link keeps working. Anything else (a directory, a device, a FIFO, a socket) is
// refused with a StoreRefusedException and never opened, moved or replaced.
//
// Reading: a file that cannot be read or parsed is moved aside as
// "<name>.corrupt-<UTC yyyyMMddTHHmmssZ>" with a warning naming the problem and its line,
// then "<name>.bak" is tried (and moved aside the same way if it is bad too), then the
// caller's defaults. A missing file with a good backup beside it (a recovery whose first
// write never came) also loads the backup.
using System.Globalization;

namespace Compline.Engine;

internal sealed class StoreFile
{
    readonly IStoreFileSystem _fs;
    readonly Func<DateTime> _utcNow;

    // True while the file under Path is one this process read successfully or wrote, so
    // copying it to the backup keeps a good version.
    bool _fileIsGood;

    /// <summary>The path the file was named by (a link, perhaps).</summary>
    public string Path { get; }

    /// <summary>The file that is read and replaced: <see cref="Path"/>, or a link's final target.</summary>
    public string FilePath { get; private set; }
    public string TempPath => FilePath + ".tmp";
    public string BackupPath => FilePath + ".bak";

    /// <summary>How log lines name this file's role, e.g. "progress store".</summary>
    public string What { get; }

    public StoreFile(string path, string what, IStoreFileSystem fs, Func<DateTime> utcNow)
    {
        Path = System.IO.Path.GetFullPath(path);
        FilePath = Path;
        What = what;
        _fs = fs;
        _utcNow = utcNow;
    }

    /// <summary>The parsed file, else the parsed backup, else null for defaults. <paramref name="parse"/> gets the bytes and the path they came from, and throws <see cref="StoreFormatException"/> on bad content.</summary>
    /// <exception cref="StoreRefusedException">The name is held by something other than a regular file (or a link to one).</exception>
    public T? Load<T>(Func<byte[], string, T> parse) where T : class
    {
        (FilePath, var kind) = Check(Path, What, _fs);
        if (FilePath != Path) Log.Info($"{What}: {Path} is a symbolic link; reading and writing through to {FilePath}");

        try
        {
            _fs.CreateDirectory(System.IO.Path.GetDirectoryName(FilePath)!);
        }
        catch (Exception e) when (IsFileError(e))
        {
            Log.Warning($"{What}: cannot create the folder of {FilePath} ({e.Message}); changes stay in memory");
        }

        var backupKind = _fs.Kind(BackupPath);
        bool backupUsable = backupKind == FileKind.Regular;
        if (backupKind is not (FileKind.Missing or FileKind.Regular))
            Log.Warning($"{What}: the backup {BackupPath} is {FileKinds.Describe(backupKind)}; it is neither read nor replaced");

        if (kind == FileKind.Regular)
        {
            if (TryRead(FilePath, parse, out var value, out var problem))
            {
                _fileIsGood = true;
                return value;
            }
            MoveAside(FilePath, problem);
        }
        else if (!backupUsable)
        {
            // A first run: nothing stored yet.
            return null;
        }
        else
        {
            Log.Warning($"{What}: {FilePath} is missing but its backup is present; trying the backup");
        }

        if (!backupUsable)
        {
            Log.Warning($"{What}: no backup {BackupPath}; starting from defaults");
            return null;
        }
        if (TryRead(BackupPath, parse, out var backup, out var backupProblem))
        {
            Log.Warning($"{What}: loaded the backup {BackupPath}");
            return backup;
        }
        MoveAside(BackupPath, backupProblem);
        Log.Warning($"{What}: starting from defaults");
        return null;
    }

    /// <summary>The file behind <paramref name="path"/> (a link's final target) and its kind, Missing or Regular; anything else throws <see cref="StoreRefusedException"/>.</summary>
    internal static (string File, FileKind Kind) Check(string path, string what, IStoreFileSystem fs)
    {
        var file = path;
        var kind = fs.Kind(path);
        if (kind == FileKind.Link)
        {
            try { file = fs.LinkTarget(path); }
            catch (IOException e) { throw new StoreRefusedException($"{what} {path}: {e.Message}"); }
            kind = fs.Kind(file);
        }
        if (kind is not (FileKind.Missing or FileKind.Regular))
            throw new StoreRefusedException($"{what} {file} is {FileKinds.Describe(kind)}; it must be a regular file or not exist yet, so it is left untouched");
        return (file, kind);
    }

    bool TryRead<T>(string path, Func<byte[], string, T> parse, out T? value, out string problem) where T : class
    {
        value = null;
        try
        {
            value = parse(_fs.ReadAll(path), path);
            problem = "";
            return true;
        }
        catch (StoreFormatException e)
        {
            problem = "corrupt (" + e.Message + ")";
        }
        catch (Exception e) when (IsFileError(e))
        {
            problem = "unreadable (" + e.Message + ")";
        }
        return false;
    }

    void MoveAside(string path, string problem)
    {
        var aside = AsideName(path);
        try
        {
            _fs.Move(path, aside);
            Log.Warning($"{What}: {path} is {problem}; moved it aside as {aside}");
        }
        catch (Exception e) when (IsFileError(e))
        {
            Log.Warning($"{What}: {path} is {problem} and could not be moved aside ({e.Message})");
        }
    }

    string AsideName(string path)
    {
        var stem = path + ".corrupt-" + _utcNow().ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var name = stem;
        // Two bad files within one second keep both.
        for (int n = 2; _fs.Exists(name); n++) name = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        return name;
    }

    /// <summary>Replaces the file with <paramref name="content"/> atomically; false (with a warning logged) when the disk refused.</summary>
    public bool TryWrite(ReadOnlySpan<byte> content)
    {
        // Something put in the file's place while the game ran is left alone, as at the start.
        var kind = _fs.Kind(FilePath);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            Log.Warning($"{What}: {FilePath} is now {FileKinds.Describe(kind)}; it is left untouched and the values are kept in memory");
            return false;
        }
        // A folder or a device under the temporary name: write beside it under a name of this process's own.
        var temp = _fs.Kind(TempPath) is FileKind.Directory or FileKind.CharacterDevice or FileKind.BlockDevice or FileKind.Other
            ? FilePath + ".tmp-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture)
            : TempPath;
        try
        {
            using (var stream = _fs.WriteTemp(temp, content)) _fs.Flush(stream);
            if (_fileIsGood && kind == FileKind.Regular) Backup();
            _fs.Rename(temp, FilePath);
            _fileIsGood = true;
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            // The leftover goes first: the warning itself may not reach a full disk.
            try { if (_fs.Kind(temp) == FileKind.Regular) _fs.Delete(temp); }
            catch (Exception cleanup) when (IsFileError(cleanup)) { }
            Log.Warning($"{What}: could not write {FilePath} ({e.Message}); the values are kept in memory and written with the next change");
            return false;
        }
    }

    // The previous good version, kept when it can be; a backup the disk refuses never holds back the new content.
    void Backup()
    {
        var kind = _fs.Kind(BackupPath);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            Log.Warning($"{What}: no backup kept: {BackupPath} is {FileKinds.Describe(kind)}");
            return;
        }
        try
        {
            _fs.Backup(FilePath, BackupPath);
        }
        catch (Exception e) when (IsFileError(e))
        {
            Log.Warning($"{What}: could not keep the backup {BackupPath} ({e.Message}); {FilePath} is written without it");
        }
    }

    static bool IsFileError(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException;
}
