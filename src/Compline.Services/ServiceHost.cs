// The per-runtime state of the stand-in platform services (ads, consent, rate dialog).
// Their callbacks and timers run on unscaled time and are delivered on the main thread in
// the frame's update phase (after Update, routines and delayed calls), in the order they
// fell due. Their banners and modal dialogs are drawn into the runtime's 2D layer after
// the UI (high Order). Pointer input for the modals is taken by ServiceInputGate, which
// runs before anything else reads input. Nothing here talks to the network.
using System.Collections.Concurrent;
using System.Numerics;
using Compline.Engine;

namespace Compline.Services;

internal sealed class ServiceHost : IEngineSystem
{
    struct Pending
    {
        public double Due;
        public long Seq;
        public Action Call;
    }

    readonly Runtime _rt;
    readonly List<Pending> _pending = new();
    readonly List<Pending> _due = new();
    readonly ConcurrentQueue<Action> _executor = new();
    readonly List<ServiceModal> _modals = new();
    long _seq;
    CursorLockMode _savedLock;
    bool _savedVisible;

    public int Order => SystemOrder.Services;

    public Runtime Runtime => _rt;
    public ServiceInputGate Gate { get; }
    public AdSimulation Ads { get; }
    public ConsentSimulation Consent { get; }

    /// <summary>The services' own random stream (fill rate), seeded from the run's seed so runs repeat without drawing from the game's stream.</summary>
    public GameRandom Random { get; }

    /// <summary>True after the runtime shut down: objects of this host can no longer show or call back.</summary>
    public bool IsShutDown { get; private set; }

    public double Now => _rt.Clock.UnscaledTime;

    public Vector2 ScreenSize => _rt.Input.ScreenSize;

    public ITextMeasurer Text => _rt.Backend.TextMeasurer;

    public event Action<AppState>? AppStateChanged;
    public event Action<RateDialogResult>? RateDialogCompleted;

    ServiceHost(Runtime rt)
    {
        _rt = rt;
        Random = new GameRandom(unchecked(rt.Random.Seed * 31 + 0x5AD5));
        Ads = new AdSimulation(this);
        Consent = new ConsentSimulation(this);
        Gate = new ServiceInputGate(this);
        rt.AddSystem(Gate);
        rt.App.PauseChanged += OnPauseChanged;
    }

    public static ServiceHost Of(Runtime rt) => rt.GetOrAddSystem(static r => new ServiceHost(r));

    public static ServiceHost Current => Of(Runtime.Current);

    // Callbacks ---------------------------------------------------------------------------

    /// <summary>Runs <paramref name="call"/> on the main thread in the update phase of the first frame at least <paramref name="delay"/> unscaled seconds from now (never inside the caller).</summary>
    public void Schedule(double delay, Action call)
    {
        if (IsShutDown) return;
        _pending.Add(new Pending { Due = Now + Math.Max(0, delay), Seq = _seq++, Call = call });
    }

    public void Post(Action call) => Schedule(0, call);

    /// <summary>Queues work from any thread for the next update phase (the main-thread executor).</summary>
    public void Execute(Action action) => _executor.Enqueue(action);

    public int PendingCount => _pending.Count + _executor.Count;

    public void OnUpdated()
    {
        Ads.Tick();
        // Only what is queued now runs; work queued by these calls waits for the next frame.
        for (int n = _executor.Count; n > 0 && _executor.TryDequeue(out var a); n--) Guard(a, "main-thread executor");
        if (_pending.Count == 0) return;
        double now = Now + 1e-9;
        _due.Clear();
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            if (_pending[i].Due > now) continue;
            _due.Add(_pending[i]);
            _pending.RemoveAt(i);
        }
        if (_due.Count == 0) return;
        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq));
        for (int i = 0; i < _due.Count; i++) Guard(_due[i].Call, "service callback");
        _due.Clear();
    }

    static void Guard(Action a, string where)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e, where); }
    }

    // Application state ---------------------------------------------------------------------

    void OnPauseChanged(bool paused)
    {
        var handlers = AppStateChanged;
        if (handlers is null) return;
        var state = paused ? AppState.Background : AppState.Foreground;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<AppState>)d)(state); }
            catch (Exception e) { Log.Exception(e, "app state notice"); }
        }
    }

    public void RaiseRateDialogCompleted(RateDialogResult result)
    {
        var handlers = RateDialogCompleted;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<RateDialogResult>)d)(result); }
            catch (Exception e) { Log.Exception(e, "rate dialog completion"); }
        }
    }

    // Modals ----------------------------------------------------------------------------------

    public ServiceModal? TopModal => _modals.Count == 0 ? null : _modals[^1];

    public IReadOnlyList<ServiceModal> Modals => _modals;

    public bool IsOpen(ServiceModal m) => _modals.Contains(m);

    // A rate prompt that comes while a consent form or an ad is up waits its turn, so two
    // dialogs never stack on a first launch.
    readonly List<ServiceModal> _waiting = new();

    public bool IsWaiting(ServiceModal m) => _waiting.Contains(m);

    public void Open(ServiceModal m)
    {
        if (IsShutDown || _modals.Contains(m)) return;
        if (m is RateDialogModal && _modals.Any(x => x is not AdInspectorModal))
        {
            if (!_waiting.Contains(m)) _waiting.Add(m);
            return;
        }
        // The pointer must reach the dialog: a locked cursor is freed while one is up and locked again after.
        if (_modals.Count == 0)
        {
            _savedLock = _rt.Input.CursorLock;
            _savedVisible = _rt.Input.CursorVisible;
            _rt.Input.CursorLock = CursorLockMode.None;
            _rt.Input.CursorVisible = true;
        }
        _modals.Add(m);
        m.OpenedAt = Now;
    }

    public void Close(ServiceModal m)
    {
        if (_waiting.Remove(m)) return;
        if (!_modals.Remove(m)) return;
        if (_modals.Count == 0)
        {
            _rt.Input.CursorLock = _savedLock;
            _rt.Input.CursorVisible = _savedVisible;
        }
        if (_waiting.Count > 0 && !_modals.Any(x => x is not AdInspectorModal))
        {
            var next = _waiting[0];
            _waiting.RemoveAt(0);
            Open(next);
        }
    }

    public void ToggleInspector()
    {
        var open = _modals.OfType<AdInspectorModal>().FirstOrDefault();
        if (open is not null) open.Dismiss();
        else Open(new AdInspectorModal(this, null));
    }

    // Drawing ---------------------------------------------------------------------------------

    public void OnPreRender()
    {
        var d = _rt.Overlay;
        var screen = ScreenSize;
        Ads.DrawBanners(d, screen);
        for (int i = 0; i < _modals.Count; i++) _modals[i].Draw(d, screen, Now);
    }

    public void OnShutdown()
    {
        IsShutDown = true;
        _rt.App.PauseChanged -= OnPauseChanged;
        _pending.Clear();
        _executor.Clear();
        _modals.Clear();
        _waiting.Clear();
        AppStateChanged = null;
        RateDialogCompleted = null;
    }
}
