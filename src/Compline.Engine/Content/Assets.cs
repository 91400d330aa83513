// The registry of content assets by type and name. Asset kinds register themselves (a
// loader for their content folder, or assets made in code); scene files refer to assets by
// name and the loader resolves them here.
namespace Compline.Engine;

public static class Assets
{
    static readonly Dictionary<(Type, string), object> s_assets = new();
    static readonly Dictionary<Type, Func<string, object?>> s_resolvers = new();

    /// <summary>Registers an asset made in code or loaded from content.</summary>
    public static void Add<T>(string name, T asset) where T : class => s_assets[(typeof(T), name)] = asset;

    /// <summary>A fallback that makes an asset of type T from its name on first request (procedural textures, synthesised sounds).</summary>
    public static void AddResolver<T>(Func<string, T?> resolve) where T : class => s_resolvers[typeof(T)] = n => resolve(n);

    public static bool TryGet(Type t, string name, out object? asset)
    {
        if (s_assets.TryGetValue((t, name), out var a)) { asset = a; return true; }
        foreach (var ((type, n), v) in s_assets)
            if (n == name && t.IsAssignableFrom(type)) { asset = v; return true; }
        if (s_resolvers.TryGetValue(t, out var r) && r(name) is { } made)
        {
            s_assets[(t, name)] = made;
            asset = made;
            return true;
        }
        asset = null;
        return false;
    }

    public static T? Get<T>(string name) where T : class => TryGet(typeof(T), name, out var a) ? (T?)a : null;

    public static IEnumerable<string> Names<T>() => s_assets.Keys.Where(k => typeof(T).IsAssignableFrom(k.Item1)).Select(k => k.Item2);

    public static bool IsAssetType(Type t) => typeof(ISharedAsset).IsAssignableFrom(t);
}
