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
        var errors = new List<string>();
        _ = WarmUpCode();
        _ = Task.Run(NavMesh.WarmUp);
        // The ad layer's build configuration comes first: the ad unit table reads it on first use.
        errors.AddRange(Compline.Game.BuildConfig.Load(Path.Combine(contentRoot, Compline.Game.BuildConfig.RelativePath)));
        var lib = Library(contentRoot, errors);
        lib.RegisterScenes(rt.Scenes);
        errors.AddRange(lib.LoadErrors.Select(e => e.ToString()));
        return errors;
    }

    static ContentLibrary Library(string contentRoot, List<string> errors)
    {
        // Scene files may name the game's components as well as the engine's. Indexed first: the files are then read in
        // the background while the rest registers (the library builds nothing before a scene is loaded).
        var lib = new ContentLibrary(typeof(Compline.Game.BuildConfig).Assembly);
        lib.LoadAll(Shown(contentRoot));
        PrefetchTextures(lib);
        PrefetchSounds();
        // Asset kinds resolve names from scene files (meshes, materials, textures, sprites, sounds).
        RenderAssets.Register(contentRoot);
        AudioAssets.Register(contentRoot);
        // The UI's own disc sprite (joysticks) is made in code; scene files name it "ui/circle".
        _ = UIBuilder.CircleSprite;
        // Clips and controllers before any scene is built: timelines and scenes name them.
        AnimationContent.LoadAll(contentRoot, errors);
        TimelineContent.LoadAll(contentRoot, errors);
        return lib;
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
    // build (the music box). Make them all on worker threads from the start.
    static void PrefetchSounds()
    {
        var made = SoundLibrary.Names.Select(n => (n, Task.Run(() => SoundLibrary.Generate(n)))).ToArray();
        Assets.AddPending(Task.FromResult((IReadOnlyList<(string, Task<AudioClip?>)>)made));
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
