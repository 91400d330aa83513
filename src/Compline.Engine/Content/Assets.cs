// The registry of content assets by type and name. Asset kinds register themselves (a
// loader for their content folder, or assets made in code); scene files refer to assets by
// name and the loader resolves them here. The registry is the process's, shared by every
// run in it (tests side by side), so each call holds one lock; assets are content, the same
// for every run, and no run changes them (see ISharedAsset).
namespace Compline.Engine;

public static class Assets
{
    static readonly Dictionary<(Type, string), object> s_assets = new();
    static readonly Dictionary<Type, Func<string, object?>> s_resolvers = new();
    // Assets being made in the background, by type: first the list of names (known once the content is read), then each name's own task.
    static readonly Dictionary<Type, Task<IReadOnlyList<(string Name, Task<object?> Making)>>> s_batches = new();
    static readonly Dictionary<(Type, string), Task<object?>> s_pending = new();
    static readonly object s_gate = new();

    /// <summary>Registers an asset made in code or loaded from content.</summary>
    public static void Add<T>(string name, T asset) where T : class { lock (s_gate) s_assets[(typeof(T), name)] = asset; }

    /// <summary>A fallback that makes an asset of type T from its name on first request (procedural textures, synthesised sounds).</summary>
    public static void AddResolver<T>(Func<string, T?> resolve) where T : class { lock (s_gate) s_resolvers[typeof(T)] = n => resolve(n); }

    /// <summary>
    /// Assets of type T that are being made in the background (pure work: no engine state touched there). A request for one of
    /// them waits for it instead of asking the resolver; a name made as null falls back to the resolver as usual. Called and
    /// read on the main thread only.
    /// </summary>
    public static void AddPending<T>(Task<IReadOnlyList<(string Name, Task<T?> Making)>> batch) where T : class
    {
        var made = batch.ContinueWith(
            static b => (IReadOnlyList<(string, Task<object?>)>)b.Result.Select(m => (m.Name, m.Making.ContinueWith(static x => (object?)x.Result, TaskScheduler.Default))).ToArray(),
            TaskScheduler.Default);
        lock (s_gate) s_batches[typeof(T)] = made;
    }

    public static bool TryGet(Type t, string name, out object? asset)
    {
        lock (s_gate) return TryGetLocked(t, name, out asset);
    }

    static bool TryGetLocked(Type t, string name, out object? asset)
    {
        if (s_assets.TryGetValue((t, name), out var a)) { asset = a; return true; }
        foreach (var ((type, n), v) in s_assets)
            if (n == name && t.IsAssignableFrom(type)) { asset = v; return true; }
        if (TakePending(t, name) is { } early)
        {
            s_assets[(t, name)] = early;
            asset = early;
            return true;
        }
        if (s_resolvers.TryGetValue(t, out var r) && r(name) is { } made)
        {
            s_assets[(t, name)] = made;
            asset = made;
            return true;
        }
        asset = null;
        return false;
    }

    static object? TakePending(Type t, string name)
    {
        if (s_batches.Remove(t, out var batch))
        {
            // A failed background batch leaves every name to its resolver, as if nothing had been made ahead.
            try { foreach (var (n, making) in batch.GetAwaiter().GetResult()) s_pending.TryAdd((t, n), making); }
            catch (Exception) { }
        }
        if (!s_pending.Remove((t, name), out var task)) return null;
        try { return task.GetAwaiter().GetResult(); }
        catch (Exception) { return null; }
    }

    public static T? Get<T>(string name) where T : class => TryGet(typeof(T), name, out var a) ? (T?)a : null;

    public static IEnumerable<string> Names<T>()
    {
        lock (s_gate) return s_assets.Keys.Where(k => typeof(T).IsAssignableFrom(k.Item1)).Select(k => k.Item2).ToArray();
    }

    public static bool IsAssetType(Type t) => typeof(ISharedAsset).IsAssignableFrom(t);
}
