// The shipped TrueType fonts (DejaVu Sans regular, bold, oblique and bold oblique, in
// content/fonts; italics fall back to the upright faces when their files are missing), rasterised
// at the pixel sizes asked for, so text is crisp at every size: sizes are rounded to whole
// pixels up to 32, then to steps of 2, 4 and 8 as they grow, and each size is made once.
// Without the font files the built-in raylib font is used and the missing file is logged.
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Compline.Raylib;

internal sealed unsafe class FontSet : IDisposable
{
    public const string RegularFile = "DejaVuSans.ttf", BoldFile = "DejaVuSans-Bold.ttf",
        ItalicFile = "DejaVuSans-Oblique.ttf", BoldItalicFile = "DejaVuSans-BoldOblique.ttf";

    readonly string? _regular, _bold, _italic, _boldItalic;
    readonly Dictionary<int, Font> _fonts = new();
    readonly int[] _codepoints;
    readonly Font _fallback;

    public FontSet(string? fontDir)
    {
        _regular = Existing(fontDir, RegularFile);
        _bold = Existing(fontDir, BoldFile) ?? _regular;
        _italic = Existing(fontDir, ItalicFile) ?? _regular;
        _boldItalic = Existing(fontDir, BoldItalicFile) ?? _bold;
        _fallback = GetFontDefault();
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 256; c++) cps.Add(c);
        cps.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x25B6, 0x25C0, 0x2715, 0x2713 });
        _codepoints = cps.ToArray();
        if (_regular is null) Compline.Engine.Log.Error($"Font {Path.Combine(fontDir ?? "content/fonts", RegularFile)}: file not found; text uses the built-in bitmap font");
    }

    static string? Existing(string? dir, string file)
    {
        if (dir is null) return null;
        var p = Path.Combine(dir, file);
        return File.Exists(p) ? p : null;
    }

    public static int Bucket(float size)
    {
        int s = Math.Clamp((int)MathF.Round(size), 6, 256);
        if (s <= 32) return s;
        if (s <= 64) return (s + 1) / 2 * 2;
        if (s <= 128) return (s + 2) / 4 * 4;
        return (s + 4) / 8 * 8;
    }

    /// <summary>The font to draw `size`-pixel text with (its BaseSize is near `size`).</summary>
    public Font Get(float size, bool bold, bool italic = false)
    {
        if (_regular is null) return _fallback;
        int b = Bucket(size);
        int key = b | (bold ? 0x1000 : 0) | (italic ? 0x2000 : 0);
        if (_fonts.TryGetValue(key, out var f)) return f;
        var file = italic ? (bold ? _boldItalic! : _italic!) : bold ? _bold! : _regular;
        f = LoadFontEx(file, b, _codepoints, _codepoints.Length);
        if (!IsFontValid(f)) { Compline.Engine.Log.Error($"Font {file}: could not be loaded at {b} px"); f = _fallback; }
        else SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        _fonts[key] = f;
        return f;
    }

    public void Dispose()
    {
        foreach (var f in _fonts.Values) if (f.Texture.Id != _fallback.Texture.Id) UnloadFont(f);
        _fonts.Clear();
    }
}
