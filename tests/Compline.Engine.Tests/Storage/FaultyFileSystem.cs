// The real disk with one step of the atomic write made to fail: before it runs, halfway
// through its writing (a torn write), or right after it. As a power cut, the failure also
// stops every later file operation, so nothing gets to clean up; as a full disk, only that
// one step fails and the next write goes through.
using Compline.Engine;

namespace Compline.Engine.Tests.Storage;

/// <summary>
/// Listed in the order the store runs them. Backup is left out of a write when there is no earlier
/// file to copy.
/// </summary>
public enum WriteStep { WriteTemp, Flush, Backup, Rename }

/// <summary>
/// Before comes first and is therefore the default of How, so a test that sets only FailAt gets a
/// step that fails without doing its work.
/// </summary>
public enum Fault { Before, Torn, After }

internal sealed class FaultyFileSystem : IStoreFileSystem
{
    readonly DiskFileSystem _disk = DiskFileSystem.Instance;
    /// <summary>
    /// Set by a power cut and never cleared, so the instance stays dead; a test goes on with the
    /// real disk as the restarted machine.
    /// </summary>
    bool _dead;

    /// <summary>
    /// Strikes once: Hits sets it back to null.
    /// </summary>
    public WriteStep? FailAt { get; set; }
    public Fault How { get; set; }
    public bool PowerCut { get; set; } = true;
    /// <summary>
    /// Records each step that was reached, including the one made to fail.
    /// </summary>
    public List<WriteStep> StepsRun { get; } = new();

    public bool Exists(string path) { Alive(); return _disk.Exists(path); }
    public FileKind Kind(string path) { Alive(); return _disk.Kind(path); }
    public string LinkTarget(string path) { Alive(); return _disk.LinkTarget(path); }
    public byte[] ReadAll(string path) { Alive(); return _disk.ReadAll(path); }
    public void CreateDirectory(string path) { Alive(); _disk.CreateDirectory(path); }
    public void Move(string from, string to) { Alive(); _disk.Move(from, to); }
    public void Delete(string path) { Alive(); _disk.Delete(path); }

    public Stream WriteTemp(string tempPath, ReadOnlySpan<byte> content)
    {
        Alive();
        if (Hits(WriteStep.WriteTemp, out var how))
        {
            // Half the content, rounded down: 5 bytes leave 2 in the temporary file.
            if (how == Fault.Torn) File.WriteAllBytes(tempPath, content[..(content.Length / 2)].ToArray());
            // The stream is closed here because the exception keeps the caller from ever receiving
            // it.
            if (how == Fault.After) _disk.WriteTemp(tempPath, content).Dispose();
            throw Failure(WriteStep.WriteTemp);
        }
        return _disk.WriteTemp(tempPath, content);
    }

    public void Flush(Stream temp)
    {
        Alive();
        if (Hits(WriteStep.Flush, out var how))
        {
            // Flushing has no halfway state here, so Torn acts like After; Rename does the same.
            if (how != Fault.Before) _disk.Flush(temp);
            throw Failure(WriteStep.Flush);
        }
        _disk.Flush(temp);
    }

    public void Backup(string path, string backupPath)
    {
        Alive();
        if (Hits(WriteStep.Backup, out var how))
        {
            if (how == Fault.Torn)
            {
                var current = File.ReadAllBytes(path);
                // The torn copy goes to the backup's own temporary name, so an existing backup
                // stays whole.
                File.WriteAllBytes(backupPath + ".tmp", current[..(current.Length / 2)]);
            }
            if (how == Fault.After) _disk.Backup(path, backupPath);
            throw Failure(WriteStep.Backup);
        }
        _disk.Backup(path, backupPath);
    }

    public void Rename(string tempPath, string path)
    {
        Alive();
        if (Hits(WriteStep.Rename, out var how))
        {
            if (how != Fault.Before) _disk.Rename(tempPath, path);
            throw Failure(WriteStep.Rename);
        }
        _disk.Rename(tempPath, path);
    }

    /// <summary>
    /// Runs after Alive, so a dead disk records no steps. It may set _dead before the caller does
    /// its partial work, which is why that work goes to _disk or File directly and not through this
    /// class.
    /// </summary>
    bool Hits(WriteStep step, out Fault how)
    {
        StepsRun.Add(step);
        how = How;
        if (FailAt != step) return false;
        FailAt = null;
        _dead = PowerCut;
        return true;
    }

    IOException Failure(WriteStep step) => PowerCut
        ? new IOException($"power cut during {step}")
        : new IOException("No space left on device");

    void Alive()
    {
        if (_dead) throw new IOException("the machine is off");
    }
}
