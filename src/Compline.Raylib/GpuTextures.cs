// Engine textures on the GPU: uploaded on first use, again when their pixels change
// (Texture2D.Version), with mipmaps for repeating textures (calmer at a distance and cheaper
// to sample on software renderers), and freed when nothing drew them for a while. Overlay
// images name their texture; the name is looked up in Assets as the frame draws it.
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = Compline.Engine.Texture2D;

namespace Compline.Raylib;

internal sealed unsafe class GpuTextures : IDisposable
{
    sealed class Entry { public Texture2D Gpu; public int Version; public int LastFrame; }

    readonly Dictionary<EngineTexture, Entry> _byTexture = new(ReferenceEqualityComparer.Instance);
    // Names that found no texture, with the frame to look again (content may register it later).
    readonly Dictionary<string, int> _missing = new(StringComparer.Ordinal);
    int _frame;

    const int EvictAfterFrames = 600;

    /// <summary>Counts frames; every 300 frees the textures nothing drew for EvictAfterFrames (a scene's own textures after it ends).</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % 300 != 0) return;
        foreach (var (t, e) in _byTexture)
            if (_frame - e.LastFrame > EvictAfterFrames) { UnloadTexture(e.Gpu); _byTexture.Remove(t); }
    }

    /// <summary>raylib's 1x1 white texture, for surfaces without one.</summary>
    public Texture2D White { get; } = new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public Texture2D Get(EngineTexture? tex)
    {
        if (tex is null) return White;
        if (_byTexture.TryGetValue(tex, out var e))
        {
            if (e.Version != tex.Version) Refresh(tex, e);
            e.LastFrame = _frame;
            return e.Gpu;
        }
        e = new Entry { Gpu = Upload(tex), Version = tex.Version, LastFrame = _frame };
        _byTexture[tex] = e;
        return e.Gpu;
    }

    /// <summary>
    /// The texture registered under that name now (a registered name is one dictionary look-up),
    /// or null when there is none: logged once, and looked for again every 120 frames.
    /// </summary>
    public EngineTexture? Find(string? name)
    {
        if (name is null) return null;
        if (_missing.TryGetValue(name, out int retry) && _frame < retry) return null;
        var t = Compline.Engine.Assets.Get<EngineTexture>(name);
        if (t is null)
        {
            if (!_missing.ContainsKey(name)) Compline.Engine.Log.Warning($"Overlay image '{name}': no texture of that name");
            _missing[name] = _frame + 120;
        }
        else _missing.Remove(name);
        return t;
    }

    static Texture2D Upload(EngineTexture tex)
    {
        Texture2D gpu;
        fixed (byte* p = tex.Pixels)
        {
            var img = new Image { Data = p, Width = tex.width, Height = tex.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = LoadTextureFromImage(img);
        }
        Configure(ref gpu, tex);
        return gpu;
    }

    static void Configure(ref Texture2D gpu, EngineTexture tex)
    {
        bool mips = tex.Repeat && tex.Smooth;
        if (mips) GenTextureMipmaps(ref gpu);
        // With mipmaps, bilinear samples the nearest level: half the texture reads of trilinear.
        SetTextureFilter(gpu, tex.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        SetTextureWrap(gpu, tex.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    static void Refresh(EngineTexture tex, Entry e)
    {
        if (e.Gpu.Width == tex.width && e.Gpu.Height == tex.height)
        {
            fixed (byte* p = tex.Pixels) UpdateTexture(e.Gpu, p);
            if (e.Gpu.Mipmaps > 1) { var g = e.Gpu; GenTextureMipmaps(ref g); e.Gpu = g; }
        }
        else
        {
            UnloadTexture(e.Gpu);
            e.Gpu = Upload(tex);
        }
        e.Version = tex.Version;
    }

    public void Dispose()
    {
        foreach (var e in _byTexture.Values) UnloadTexture(e.Gpu);
        _byTexture.Clear();
        _missing.Clear();
    }
}
