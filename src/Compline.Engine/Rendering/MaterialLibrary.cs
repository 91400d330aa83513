// Materials by name, so a scene writes `material: wood #9a7050 tile=2` instead of a block of
// settings. A name is a list of words, in any order:
//   a texture name      wood, plaster, stone, ... or a content texture ("textures/NAME.png")
//   #RRGGBB[AA]         the colour (white by default); an alpha below FF makes it see-through
//   emit#RRGGBB         glow of that colour
//   tile=N or tile=NxM  texture repeats across the surface
//   gloss=F             0..1, a tighter highlight
//   unlit | transparent | additive | double-sided
// The same name always gives the same shared material, so renderers that use it batch together.
using System.Globalization;
using System.Numerics;

namespace Compline.Engine;

public static class MaterialLibrary
{
    /// <summary>Builds the material a name describes; null with the reason when a word is not understood.</summary>
    public static Material? Parse(string description, out string? error)
    {
        error = null;
        var m = new Material(description.Trim());
        foreach (var word in description.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            var w = word.ToLowerInvariant();
            if (w.StartsWith('#'))
            {
                if (!Color.TryParseHex(w, out var c)) { error = $"'{word}' is not a colour (#RRGGBB or #RRGGBBAA)"; return null; }
                m.color = c;
            }
            else if (w.StartsWith("emit#"))
            {
                if (!Color.TryParseHex(w[4..], out var c)) { error = $"'{word}' is not a glow colour (emit#RRGGBB)"; return null; }
                m.emissionColor = c;
            }
            else if (w.StartsWith("tile="))
            {
                var xy = w[5..].Split('x');
                if (xy.Length is < 1 or > 2 || !TryNum(xy[0], out var tx) || !TryNum(xy[^1], out var ty) || tx <= 0 || ty <= 0)
                { error = $"'{word}' is not a tiling (tile=2 or tile=2x3)"; return null; }
                m.mainTextureScale = new Vector2(tx, ty);
            }
            else if (w.StartsWith("gloss="))
            {
                if (!TryNum(w[6..], out var g) || g < 0 || g > 1) { error = $"'{word}' is not a gloss between 0 and 1"; return null; }
                m.smoothness = g;
            }
            else if (w == "unlit") m.unlit = true;
            else if (w == "transparent") m.renderMode = MaterialRenderMode.Transparent;
            else if (w == "additive") m.renderMode = MaterialRenderMode.Additive;
            else if (w is "double-sided" or "doublesided") m.doubleSided = true;
            else
            {
                var tex = Assets.Get<Texture2D>(word);
                if (tex is null) { error = $"'{word}' is neither a texture nor a material word (colour #RRGGBB, emit#RRGGBB, tile=N, gloss=F, unlit, transparent, additive, double-sided)"; return null; }
                if (m.mainTexture is not null) { error = $"two textures: '{m.mainTexture.name}' and '{word}'"; return null; }
                m.mainTexture = tex;
            }
        }
        return m;
    }

    static bool TryNum(string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}
