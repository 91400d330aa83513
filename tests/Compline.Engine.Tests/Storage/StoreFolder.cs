// A fresh temporary folder for one test, in a run context of its own whose silent log the
// test can read (tasks the test starts log there too); the context ends on dispose.
using Compline.Engine;

namespace Compline.Engine.Tests.Storage;

public sealed class StoreFolder : IDisposable
{
    readonly RunContext.Scope _scope;

    public string Dir { get; }
    public LogSink Log { get; } = new() { WriteToConsole = false };

    public StoreFolder()
    {
        Dir = Path.Combine(Path.GetTempPath(), "compline-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        _scope = new RunContext { Log = Log }.Enter();
    }

    public string PathOf(string name) => Path.Combine(Dir, name);

    public List<string> Warnings => Log.RecentLines().Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();

    /// <summary>The folder's file names, sorted.</summary>
    public List<string> Files() => Directory.GetFiles(Dir).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToList()!;

    public void Dispose()
    {
        _scope.Dispose();
        try { Directory.Delete(Dir, recursive: true); }
        catch (IOException) { }
    }
}
