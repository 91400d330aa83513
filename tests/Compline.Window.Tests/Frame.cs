// Reading rendered pixels: mean brightness over a region and the spread over the frame.
namespace Compline.Window.Tests;

public sealed class Frame
{
    public byte[] Rgba { get; }
    public int Width { get; }
    public int Height { get; }

    public Frame(byte[] rgba, int width, int height) { Rgba = rgba; Width = width; Height = height; }

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    /// <summary>Mean luminance (0..255) of a rectangle given in fractions of the frame.</summary>
    public double Brightness(double x0, double y0, double x1, double y1)
    {
        int ax = (int)(x0 * Width), ay = (int)(y0 * Height), bx = (int)(x1 * Width), by = (int)(y1 * Height);
        double sum = 0;
        int n = 0;
        for (int y = ay; y < by; y++)
            for (int x = ax; x < bx; x++) { sum += Luma(x, y); n++; }
        return n == 0 ? 0 : sum / n;
    }

    public double Luma(int x, int y)
    {
        var (r, g, b) = Pixel(x, y);
        return 0.299 * r + 0.587 * g + 0.114 * b;
    }

    /// <summary>Standard deviation of luminance over the frame (0 for a uniform picture).</summary>
    public double Spread()
    {
        double sum = 0, sq = 0;
        int n = 0;
        for (int y = 0; y < Height; y += 4)
            for (int x = 0; x < Width; x += 4) { double l = Luma(x, y); sum += l; sq += l * l; n++; }
        double mean = sum / n;
        return Math.Sqrt(Math.Max(0, sq / n - mean * mean));
    }
}
