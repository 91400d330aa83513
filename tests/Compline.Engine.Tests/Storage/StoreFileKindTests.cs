// The store against odd things on disk: a backup that cannot be made, a device, FIFO, folder
// or socket under the store's name, a symbolic link, and a full disk that the log shares.
using System.Diagnostics;
using System.Net.Sockets;
using Compline.Engine;

namespace Compline.Engine.Tests.Storage;

/// <summary>
/// Opening a FIFO can block until another process opens its other end. Tests that put one under a
/// name the code might open therefore work in a task with a limit of ten seconds.
/// </summary>
public class StoreFileKindTests
{
    static ProgressStore Open(string path) => ProgressStore.Open(path, DiskFileSystem.Instance, () => new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc));

    [Theory]
    [InlineData("progress.json.bak")]
    [InlineData("progress.json.bak.tmp")]
    public void A_backup_that_cannot_be_made_is_a_warning_and_every_write_still_reaches_the_store(string blocked)
    {
        using var folder = new StoreFolder();
        var path = folder.PathOf("progress.json");
        // Leaves a store file without a backup, since a first write has nothing to copy. The
        // delete below does nothing if the backup is absent.
        Open(path).SetInt("k", 5);
        File.Delete(path + ".bak");
        // A folder where the backup or its temporary must go: the copy cannot be made.
        Directory.CreateDirectory(folder.PathOf(blocked));

        var store = Open(path);
        // This write finds an earlier file and so tries to make a backup, which the folder
        // prevents. The rename must follow all the same.
        store.SetInt("k", 7);
        store.SetInt("Mode", 1);

        // A failed backup does not count as unsaved data: the store file itself is up to date.
        Assert.False(store.HasUnsavedChanges);
        var reopened = Open(path);
        Assert.Equal(7, reopened.GetInt("k"));
        Assert.Equal(1, reopened.GetInt("Mode"));
        // In both cases the warning must name the .bak path, even when it is the temporary beside
        // it that is blocked.
        Assert.Contains(folder.Warnings, w => w.Contains("backup") && w.Contains(folder.PathOf(blocked == "progress.json.bak" ? blocked : "progress.json.bak")));
        Assert.DoesNotContain(folder.Files(), f => f.Contains(".tmp"));
    }

    /// <summary>
    /// The first value selects what Make creates; the second is the wording that the refusal must
    /// contain.
    /// </summary>
    public static TheoryData<string, string> SpecialFiles => new()
    {
        { "character device", "a character device" },
        { "fifo", "a FIFO" },
        { "directory", "a directory" },
        { "socket", "a socket" },
    };

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public void A_store_name_held_by_a_device_fifo_folder_or_socket_is_refused_and_left_as_it_was(string kind, string described)
    {
        using var folder = new StoreFolder();
        var path = folder.PathOf("progress.json");
        // For the socket case this keeps it bound until the test ends; for the other kinds there
        // is nothing to release.
        using var socket = Make(kind, path);
        var before = FileKinds.Of(path);
        var beforeFiles = Entries(folder.Dir);

        // Run apart so a store that opens the FIFO fails the test instead of hanging it.
        var open = Task.Run(() => Open(path));
        Assert.True(Finishes(open), "opening the store blocked");
        // The task wraps what Open threw in an AggregateException, so the refusal is its inner
        // exception. If Open had succeeded, Exception would be null and this would fail.
        var refused = Assert.IsType<StoreRefusedException>(open.Exception?.InnerException);
        Assert.Contains(path, refused.Message);
        Assert.Contains(described, refused.Message);

        // Settings are loaded from the same occupied path, because they have to refuse such a file
        // just as the progress store does.
        var settings = Task.Run(() => DesktopSettings.Load(path, DiskFileSystem.Instance, () => DateTime.UtcNow));
        Assert.True(Finishes(settings), "loading the settings blocked");
        Assert.IsType<StoreRefusedException>(settings.Exception?.InnerException);

        // Nothing moved aside, replaced or made beside it.
        Assert.Equal(before, FileKinds.Of(path));
        // Entries lists folders and special nodes too, so a stray backup, temporary or moved file
        // of any kind would show.
        Assert.Equal(beforeFiles, Entries(folder.Dir));
    }

    [Fact]
    public async Task A_backup_that_is_a_fifo_is_neither_read_nor_replaced()
    {
        using var folder = new StoreFolder();
        var path = folder.PathOf("progress.json");
        using var _ = Make("fifo", path + ".bak");

        var open = Task.Run(() =>
        {
            var store = Open(path);
            // The first write needs no backup. The second one does, and so meets the FIFO; it must
            // skip the copy and still save the 2.
            store.SetInt("k", 1);
            store.SetInt("k", 2);
            return Open(path).GetInt("k");
        });
        // WhenAny turns a hang into a failed assertion. The await below it then brings out any
        // exception from inside the task.
        Assert.True(await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(10))) == open, "the store blocked on its backup");
        Assert.Equal(2, await open);
        Assert.Equal(FileKind.Fifo, FileKinds.Of(path + ".bak"));
        Assert.Contains(folder.Warnings, w => w.Contains(path + ".bak") && w.Contains("FIFO"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_linked_store_is_read_and_written_through_to_its_target_and_stays_a_link(bool targetExists)
    {
        using var folder = new StoreFolder();
        Directory.CreateDirectory(folder.PathOf("real"));
        var target = folder.PathOf("real/progress.json");
        // Without this the link points at nothing. The store must then read as empty, and the
        // first write must create the target.
        if (targetExists) Open(target).SetInt("k", 5);
        var link = folder.PathOf("progress.json");
        // The target is relative, so it is resolved from the folder of the link and not from the
        // current directory.
        File.CreateSymbolicLink(link, "real/progress.json");

        var store = Open(link);
        Assert.Equal(targetExists ? 5 : 0, store.GetInt("k"));
        store.SetInt("k", 7);
        // The second write is needed when the target was missing, since the first one then has no
        // earlier file to back up.
        store.SetInt("k", 8);

        // Renaming a new file onto the link's own path would have replaced the link with an
        // ordinary file.
        Assert.Equal(FileKind.Link, FileKinds.Of(link));
        Assert.Equal(8, Open(target).GetInt("k"));
        Assert.Equal(8, Open(link).GetInt("k"));
        // The backup sits beside the file it copies.
        Assert.True(File.Exists(target + ".bak"));
        Assert.False(File.Exists(link + ".bak"));
    }

    [Fact]
    public void A_full_disk_under_both_the_store_and_the_log_loses_nothing_in_memory_and_leaves_no_temporary()
    {
        using var folder = new StoreFolder();
        var path = folder.PathOf("progress.json");
        var fs = new FaultyFileSystem { PowerCut = false };
        var store = ProgressStore.Open(path, fs, () => DateTime.UtcNow);
        store.SetInt("k", 1);
        var logFile = new RefusingStream();
        // Attached after the first write, so the log stream is still working and the refusal
        // begins only when Full is set.
        folder.Log.OpenStream(logFile);

        logFile.Full = true;
        fs.FailAt = WriteStep.Flush;
        // The store write fails at its flush, and the warning about it cannot be written to the
        // log either. That warning is the one line counted as dropped at the end.
        store.SetInt("k", 2);

        Assert.Equal(2, store.GetInt("k"));
        Assert.True(store.HasUnsavedChanges);
        // The temporary is gone, and there is no backup: the first write had nothing to copy and
        // this one failed before reaching that step.
        Assert.Equal(new[] { "progress.json" }, folder.Files());

        logFile.Full = false;
        store.SetInt("k", 3);
        Log.Info("space again");
        Assert.Equal(3, Open(path).GetInt("k"));
        var text = logFile.Text();
        // The loss is reported once with its count when the log can write again, and not once more
        // for each later line.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(text, "line\\(s\\) dropped"));
        Assert.Contains("[Warning] log: 1 line(s) dropped", text);
    }

    [Fact]
    public async Task A_log_file_name_held_by_a_fifo_is_not_opened_and_the_log_goes_on()
    {
        using var folder = new StoreFolder();
        var path = folder.PathOf("compline.log");
        using var _ = Make("fifo", path);
        // OpenFile must come back without an exception. It warns and leaves the FIFO alone, and
        // the line logged below shows that logging still works.
        var open = Task.Run(() => folder.Log.OpenFile(path));
        Assert.True(await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(10))) == open, "opening the log blocked");
        Log.Info("still logging");
        Assert.Contains(folder.Warnings, w => w.Contains(path) && w.Contains("FIFO"));
        Assert.Equal(FileKind.Fifo, FileKinds.Of(path));
    }

    /// <summary>
    /// Tells a blocked task from a finished one. Wait returns false after ten seconds, but throws
    /// if the task failed; a failure counts as finished, and the caller then looks at the
    /// exception.
    /// </summary>
    static bool Finishes(Task t)
    {
        try { return t.Wait(TimeSpan.FromSeconds(10)); }
        catch (AggregateException) { return true; }
    }

    /// <summary>
    /// Sorted because the file system gives no fixed order, and two listings are compared item by
    /// item.
    /// </summary>
    static List<string> Entries(string dir) => Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList()!;

    // Makes a node of the kind at path; the socket (when one is made) is closed on dispose.
    internal static IDisposable Make(string kind, string path)
    {
        switch (kind)
        {
            // Making a device node normally needs root rights. Where they are missing, mknod fails
            // and the test fails in Run with the tool's message.
            case "character device": Run("mknod", path, "c", "1", "3"); break;
            case "fifo": Run("mkfifo", path); break;
            case "directory": Directory.CreateDirectory(path); break;
            case "socket":
                var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                // Binding is what creates the socket's node at the path; nothing has to listen on
                // it.
                s.Bind(new UnixDomainSocketEndPoint(path));
                return s;
            default: throw new ArgumentException(kind);
        }
        return new Nothing();
    }

    /// <summary>
    /// Lets callers write using for every kind, although only the socket has something to close.
    /// </summary>
    sealed class Nothing : IDisposable { public void Dispose() { } }

    static void Run(string tool, params string[] args)
    {
        // Arguments are passed as a list without a shell, so a path with spaces stays one
        // argument.
        using var p = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true })!;
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{tool} failed: {p.StandardError.ReadToEnd()}");
    }
}

/// <summary>A log file on a disk that can be made full: writes fail as ENOSPC does while <see cref="Full"/>.</summary>
internal sealed class RefusingStream : MemoryStream
{
    public bool Full { get; set; }

    /// <summary>
    /// The array and span overloads both check first, so whichever one the log uses, a refused
    /// write leaves no partial bytes behind.
    /// </summary>
    public override void Write(byte[] buffer, int offset, int count)
    {
        if (Full) throw new IOException("No space left on device");
        base.Write(buffer, offset, count);
    }

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        if (Full) throw new IOException("No space left on device");
        base.Write(buffer);
    }

    /// <summary>
    /// Refuses as well, so a writer that buffers and only flushes later still sees the full disk.
    /// There is no base call because flushing a MemoryStream does nothing.
    /// </summary>
    public override void Flush()
    {
        if (Full) throw new IOException("No space left on device");
    }

    /// <summary>
    /// ToArray copies everything written regardless of the stream's position.
    /// </summary>
    public string Text() => System.Text.Encoding.UTF8.GetString(ToArray());
}
