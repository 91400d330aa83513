// Banner sizes. On the desktop one SDK unit is one screen pixel.
using System.Numerics;
using Compline.Engine;

namespace Compline.Services;

public sealed class AdSize
{
    /// <summary>As a width: the full width of the screen.</summary>
    public const int FullWidth = -1;

    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize MediumRectangle = new(300, 250);
    public static readonly AdSize IABBanner = new(468, 60);
    public static readonly AdSize Leaderboard = new(728, 90);
    public static readonly AdSize SmartBanner = new(FullWidth, 0, AdSizeType.SmartBanner);

    public int Width { get; }
    public int Height { get; }
    public AdSizeType AdType { get; }

    public AdSize(int width, int height) : this(width, height, AdSizeType.Standard)
    {
        if (width <= 0 && width != FullWidth) throw new ArgumentOutOfRangeException(nameof(width), "a banner width is positive pixels or FullWidth");
        if (height <= 0) throw new ArgumentOutOfRangeException(nameof(height), "a banner height is positive pixels");
    }

    AdSize(int width, int height, AdSizeType type) { Width = width; Height = height; AdType = type; }

    /// <summary>An anchored adaptive banner for the given width (FullWidth for the screen's).</summary>
    public static AdSize GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(int width)
    {
        if (width <= 0 && width != FullWidth) throw new ArgumentOutOfRangeException(nameof(width), "a banner width is positive pixels or FullWidth");
        return new AdSize(width, 0, AdSizeType.AnchoredAdaptive);
    }

    /// <summary>The size in pixels on a screen of the given size.</summary>
    public Vector2 PixelSize(Vector2 screen)
    {
        float w = Width == FullWidth ? screen.X : Width;
        float h = AdType switch
        {
            AdSizeType.SmartBanner => screen.Y <= 400 ? 32 : screen.Y <= 720 ? 50 : 90,
            AdSizeType.AnchoredAdaptive => Math.Clamp(MathF.Round(w * 50f / 320f), 50f, 90f),
            _ => Height,
        };
        return new Vector2(w, h);
    }

    public override string ToString() => AdType switch
    {
        AdSizeType.SmartBanner => "SmartBanner",
        AdSizeType.AnchoredAdaptive => Width == FullWidth ? "Adaptive(full width)" : $"Adaptive({Width})",
        _ => $"{Width}x{Height}",
    };
}
