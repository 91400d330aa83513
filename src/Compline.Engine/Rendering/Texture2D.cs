// A texture as CPU pixels (RGBA8, row 0 at the top). The game has no art files, so most
// textures are generated in code; a backend uploads them on first use and again when
// Version changes.
namespace Compline.Engine;

public sealed class Texture2D : ISharedAsset
{
    public string name { get; }
    public int width { get; }
    public int height { get; }
    public byte[] Pixels { get; }
    public int Version { get; private set; }

    /// <summary>Sampling: false for pixel-art looks, true for smooth.</summary>
    public bool Smooth { get; set; } = true;
    public bool Repeat { get; set; } = true;

    public Texture2D(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        this.name = name; this.width = width; this.height = height;
        Pixels = new byte[width * height * 4];
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= width || (uint)y >= height) return;
        int i = (y * width + x) * 4;
        Pixels[i] = ToByte(c.r); Pixels[i + 1] = ToByte(c.g); Pixels[i + 2] = ToByte(c.b); Pixels[i + 3] = ToByte(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1); y = Math.Clamp(y, 0, height - 1);
        int i = (y * width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    /// <summary>Marks the pixels changed so the backend uploads them again.</summary>
    public void Apply() => Version++;

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
