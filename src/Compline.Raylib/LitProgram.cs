// One compiled variant of the surface shader (unlit, or matte or glossy for some number of
// lights) with its uniform locations, and the values last sent to it, so unchanged ones are
// not sent again.
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Compline.Raylib;

internal sealed class LitProgram : IDisposable
{
    public readonly Shader Shader;
    public readonly bool Lit, Glossy;

    /// <summary>The renderer's frame count when this program last got the frame's values (SetFrame).</summary>
    public int FrameStamp = int.MinValue;

    /// <summary>Which frame's world matrices the program holds (the renderer's count; int.MinValue for none).</summary>
    public int WorldStamp = int.MinValue;
    readonly int _emission, _smoothness, _twoSided, _uv, _posRange, _dir, _color, _spot, _ambient, _viewPos, _fogColor, _fogTerms;

    Vector3 _lastEmission;
    float _lastSmooth, _lastTwoSided;
    Vector4 _lastUv;

    // The lights last sent, as indices into the frame's candidates; a count of -1 means none yet this frame.
    readonly int[] _sent = new int[LitShader.MaxLights];
    int _sentCount;

    public LitProgram(string vertex, string fragment, bool lit, bool glossy)
    {
        Shader = LoadShaderFromMemory(vertex, fragment);
        if (!IsShaderValid(Shader)) throw new InvalidOperationException("the lit shader did not compile (OpenGL 3.3 is needed); see the raylib log above");
        Lit = lit;
        Glossy = glossy;
        _emission = Loc("emission"); _smoothness = Loc("smoothness"); _twoSided = Loc("twoSided"); _uv = Loc("uvTransform");
        _posRange = Loc("lightPosRange"); _dir = Loc("lightDir"); _color = Loc("lightColor"); _spot = Loc("lightSpot");
        _ambient = Loc("ambient"); _viewPos = Loc("viewPos"); _fogColor = Loc("fogColor"); _fogTerms = Loc("fogTerms");
        Forget();
    }

    int Loc(string name) => GetShaderLocation(Shader, name);

    /// <summary>Forgets what was sent (a new frame brings new light candidates).</summary>
    public void Forget()
    {
        _lastEmission = new Vector3(float.NaN);
        _lastSmooth = _lastTwoSided = float.NaN;
        _lastUv = new Vector4(float.NaN);
        _sentCount = -1;
    }

    public void SetFrame(Vector3 ambient, Vector3 eye, Vector4 fogColor, Vector4 fogTerms)
    {
        if (Lit) SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _viewPos, eye, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec4);
        SetShaderValue(Shader, _fogTerms, fogTerms, ShaderUniformDataType.Vec4);
        _sentCount = -1;
    }

    /// <summary>Sends a material's per-draw values where they differ from the last draw.</summary>
    public void SetSurface(Vector3 emission, float smoothness, bool twoSided, Vector4 uvTransform)
    {
        if (emission != _lastEmission) { _lastEmission = emission; SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec3); }
        if (uvTransform != _lastUv) { _lastUv = uvTransform; SetShaderValue(Shader, _uv, uvTransform, ShaderUniformDataType.Vec4); }
        if (!Lit) return;
        float ts = twoSided ? 1f : 0f;
        if (ts != _lastTwoSided) { _lastTwoSided = ts; SetShaderValue(Shader, _twoSided, ts, ShaderUniformDataType.Float); }
        if (Glossy && smoothness != _lastSmooth) { _lastSmooth = smoothness; SetShaderValue(Shader, _smoothness, smoothness, ShaderUniformDataType.Float); }
    }

    /// <summary>Whether `chosen` (candidate indices, sorted by kind) is what this program has already.</summary>
    public bool Has(ReadOnlySpan<int> chosen) => _sentCount == chosen.Length && chosen.SequenceEqual(_sent.AsSpan(0, chosen.Length));

    /// <summary>Sends lights sorted directional, point, spot, as many of each as the program was compiled for.</summary>
    public void SetLights(ReadOnlySpan<int> chosen, Vector4[] posRange, Vector3[] dir, Vector3[] color, Vector2[] spot)
    {
        chosen.CopyTo(_sent);
        _sentCount = chosen.Length;
        int n = chosen.Length;
        if (n == 0) return;
        SetShaderValueV(Shader, _posRange, posRange.AsSpan(0, n), ShaderUniformDataType.Vec4, n);
        SetShaderValueV(Shader, _dir, dir.AsSpan(0, n), ShaderUniformDataType.Vec3, n);
        SetShaderValueV(Shader, _color, color.AsSpan(0, n), ShaderUniformDataType.Vec3, n);
        SetShaderValueV(Shader, _spot, spot.AsSpan(0, n), ShaderUniformDataType.Vec2, n);
    }

    public void Dispose() => UnloadShader(Shader);
}
