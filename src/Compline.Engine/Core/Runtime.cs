// The runtime: clocks, scenes, schedulers, input, systems and the frame loop. The order of
// one frame is written once, here, in Frame():
//
//   1. Clear the 2D layer; poll input from the backend, then the input script on top;
//      systems route pointer events (modal service dialogs first, then UI).
//   2. Fixed steps, as many as the scaled time owes (0.02 s each, at most 5 a frame):
//      FixedUpdate of components, then each system's fixed step (physics: world step,
//      trigger and collision notices), then routines waiting for the fixed step.
//   3. Start of newly enabled components; Update; routines waiting for the next frame,
//      for seconds, for a condition or a load resume; delayed calls due now run.
//   4. LateUpdate; systems evaluate animators, legacy animations and timelines.
//   5. Render (the null backend draws nothing).
//   6. End of frame: end-of-frame routines; destroy what was marked; advance asynchronous
//      loads; perform a pending scene switch.
using System.Diagnostics;

namespace Compline.Engine;

public sealed class Runtime
{
    [ThreadStatic] static Runtime? t_current;
    // The runtime made current where a task was started follows it onto the worker that runs it, so work handed off
    // ("run this on the main thread next frame") finds the runtime that handed it off; once that runtime is shut down,
    // a task still running sees none.
    static readonly AsyncLocal<Runtime?> s_flowing = new();
    static Runtime? s_current;
    // Runtimes made current and not yet shut down. A thread of its own that no task of a runtime started sees the
    // process-wide current runtime only while there is just one: with several side by side it could be anyone's,
    // so such a thread sees none.
    static int s_live;

    public static Runtime Current => CurrentOrNull ?? throw new InvalidOperationException("no engine runtime is running");
    // What flowed with the work comes first: a pool thread keeps the runtime an earlier work item made current there
    // (live or long shut down), which need not be this work's.
    public static Runtime? CurrentOrNull =>
        (s_flowing.Value is { _live: true } flowing ? flowing : null)
        ?? (t_current is { _live: true } mine ? mine : null)
        ?? (Volatile.Read(ref s_live) == 1 ? s_current : null);

    /// <summary>This run's log, store, settings, layer names and the game's per-run values.</summary>
    public RunContext Context { get; }

    /// <summary>The content library whose scenes this runtime was given (for run-time prefab copies).</summary>
    public ContentLibrary? Content { get; internal set; }

    public Clock Clock { get; } = new();
    public SceneHost Scenes { get; }
    internal RoutineScheduler Routines { get; }
    internal InvokeScheduler Invokes { get; }
    internal Destroyer Destroyer { get; }
    internal ComponentRegistry Components { get; } = new();
    public InputState Input { get; } = new();
    public GameRandom Random { get; }
    public ApplicationState App { get; } = new();
    public FrameStats Stats { get; } = new();
    public IPlatformBackend Backend { get; private set; }

    /// <summary>The frame's 2D layer (UI, overlays): filled by systems before rendering, drawn by the backend over the 3D view.</summary>
    public DrawList2D Overlay { get; } = new();

    /// <summary>Timed input events fed before the backend's own input each frame.</summary>
    public IInputFeed? InputFeed { get; set; }

    /// <summary>Takes down this run's input, frame by frame, as a replay (null: not recording).</summary>
    public ReplayRecorder? Recorder { get; set; }

    /// <summary>A recorded run being played: its input replaces the device's and the feed's. The
    /// backend is still polled (into a scratch state) so a window presents frames and notices closing.</summary>
    public Replay? Replaying { get; set; }

    readonly InputState _deviceWhileReplaying = new();

    readonly List<IEngineSystem> _systems = new();
    IEngineSystem[] _systemsSorted = Array.Empty<IEngineSystem>();
    readonly Stopwatch _sw = new();

    public bool QuitRequested { get; private set; }
    public int ExitCode { get; private set; }

    /// <param name="context">The run's state; a fresh one when null (the game's host passes <see cref="RunContext.Process"/>).</param>
    public Runtime(IPlatformBackend? backend = null, int seed = 0, RunContext? context = null)
    {
        Context = context ?? new RunContext();
        Scenes = new SceneHost(this);
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Destroyer = new Destroyer(this);
        Random = new GameRandom(seed);
        Backend = backend ?? new NullBackend();
        App.FocusChanged += f => Input.Recorder?.Focus(f);
    }

    /// <summary>Makes this runtime the one the static fronts (Time, Input, SceneManager…) talk to.</summary>
    public Runtime MakeCurrent()
    {
        if (!_live) { _live = true; Interlocked.Increment(ref s_live); }
        s_current = this;
        t_current = this;
        s_flowing.Value = this;
        return this;
    }

    bool _live;

    public void AttachBackend(IPlatformBackend backend) => Backend = backend;

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    public T GetOrAddSystem<T>(Func<Runtime, T> create) where T : class, IEngineSystem
    {
        var s = GetSystem<T>();
        if (s is not null) return s;
        s = create(this);
        AddSystem(s);
        return s;
    }

    public void AddSystem(IEngineSystem s)
    {
        _systems.Add(s);
        _systemsSorted = _systems.OrderBy(x => x.Order).ToArray();
    }

    public IReadOnlyList<IEngineSystem> Systems => _systemsSorted;

    public void RequestQuit(int exitCode = 0)
    {
        QuitRequested = true;
        ExitCode = exitCode;
    }

    internal void NotifySceneActivated(Scene s)
    {
        foreach (var sys in _systemsSorted) Guarded(sys, "OnSceneActivated", () => sys.OnSceneActivated(s));
    }

    /// <summary>Runs one frame of <paramref name="rawDelta"/> seconds in the documented order.</summary>
    public void Frame(float rawDelta)
    {
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        Clock.BeginFrame(rawDelta);
        // The 2D layer is rebuilt every frame by whoever draws into it.
        Overlay.Clear();

        // 1. input
        Input.BeginFrame(Clock.UnscaledTime);
        if (Replaying is { } replay)
        {
            var device = _deviceWhileReplaying;
            device.CursorLock = Input.CursorLock;
            device.CursorVisible = Input.CursorVisible;
            device.ScreenSize = Input.ScreenSize;
            device.BeginFrame(Clock.UnscaledTime);
            Backend.PollInput(device);
            device.EndPoll();
            replay.Apply(this);
        }
        else
        {
            if (Recorder is { } rec)
            {
                rec.BeginFrame(rawDelta, Clock.UnscaledTime, App, Input);
                Input.Recorder = rec;
            }
            Backend.PollInput(Input);
            // Scripted input goes on top of the device's, so a script holds its keys and pointer whatever the device says.
            InputFeed?.Apply(this);
        }
        Input.EndPoll();
        Input.Recorder = null;
        var systems = _systemsSorted;
        RunPhase(systems, Phase.Input);

        // 2. fixed steps
        double physicsTicks = 0;
        Components.RunPendingStarts();
        int steps = Clock.TakeFixedSteps();
        for (int k = 0; k < steps; k++)
        {
            Clock.InFixedStep = true;
            Components.RunFixedUpdate();
            long ps = Stopwatch.GetTimestamp();
            RunPhase(systems, Phase.FixedStep);
            physicsTicks += Stopwatch.GetTimestamp() - ps;
            Clock.AdvanceFixed();
            Routines.ResumeFixed();
            Clock.InFixedStep = false;
            Components.RunPendingStarts();
        }
        long tu0 = Stopwatch.GetTimestamp();

        // 3. update
        Components.RunPendingStarts();
        Components.RunUpdate();
        Routines.ResumeFrame();
        Invokes.Run();
        RunPhase(systems, Phase.Updated);

        // 4. late update and evaluation
        Components.RunLateUpdate();
        RunPhase(systems, Phase.LateUpdate);
        RunPhase(systems, Phase.PreRender);
        long tu1 = Stopwatch.GetTimestamp();

        // 5. render
        Backend.Render(this);
        if (Backend.QuitRequested) RequestQuit();

        // 6. end of frame (the update figure leaves out input polling: a window presents the last frame there)
        Routines.ResumeEndOfFrame();
        Destroyer.Flush();
        Scenes.Tick();
        Scenes.PerformPendingSwitch();

        long t1 = Stopwatch.GetTimestamp();
        Stats.Record(
            ms(t1 - t0),
            ms(tu1 - tu0),
            ms((long)physicsTicks),
            GC.GetAllocatedBytesForCurrentThread() - alloc0);

        static double ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>Shuts the runtime down: the loaded scenes' objects are disabled and destroyed.</summary>
    public void Shutdown()
    {
        Scenes.UnloadAll();
        foreach (var s in _systemsSorted) Guarded(s, "OnShutdown", s.OnShutdown);
        Routines.Clear();
        Invokes.Clear();
        Destroyer.Clear();
        if (_live) { _live = false; Interlocked.Decrement(ref s_live); }
        if (ReferenceEquals(s_current, this)) s_current = null;
        if (ReferenceEquals(t_current, this)) t_current = null;
        if (ReferenceEquals(s_flowing.Value, this)) s_flowing.Value = null;
    }

    enum Phase { Input, FixedStep, Updated, LateUpdate, PreRender }

    static readonly string[] PhaseHooks = { "OnInput", "OnFixedStep", "OnUpdated", "OnLateUpdate", "OnPreRender" };

    // A system hook that throws is logged with the system and the hook (and counted in the report's exceptions);
    // the phase goes on with the next system and the frame with the next phase, as for a component's callback.
    void RunPhase(IEngineSystem[] systems, Phase phase)
    {
        for (int i = 0; i < systems.Length; i++)
        {
            var s = systems[i];
            try
            {
                switch (phase)
                {
                    case Phase.Input: s.OnInput(); break;
                    case Phase.FixedStep: s.OnFixedStep(Clock.FixedStep); break;
                    case Phase.Updated: s.OnUpdated(); break;
                    case Phase.LateUpdate: s.OnLateUpdate(); break;
                    case Phase.PreRender: s.OnPreRender(); break;
                }
            }
            catch (Exception e) { Log.Exception(e, $"{s.GetType().Name}.{PhaseHooks[(int)phase]}"); }
        }
    }

    static void Guarded(IEngineSystem s, string step, Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e, $"{s.GetType().Name}.{step}"); }
    }
}
