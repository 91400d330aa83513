// Surface data a renderer draws with: colour, texture with tiling, emission, lit or unlit,
// blending. Shared materials are assets (by name); a renderer's `material` is its own copy,
// so one object can change colour or fade alone while the others keep the shared look.
using System.Numerics;

namespace Compline.Engine;

public sealed class Material : ISharedAsset
{
    Color _color = Color.white;
    Color _emission = Color.black;
    Texture2D? _texture;
    Vector2 _scale = Vector2.One, _offset;
    MaterialRenderMode _mode;
    bool _unlit, _doubleSided;
    float _smoothness;

    public string name { get; set; }

    /// <summary>Bumped on every change.</summary>
    public int Version { get; private set; }

    public Material(string name = "Material") => this.name = name;

    /// <summary>A copy with the same look (what a renderer's own instance starts from).</summary>
    public Material(Material source)
    {
        name = source.name + " (Instance)";
        _color = source._color; _emission = source._emission; _texture = source._texture;
        _scale = source._scale; _offset = source._offset; _mode = source._mode;
        _unlit = source._unlit; _doubleSided = source._doubleSided; _smoothness = source._smoothness;
    }

    public Color color { get => _color; set { _color = value; Version++; } }
    public Color emissionColor { get => _emission; set { _emission = value; Version++; } }
    public Texture2D? mainTexture { get => _texture; set { _texture = value; Version++; } }
    public Vector2 mainTextureScale { get => _scale; set { _scale = value; Version++; } }
    public Vector2 mainTextureOffset { get => _offset; set { _offset = value; Version++; } }
    public MaterialRenderMode renderMode { get => _mode; set { _mode = value; Version++; } }

    /// <summary>Drawn at its own colour, without lights (fog still applies).</summary>
    public bool unlit { get => _unlit; set { _unlit = value; Version++; } }

    /// <summary>Both sides of each triangle are drawn.</summary>
    public bool doubleSided { get => _doubleSided; set { _doubleSided = value; Version++; } }

    /// <summary>0 is matte; higher values add a tighter highlight.</summary>
    public float smoothness { get => _smoothness; set { _smoothness = Math.Clamp(value, 0f, 1f); Version++; } }

    /// <summary>Blended with what is behind: a transparent or additive mode, or an opaque material whose colour alpha was lowered (a fade).</summary>
    public bool IsTransparent => _mode != MaterialRenderMode.Opaque || _color.a < 0.999f;

    // Property names the game's scripts use.
    public bool HasProperty(string property) => property is "_Color" or "_BaseColor" or "_EmissionColor" or "_MainTex" or "_Glossiness" or "_Smoothness";

    public void SetColor(string property, Color value)
    {
        switch (property)
        {
            case "_Color" or "_BaseColor": color = value; break;
            case "_EmissionColor": emissionColor = value; break;
        }
    }

    public Color GetColor(string property) => property == "_EmissionColor" ? _emission : _color;

    public void SetFloat(string property, float value) { if (property is "_Glossiness" or "_Smoothness") smoothness = value; }
    public float GetFloat(string property) => property is "_Glossiness" or "_Smoothness" ? _smoothness : 0f;

    public void SetTexture(string property, Texture2D? value) { if (property == "_MainTex") mainTexture = value; }
    public Texture2D? GetTexture(string property) => property == "_MainTex" ? _texture : null;

    public override string ToString() => name;
}
