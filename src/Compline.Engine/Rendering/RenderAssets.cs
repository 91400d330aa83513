// Registers the rendering asset kinds with Assets, so scene files can name them:
//   Texture2D  the procedural library (TextureLibrary), else content textures/NAME.png
//   Material   a material description (MaterialLibrary), e.g. "plaster #d8d0c0"
//   Mesh       a primitive ("box", "sphere", ...), else content meshes/NAME.obj
//   Sprite     the whole of a texture of that name (icons, blood overlays, trail arrows)
// A content file that cannot be read is logged with its path and problem, and the name
// resolves to nothing (the scene loader then reports the reference).
namespace Compline.Engine;

public static class RenderAssets
{
    public static void Register(string? contentRoot)
    {
        Assets.AddResolver(name => TextureLibrary.Generate(name) ?? LoadTexture(contentRoot, name));
        Assets.AddResolver(name =>
        {
            var m = MaterialLibrary.Parse(name, out var error);
            if (m is null) Log.Error($"Material '{name}': {error}");
            return m;
        });
        Assets.AddResolver(name => MeshPrimitives.TryParse(name, out var p) ? MeshPrimitives.Get(p) : LoadMesh(contentRoot, name));
        Assets.AddResolver(name => Assets.Get<Texture2D>(name) is { } t ? new Sprite(name, t) : null);
    }

    static string? ContentFile(string? root, string folder, string name, string ext)
    {
        if (root is null || name.Length == 0 || name.Contains("..") || Path.IsPathRooted(name)) return null;
        var path = Path.Combine(root, folder, name.EndsWith(ext, StringComparison.OrdinalIgnoreCase) ? name : name + ext);
        return File.Exists(path) ? path : null;
    }

    static Texture2D? LoadTexture(string? root, string name)
    {
        var path = ContentFile(root, "textures", name, ".png");
        if (path is null) return null;
        try { return PngCodec.Decode(FileKinds.ReadAllBytes(path), name); }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Texture {path}: {e.Message}");
            return null;
        }
    }

    static Mesh? LoadMesh(string? root, string name)
    {
        var path = ContentFile(root, "meshes", name, ".obj");
        if (path is null) return null;
        try { return ObjMeshReader.Read(FileKinds.ReadAllText(path), path); }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Mesh {path}: {e.Message}");
            return null;
        }
    }
}
