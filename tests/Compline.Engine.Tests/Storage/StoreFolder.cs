// A fresh temporary folder for one test, with the log swapped for a silent one whose
// warnings the test can read; both are put back on dispose.
using Compline.Engine;

namespace Compline.Engine.Tests.Storage;

public sealed class StoreFolder : IDisposable
{
    readonly LogSink _previousLog;

    public string Dir { get; }
    public LogSink Log { get; } = new() { WriteToConsole = false };

    public StoreFolder()
    {
        Dir = Path.Combine(Path.GetTempPath(), "compline-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        _previousLog = Engine.Log.Sink;
        Engine.Log.Sink = Log;
    }

    public string PathOf(string name) => Path.Combine(Dir, name);

    public List<string> Warnings => Log.RecentLines().Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();

    /// <summary>The folder's file names, sorted.</summary>
    public List<string> Files() => Directory.GetFiles(Dir).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToList()!;

    public void Dispose()
    {
        Engine.Log.Sink = _previousLog;
        try { Directory.Delete(Dir, recursive: true); }
        catch (IOException) { }
    }
}
