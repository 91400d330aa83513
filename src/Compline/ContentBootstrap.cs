// Finds the content folder, registers the game's content with the runtime, and validates
// all of it for --validate.
using System.Reflection;
using Compline.Engine;

namespace Compline;

public static class ContentBootstrap
{
    /// <summary>--content, else the nearest content/ at or above the working directory, else the copy beside the program.</summary>
    public static string? FindContentRoot(string? given)
    {
        if (given is not null) return Directory.Exists(given) ? Path.GetFullPath(given) : null;
        // A checkout's own content/ wins over the copy beside the program, so messages name the files people edit.
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content");
            if (IsContent(c)) return c;
        }
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        return IsContent(beside) ? beside : null;
    }

    static bool IsContent(string dir) => Directory.Exists(Path.Combine(dir, "scenes")) && File.Exists(Path.Combine(dir, "project.yaml"));

    /// <summary>Registers every scene; returns the problems found on the way.</summary>
    public static List<string> Load(string contentRoot, Runtime rt)
    {
        var begun = Begin(contentRoot);
        MakeAheadOfNeed(begun);
        return Finish(begun, rt);
    }

    /// <summary>Content read and indexed, not yet given to a runtime.</summary>
    public sealed class Prepared
    {
        internal ContentLibrary Library = null!;
        internal readonly List<string> Errors = new();
    }

    /// <summary>
    /// Starts reading and indexing the content on worker threads, in the calling code's run context, so a host can open
    /// its window meanwhile; <see cref="Finish"/> hands it to a runtime.
    /// </summary>
    public static Task<Prepared> Begin(string contentRoot)
    {
        var context = RunContext.Current;
        // What the first scene waits for runs on threads of its own, started before the work made ahead of need below
        // fills the pool; the three parts touch nothing of one another.
        // The ad layer's build configuration: the ad unit table reads it on first use.
        var config = Dedicated(context, () => Compline.Game.BuildConfig.Load(Path.Combine(contentRoot, Compline.Game.BuildConfig.RelativePath)));
        var index = Dedicated(context, () => Index(contentRoot, ahead: false));
        var clips = Dedicated(context, () =>
        {
            var errors = new List<string>();
            Clips(contentRoot, errors);
            return errors;
        });
        PrefetchFirstSound();
        return Task.WhenAll(config, index, clips).ContinueWith(_ =>
        {
            var prepared = new Prepared { Library = index.GetAwaiter().GetResult() };
            // In the order they were found when read one after another.
            prepared.Errors.AddRange(config.GetAwaiter().GetResult());
            prepared.Errors.AddRange(clips.GetAwaiter().GetResult());
            return prepared;
        }, TaskScheduler.Default);
    }

    /// <summary>
    /// Starts what is made ahead of need on the pool: every content file's read, the procedural textures, the sounds (but
    /// the first), the code's compilation, the navigation mesh's. A host starts it once its window is open (so it does not
    /// slow the window's opening), or after the first frame when that frame needs none of it (the splash).
    /// </summary>
    public static void MakeAheadOfNeed(Task<Prepared> begun)
    {
        begun.ContinueWith(static t =>
        {
            var lib = t.Result.Library;
            lib.StartReadAhead();
            PrefetchTextures(lib);
        }, CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        PrefetchSounds();
        _ = WarmUpCode();
        _ = Task.Run(NavMesh.WarmUp);
    }

    static Task<T> Dedicated<T>(RunContext context, Func<T> work) => Task.Factory.StartNew(() =>
    {
        using var _ = context.Enter();
        return work();
    }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>Registers the prepared content's scenes with the runtime (waiting for it); returns the problems found on the way.</summary>
    public static List<string> Finish(Task<Prepared> begun, Runtime rt)
    {
        var prepared = begun.GetAwaiter().GetResult();
        var errors = new List<string>(prepared.Errors);
        prepared.Library.RegisterScenes(rt.Scenes);
        errors.AddRange(prepared.Library.LoadErrors.Select(e => e.ToString()));
        return errors;
    }

    static ContentLibrary Library(string contentRoot, List<string> errors)
    {
        var lib = Index(contentRoot, ahead: true);
        Clips(contentRoot, errors);
        return lib;
    }

    static ContentLibrary Index(string contentRoot, bool ahead)
    {
        // Scene files may name the game's components as well as the engine's. Indexed first: the files are then read in
        // the background while the rest registers (the library builds nothing before a scene is loaded).
        var lib = new ContentLibrary(typeof(Compline.Game.BuildConfig).Assembly);
        lib.LoadAll(Shown(contentRoot), readAhead: ahead);
        if (ahead) PrefetchTextures(lib);
        // Asset kinds resolve names from scene files (meshes, materials, textures, sprites, sounds).
        RenderAssets.Register(contentRoot);
        AudioAssets.Register(contentRoot);
        // The UI's own disc sprite (joysticks) is made in code; scene files name it "ui/circle".
        _ = UIBuilder.CircleSprite;
        return lib;
    }

    // Clips and controllers before any scene is built: timelines and scenes name them.
    static void Clips(string contentRoot, List<string> errors)
    {
        AnimationContent.LoadAll(contentRoot, errors);
        TimelineContent.LoadAll(contentRoot, errors);
    }

    // The procedural textures take tens of milliseconds each to paint; paint them on worker threads while the first scene
    // is built, so its materials and sprites find them made: the library's own names at once, then the other forms the
    // content names (sizes, splatter variants) once its files are read.
    static void PrefetchTextures(ContentLibrary lib)
    {
        var started = new Dictionary<string, Task<Texture2D?>>(StringComparer.Ordinal);
        foreach (var name in TextureLibrary.Names) started[name] = Task.Run(() => TextureLibrary.Generate(name));
        var batch = Task.Run(() =>
        {
            foreach (var w in lib.ValueWords())
                if (!started.ContainsKey(w) && TextureLibrary.Makes(w)) started[w] = Task.Run(() => TextureLibrary.Generate(w));
            return (IReadOnlyList<(string, Task<Texture2D?>)>)started.Select(kv => (kv.Key, kv.Value)).ToArray();
        });
        Assets.AddPending(batch);
    }

    // The synthesised sounds take from a few to a hundred milliseconds each; made on first play they stalled the
    // frame that played them (the win chime, the cutscene swell) and made on first sight they lengthened the scene's
    // build (the music box). The front end's music is made first, on a thread of its own: the splash starts it. The
    // rest are made a few at a time once the window is open, so they leave the cores to what the first frame waits for.
    const string FirstSound = "menu_music";
    static readonly object s_soundGate = new();
    static Dictionary<string, TaskCompletionSource<AudioClip?>>? s_sounds;
    // The sounds are the same for every run in the process: each is made once.
    static int s_firstStarted, s_restStarted;

    static Dictionary<string, TaskCompletionSource<AudioClip?>> SoundSlots()
    {
        lock (s_soundGate)
        {
            if (s_sounds is not null) return s_sounds;
            var names = SoundLibrary.Names.ToArray();
            s_sounds = names.ToDictionary(n => n, _ => new TaskCompletionSource<AudioClip?>(TaskCreationOptions.RunContinuationsAsynchronously));
            Assets.AddPending(Task.FromResult((IReadOnlyList<(string, Task<AudioClip?>)>)names.Select(n => (n, s_sounds[n].Task)).ToArray()));
            return s_sounds;
        }
    }

    static void Make(TaskCompletionSource<AudioClip?> slot, string name)
    {
        try { slot.TrySetResult(SoundLibrary.Generate(name)); }
        catch (Exception e) { slot.TrySetException(e); }
    }

    static void PrefetchFirstSound()
    {
        if (Interlocked.Exchange(ref s_firstStarted, 1) != 0) return;
        Task.Factory.StartNew(() =>
        {
            if (SoundSlots().TryGetValue(FirstSound, out var slot)) Make(slot, FirstSound);
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    static void PrefetchSounds()
    {
        var slots = SoundSlots();
        if (Interlocked.Exchange(ref s_restStarted, 1) != 0) return;
        var rest = slots.Where(kv => kv.Key != FirstSound).ToArray();
        Task.Run(() => Parallel.ForEach(rest, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 4) }, kv => Make(kv.Value, kv.Key)));
    }

    /// <summary>
    /// Compiles the engine's, the game's and the scene reader's methods on worker threads, so the first scene's build and
    /// wake-up run code already compiled instead of compiling it as they go. The methods are compiled, never called.
    /// </summary>
    public static Task WarmUpCode()
    {
        var assemblies = new[] { typeof(Runtime).Assembly, typeof(Compline.Game.BuildConfig).Assembly, typeof(YamlDotNet.Core.Parser).Assembly };
        const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        return Task.Run(() =>
        {
            var methods = new List<RuntimeMethodHandle>();
            foreach (var a in assemblies)
            {
                Type?[] types;
                try { types = a.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types; }
                foreach (var t in types)
                {
                    if (t is null || t.ContainsGenericParameters) continue;
                    foreach (var m in t.GetMethods(All))
                        if (!m.IsAbstract && !m.ContainsGenericParameters && m.GetMethodBody() is not null) methods.Add(m.MethodHandle);
                    foreach (var c in t.GetConstructors(All))
                        if (c.GetMethodBody() is not null) methods.Add(c.MethodHandle);
                }
            }
            // Half the cores at most: the files' read and the textures' painting run on the same pool meanwhile.
            var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
            Parallel.ForEach(methods, options, h =>
            {
                // A method the runtime cannot compile ahead (an odd signature) is simply compiled on first call.
                try { System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(h); }
                catch (Exception) { }
            });
        });
    }

    // Messages name files relative to the working directory when the content lies under it.
    static string Shown(string contentRoot)
    {
        var rel = Path.GetRelativePath(Directory.GetCurrentDirectory(), contentRoot);
        return rel.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(rel) ? contentRoot : rel;
    }

    /// <summary>Creates what must exist before the first scene (persistent services when a run starts past the splash).</summary>
    public static void BeforeFirstScene(Runtime rt, string firstScene)
    {
        // The splash scene creates the ad services itself; any other first scene finds them made.
        if (firstScene != GameHost.FirstScene) Compline.Game.PersistentServices.Ensure();
        Compline.Game.UiSounds.Install(rt);
    }

    /// <summary>Every problem of all content, each as file:line:col: message.</summary>
    public static List<string> Validate(string contentRoot) => Validate(contentRoot, out _);

    /// <summary>As <see cref="Validate(string)"/>, with what is worth a look but not wrong (stacked colliders) in <paramref name="warnings"/>.</summary>
    public static List<string> Validate(string contentRoot, out IReadOnlyList<string> warnings)
    {
        var errors = new List<string>();
        errors.AddRange(Compline.Game.BuildConfig.Load(Path.Combine(contentRoot, Compline.Game.BuildConfig.RelativePath)));
        var lib = Library(contentRoot, errors);
        errors.AddRange(lib.Validate());
        warnings = lib.Warnings;
        return errors;
    }

    /// <summary>Validates all content; prints every error as file:line:col: message. Exit code 0 when clean, 1 otherwise.</summary>
    public static int ValidateAll(string contentRoot)
    {
        var errors = Validate(contentRoot, out var warnings);
        foreach (var w in warnings) Console.Error.WriteLine(w);
        foreach (var e in errors) Console.Error.WriteLine(e);
        Console.WriteLine(errors.Count == 0 ? $"content OK: {contentRoot}" : $"{errors.Count} error(s) in {contentRoot}");
        return errors.Count == 0 ? 0 : 1;
    }
}
