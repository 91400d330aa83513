// Procedural textures: the same every run, not flat, and seamless where they repeat.
using Compline.Engine;

namespace Compline.Engine.Tests.Rendering;

/// <summary>
/// Generates textures by name and inspects their pixels: repeatability, variation, seams,
/// transparency, and which names are accepted. A name may end in "@" and a size in pixels. The
/// helpers at the end reduce a texture to one number, Spread for its overall variation and Step for
/// the jump between two lines of pixels, which the tiling test compares with its limits.
/// </summary>
public class TextureLibraryTests
{
    public static IEnumerable<object[]> Tiling() => new[] { "noise", "wood", "plaster", "stone", "grass", "metal", "fabric", "brick", "tiles", "checker" }.Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(Tiling))]
    public void Each_texture_repeats_its_pixels_varies_and_tiles_without_a_seam(string name)
    {
        var a = TextureLibrary.Generate(name + "@64")!;
        var b = TextureLibrary.Generate(name + "@64")!;
        Assert.Equal(a.Pixels, b.Pixels);
        Assert.True(Spread(a) > 0.01, $"{name} is flat");
        // The jump from the last column to the first (and last row to the first) is no bigger than
        // the ordinary steps inside the texture.
        Assert.True(Step(a, 63, 0, true) < 3 * Step(a, 31, 32, true) + 0.03, $"{name} has a seam across");
        // 31 and 32 are neighbours in the middle of 64 pixels. A middle step of 0.02 allows 3 x
        // 0.02 + 0.03 = 0.09 at the edge; the added 0.03 leaves room where the middle is flat.
        Assert.True(Step(a, 63, 0, false) < 3 * Step(a, 31, 32, false) + 0.03, $"{name} has a seam down");
    }

    /// <summary>
    /// A size out of range, trailing characters or an unknown name gives null instead of an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("wood@7")]
    [InlineData("wood@2048")]
    [InlineData("wood@64x")]
    [InlineData("velvet")]
    [InlineData("blood0")]
    public void Names_outside_the_library_make_nothing(string name) => Assert.Null(TextureLibrary.Generate(name));

    /// <summary>
    /// The expected answer comes from Generate itself, so the two methods cannot drift apart on
    /// these names.
    /// </summary>
    [Theory]
    [InlineData("wood")]
    [InlineData("wood@128")]
    [InlineData("blood3@64")]
    [InlineData("wood@7")]
    [InlineData("velvet")]
    [InlineData("blood0")]
    public void Knowing_a_name_agrees_with_making_it(string name)
        => Assert.Equal(TextureLibrary.Generate(name) is not null, TextureLibrary.Makes(name));

    [Fact]
    public void Splatters_are_transparent_around_and_differ_by_variant()
    {
        var one = TextureLibrary.Generate("blood@64")!;
        var two = TextureLibrary.Generate("blood2@64")!;
        // The corner has to be fully clear, while the centre is nearly opaque.
        Assert.Equal(0f, one.GetPixel(0, 0).a);
        Assert.True(one.GetPixel(32, 32).a > 0.9f);
        Assert.NotEqual(one.Pixels, two.Pixels);
        // Without "@" and a size, the width is 256.
        Assert.Equal(256, TextureLibrary.Generate("plaster")!.width);
    }

    /// <summary>
    /// Standard deviation of brightness, ignoring alpha: half black and half white gives sqrt(0.5 -
    /// 0.25) = 0.5, one flat colour gives 0.
    /// </summary>
    static double Spread(Texture2D t)
    {
        double sum = 0, sq = 0;
        int n = t.width * t.height;
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++) { var c = t.GetPixel(x, y); double l = (c.r + c.g + c.b) / 3; sum += l; sq += l * l; }
        // Rounding can take the variance of a flat texture slightly below zero, and the square
        // root would then be NaN.
        return Math.Sqrt(Math.Max(0, sq / n - (sum / n) * (sum / n)));
    }

    // Mean difference between two whole columns (across) or rows.
    static double Step(Texture2D t, int i, int j, bool across)
    {
        double d = 0;
        // The width is used as the length of rows and columns alike, so the texture has to be
        // square.
        for (int k = 0; k < t.width; k++)
        {
            var a = across ? t.GetPixel(i, k) : t.GetPixel(k, i);
            var b = across ? t.GetPixel(j, k) : t.GetPixel(k, j);
            d += (Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b)) / 3;
        }
        return d / t.width;
    }
}
