// One file kept safe on disk: the progress store and the settings file both use it.
//
// Writing: the whole new content goes to "<name>.tmp", is flushed to the disk, the current
// file (when it is a version this process read or wrote whole) is copied to "<name>.bak",
// and the temporary file is renamed over "<name>". A crash at any point leaves the old or
// the new file under "<name>". A write that fails (full disk, read-only folder) logs a
// warning and reports false; the caller keeps its values and writes everything next time.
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

    public string Path { get; }
    public string TempPath => Path + ".tmp";
    public string BackupPath => Path + ".bak";

    /// <summary>How log lines name this file's role, e.g. "progress store".</summary>
    public string What { get; }

    public StoreFile(string path, string what, IStoreFileSystem fs, Func<DateTime> utcNow)
    {
        Path = System.IO.Path.GetFullPath(path);
        What = what;
        _fs = fs;
        _utcNow = utcNow;
    }

    /// <summary>The parsed file, else the parsed backup, else null for defaults. <paramref name="parse"/> gets the bytes and the path they came from, and throws <see cref="StoreFormatException"/> on bad content.</summary>
    public T? Load<T>(Func<byte[], string, T> parse) where T : class
    {
        try
        {
            _fs.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        }
        catch (Exception e) when (IsFileError(e))
        {
            Log.Warning($"{What}: cannot create the folder of {Path} ({e.Message}); changes stay in memory");
        }

        if (_fs.Exists(Path))
        {
            if (TryRead(Path, parse, out var value, out var problem))
            {
                _fileIsGood = true;
                return value;
            }
            MoveAside(Path, problem);
        }
        else if (!_fs.Exists(BackupPath))
        {
            // A first run: nothing stored yet.
            return null;
        }
        else
        {
            Log.Warning($"{What}: {Path} is missing but its backup is present; trying the backup");
        }

        if (!_fs.Exists(BackupPath))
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
        try
        {
            using (var temp = _fs.WriteTemp(TempPath, content)) _fs.Flush(temp);
            if (_fileIsGood && _fs.Exists(Path)) _fs.Backup(Path, BackupPath);
            _fs.Rename(TempPath, Path);
            _fileIsGood = true;
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            Log.Warning($"{What}: could not write {Path} ({e.Message}); the values are kept in memory and written with the next change");
            try { _fs.Delete(TempPath); }
            catch (Exception cleanup) when (IsFileError(cleanup)) { }
            return false;
        }
    }

    static bool IsFileError(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException;
}
