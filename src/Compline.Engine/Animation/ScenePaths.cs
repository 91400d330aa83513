// Finds objects by hierarchy path across the loaded scenes, inactive ones included (an
// animation event or a timeline track may point at an object that is switched off).
namespace Compline.Engine;

internal static class ScenePaths
{
    /// <summary>"Root/Child/Leaf" from the roots of the loaded scenes; a single name is searched through every object.</summary>
    public static GameObject? Find(string path)
    {
        var rt = Runtime.CurrentOrNull;
        if (rt is null || string.IsNullOrEmpty(path)) return null;
        var p = path.TrimStart('/');
        int slash = p.IndexOf('/');
        foreach (var scene in rt.Scenes.LoadedScenes())
        {
            if (slash < 0)
            {
                foreach (var go in scene.AllObjects()) if (go.Name == p && !go.IsDestroyed) return go;
                continue;
            }
            var first = p[..slash];
            foreach (var root in scene.Roots)
            {
                if (root.Name != first || root.IsDestroyed) continue;
                var t = root.transform.Find(p[(slash + 1)..]);
                if (t is not null) return t.gameObject;
            }
        }
        return null;
    }

    /// <summary>A path from <paramref name="from"/>: "/A/B" from the scene roots, "" the object itself, otherwise below it (then anywhere).</summary>
    public static GameObject? Resolve(GameObject from, string path)
    {
        if (path.Length == 0) return from;
        if (path[0] == '/') return Find(path);
        var t = from.transform.Find(path);
        return t is not null ? t.gameObject : Find(path);
    }
}
