// When the game dies of an exception, writes "crash-<UTC time>.txt" beside the log: the
// exception, the version, the machine (system, runtime, renderer) and the log's last lines.
// "last-crash.txt" beside it names the newest report, so the next launch can tell the player
// where it is (and then forgets it). Writing a report never throws: a crash while crashing
// must not hide the first one.
using System.Runtime.InteropServices;
using System.Text;
using Compline.Engine;

namespace Compline;

public static class CrashReport
{
    public const string MarkerName = "last-crash.txt";
    const int LogLines = 200;

    /// <summary>Folder the report goes to: the log's folder once the host knows it.</summary>
    public static string Folder { get; set; } = Path.GetDirectoryName(StoragePaths.DefaultProgressPath())!;

    /// <summary>Describes the renderer; set by the host once a backend exists.</summary>
    public static Func<string> Renderer { get; set; } = () => "none yet (the crash came before the backend started)";

    /// <summary>Reports exceptions that escape any thread.</summary>
    public static void InstallHandler()
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex && ReportOnce(ex) is { } path)
                Console.Error.WriteLine($"compline: the game crashed: {ex.Message}{Environment.NewLine}A crash report was written to {path}");
        };
    }

    /// <summary>Writes this run's report into <see cref="Folder"/>, once: a second crash (a worker's, or the main thread's after it) returns the first report's path.</summary>
    public static string? ReportOnce(Exception e)
    {
        lock (Gate)
        {
            if (_written) return _path;
            _written = true;
            return _path = Write(e, Folder);
        }
    }
    static readonly object Gate = new();
    static bool _written;
    static string? _path;

    /// <summary>Writes a report into <paramref name="folder"/> and names it in the marker; null when it could not be written.</summary>
    public static string? Write(Exception e, string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(Path.GetFullPath(folder), $"crash-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}.txt");
            File.WriteAllText(path, Compose(e), new UTF8Encoding(false));
            File.WriteAllText(Path.Combine(folder, MarkerName), path + "\n");
            return path;
        }
        catch (Exception)
        {
            return null;
        }
    }

    static string Compose(Exception e)
    {
        var sb = new StringBuilder();
        sb.AppendLine($"{AppVersion.Display} crashed at {DateTime.UtcNow:yyyy-MM-dd HH:mm:ss} UTC");
        sb.AppendLine();
        sb.AppendLine($"system:   {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})");
        sb.AppendLine($"runtime:  .NET {Environment.Version} ({RuntimeInformation.RuntimeIdentifier})");
        string renderer;
        try { renderer = Renderer(); } catch (Exception r) { renderer = $"unknown ({r.Message})"; }
        sb.AppendLine($"renderer: {renderer}");
        sb.AppendLine($"command:  {string.Join(' ', Environment.GetCommandLineArgs().Skip(1))}");
        sb.AppendLine();
        sb.AppendLine("exception:");
        sb.AppendLine(e.ToString());
        sb.AppendLine();
        sb.AppendLine($"the log's last lines:");
        try
        {
            var lines = Log.Sink.RecentLines();
            foreach (var l in lines.Skip(Math.Max(0, lines.Count - LogLines)))
                sb.AppendLine(l.Count > 1 ? $"[{LogSink.LevelName(l.Level)}] {l.Text} (x{l.Count})" : $"[{LogSink.LevelName(l.Level)}] {l.Text}");
        }
        catch (Exception) { sb.AppendLine("(the log could not be read)"); }
        return sb.ToString();
    }

    /// <summary>At start: when the previous run left a report, says where (log, console) and keeps it for the front end to show.</summary>
    public static void NoticeOnLaunch(string folder)
    {
        if (TakePrevious(folder) is not { } path) return;
        AppVersion.PreviousCrashReport = path;
        Log.Warning($"The last run crashed; its report is at {path}");
        Console.Error.WriteLine($"compline: the last run crashed; its report is at {path}");
    }

    /// <summary>The report the previous run left in <paramref name="folder"/>, or null; forgets it so it is told once.</summary>
    public static string? TakePrevious(string folder)
    {
        var marker = Path.Combine(folder, MarkerName);
        try
        {
            if (!File.Exists(marker)) return null;
            var path = File.ReadAllText(marker).Trim();
            File.Delete(marker);
            // Only a report of ours, in this folder: the marker is a plain file anyone could edit.
            if (Path.GetDirectoryName(Path.GetFullPath(path)) != Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar)) return null;
            return File.Exists(path) ? path : null;
        }
        catch (Exception)
        {
            return null;
        }
    }
}
