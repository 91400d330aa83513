// The lit surface shader (GLSL 330) and its uniform locations. Per pixel: texture x colour,
// lit by the ambient colour and up to MaxLights point, spot and directional lights (smooth
// fade to zero at each light's range, soft spot edges, an optional highlight), plus
// emission, then exponential, squared-exponential or linear fog by distance to the eye.
// Unlit materials skip the lights. A second, depth-only program serves the pass before shading. World space is the engine's; the view matrix carries the
// Z mirror, so nothing here needs to know about handedness.
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Compline.Raylib;

internal sealed class LitShader : IDisposable
{
    public const int MaxLights = 16;

    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        invariant gl_Position;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        #define MAX_LIGHTS 16
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform float unlit;
        uniform float smoothness;
        uniform float twoSided;
        uniform int lightCount;
        uniform vec4 lightPosRange[MAX_LIGHTS];
        uniform vec4 lightDirType[MAX_LIGHTS];
        uniform vec3 lightColor[MAX_LIGHTS];
        uniform vec2 lightSpot[MAX_LIGHTS];
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 rgb = base.rgb;
            if (unlit < 0.5)
            {
                vec3 n = normalize(fragNormal);
                vec3 toEye = normalize(viewPos - fragPosition);
                // A two-sided surface seen from behind is lit on the side that is seen.
                if (twoSided > 0.5 && dot(n, toEye) < 0.0) n = -n;
                vec3 diffuse = ambient;
                vec3 highlight = vec3(0.0);
                float shininess = 8.0 + smoothness * 120.0;
                for (int i = 0; i < lightCount; i++)
                {
                    float type = lightDirType[i].w;
                    vec3 l;
                    float att = 1.0;
                    if (type > 0.5 && type < 1.5)
                    {
                        l = -lightDirType[i].xyz;
                    }
                    else
                    {
                        vec3 d = lightPosRange[i].xyz - fragPosition;
                        float d2 = dot(d, d);
                        float r2 = d2 / (lightPosRange[i].w * lightPosRange[i].w);
                        if (r2 >= 1.0) continue;
                        l = d * inversesqrt(max(d2, 1e-8));
                        att = 1.0 - r2;
                        att = att * att;
                        if (type < 0.5) att *= smoothstep(lightSpot[i].x, lightSpot[i].y, dot(-l, lightDirType[i].xyz));
                    }
                    float ndl = max(dot(n, l), 0.0);
                    diffuse += lightColor[i] * (ndl * att);
                    if (smoothness > 0.0 && ndl > 0.0)
                        highlight += lightColor[i] * (att * smoothness * pow(max(dot(n, normalize(l + toEye)), 0.0), shininess));
                }
                rgb = base.rgb * diffuse + highlight;
            }
            rgb += emission;
            if (fogColor.a > 0.5)
            {
                float dist = length(viewPos - fragPosition);
                float f;
                if (fogColor.a < 1.5) f = (fogParams.z - dist) / max(fogParams.z - fogParams.y, 1e-4);
                else if (fogColor.a < 2.5) f = exp(-fogParams.x * dist);
                else { float k = fogParams.x * dist; f = exp(-k * k); }
                rgb = mix(fogColor.rgb, rgb, clamp(f, 0.0, 1.0));
            }
            finalColor = vec4(rgb, base.a);
        }
        """;

    // Depth only, for the pass before shading; positions are computed exactly as in the lit
    // shader (invariant), so the shaded pass meets the same depths.
    const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        invariant gl_Position;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    public Shader Shader { get; }
    public Shader DepthOnly { get; }
    public readonly int Emission, Unlit, Smoothness, TwoSided, UvTransform, LightCount, LightPosRange, LightDirType, LightColor, LightSpot, Ambient, ViewPos, FogColor, FogParams;

    // The per-draw values last sent, so unchanged ones are not sent again.
    Vector3 _emission = new(float.NaN);
    float _unlit = float.NaN, _smooth = float.NaN, _twoSided = float.NaN;
    Vector4 _uv = new(float.NaN);

    public LitShader()
    {
        Shader = LoadShaderFromMemory(Vertex, Fragment);
        DepthOnly = LoadShaderFromMemory(DepthVertex, DepthFragment);
        if (!IsShaderValid(Shader) || !IsShaderValid(DepthOnly)) throw new InvalidOperationException("the lit shader did not compile (OpenGL 3.3 is needed); see the raylib log above");
        Emission = Loc("emission"); Unlit = Loc("unlit"); Smoothness = Loc("smoothness"); TwoSided = Loc("twoSided"); UvTransform = Loc("uvTransform");
        LightCount = Loc("lightCount"); LightPosRange = Loc("lightPosRange"); LightDirType = Loc("lightDirType");
        LightColor = Loc("lightColor"); LightSpot = Loc("lightSpot"); Ambient = Loc("ambient"); ViewPos = Loc("viewPos");
        FogColor = Loc("fogColor"); FogParams = Loc("fogParams");
    }

    int Loc(string name) => GetShaderLocation(Shader, name);

    /// <summary>Sends a material's per-draw values where they differ from the last draw.</summary>
    public void SetSurface(Vector3 emission, bool unlit, float smoothness, bool twoSided, Vector4 uvTransform)
    {
        float ts = twoSided ? 1f : 0f;
        if (ts != _twoSided) { _twoSided = ts; SetShaderValue(Shader, TwoSided, ts, ShaderUniformDataType.Float); }
        if (emission != _emission) { _emission = emission; SetShaderValue(Shader, Emission, emission, ShaderUniformDataType.Vec3); }
        float u = unlit ? 1f : 0f;
        if (u != _unlit) { _unlit = u; SetShaderValue(Shader, Unlit, u, ShaderUniformDataType.Float); }
        if (smoothness != _smooth) { _smooth = smoothness; SetShaderValue(Shader, Smoothness, smoothness, ShaderUniformDataType.Float); }
        if (uvTransform != _uv) { _uv = uvTransform; SetShaderValue(Shader, UvTransform, uvTransform, ShaderUniformDataType.Vec4); }
    }

    public void Dispose() { UnloadShader(Shader); UnloadShader(DepthOnly); }
}
