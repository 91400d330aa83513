// The state of one run that outlives no run: its log, progress store, desktop settings, best
// times and layer names, plus slots for the game's own per-run values (singletons, build
// settings). The host creates a context and hands it to the runtime; the static fronts
// (Log, PlayerPrefs, DesktopSettings.Current, …) read the current runtime's context, so two
// runtimes in one process (tests side by side) never see each other's state.
//
// Code that runs before any runtime exists (the command line, --validate) and threads that
// no runtime belongs to use the process context, which is also what the game's one runtime
// is given.
namespace Compline.Engine;

public sealed class RunContext
{
    /// <summary>The context of code outside any runtime, and of the game's own run.</summary>
    public static RunContext Process { get; } = new();

    // Follows the code that entered it into tasks it starts (a timed-out read on a worker thread).
    static readonly AsyncLocal<RunContext?> s_entered = new();

    /// <summary>A context entered here, else the current runtime's, else the process context.</summary>
    // An entered context comes first: it is asked for outright, while a thread's current runtime may be one a
    // finished piece of work left behind.
    public static RunContext Current => s_entered.Value ?? Runtime.CurrentOrNull?.Context ?? Process;

    /// <summary>Makes this context current here (and in tasks started from here), for code that runs outside any runtime (a test of the store), until the scope ends.</summary>
    public Scope Enter()
    {
        var previous = s_entered.Value;
        s_entered.Value = this;
        return new Scope(previous);
    }

    public readonly struct Scope : IDisposable
    {
        readonly RunContext? _previous;
        internal Scope(RunContext? previous) => _previous = previous;
        public void Dispose() => s_entered.Value = _previous;
    }

    public LogSink Log { get; set; } = new();
    public ProgressStore Prefs { get; set; } = ProgressStore.InMemory();
    public DesktopSettings Settings { get; set; } = new();
    public BestTimes BestTimes { get; set; } = new();
    /// <summary>Layer names; a new context starts with the process context's (a test host's, with the project's the tests named).</summary>
    public LayerNames Layers { get; set; } = Process is { } p ? p.Layers.Copy() : new();

    readonly Dictionary<object, object?> _slots = new();

    internal bool TryGet(object key, out object? value) { lock (_slots) return _slots.TryGetValue(key, out value); }

    internal void Set(object key, object? value) { lock (_slots) _slots[key] = value; }
}
