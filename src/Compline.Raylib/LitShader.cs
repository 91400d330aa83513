// The surface shaders (GLSL 330). Per pixel: texture x colour, lit by the ambient colour and
// up to MaxLights directional, point and spot lights (smooth fade to zero at each light's
// range, soft spot edges), plus emission, then linear, exponential or squared-exponential
// fog by distance to the eye. World space is the engine's; the view matrix carries the Z
// mirror, so nothing here needs to know about handedness.
//
// The software rasteriser runs every side of a branch for every pixel, so nothing is left
// to a branch: there is one program for unlit surfaces (no lights), and lit ones for matte
// and for glossy surfaces (the highlight); lights come sorted by kind, each kind in its own
// loop; fog is one formula whose terms the frame sets (FogTerms). A depth-only program
// serves the pass before shading.
//
// A lit program is compiled for a number of lights of each kind (on first use, then kept):
// with loop bounds known to the compiler the loops unroll and every light's uniforms are
// read at a fixed place, where loops bounded by a uniform make the rasteriser fetch them
// lane by lane and test the bound each turn, which cost as much as the lighting itself.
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

    // LIT and GLOSS are defined (or not) before this text, and with LIT the light counts
    // N_DIR, N_POINT, N_SPOT. lightPosRange: position and 1 / range^2; the lights come
    // directional first, then point, then spot.
    // fogTerms: f = mix(exp2(z * dist + w * dist^2), x + y * dist, fogColor.a).
    const string Fragment = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec4 fogTerms;
        #ifdef LIT
        #define MAX_LIGHTS 16
        uniform float twoSided;
        uniform vec4 lightPosRange[MAX_LIGHTS];
        uniform vec3 lightDir[MAX_LIGHTS];
        uniform vec3 lightColor[MAX_LIGHTS];
        uniform vec2 lightSpot[MAX_LIGHTS];
        uniform vec3 ambient;
        #ifdef GLOSS
        uniform float smoothness;
        #endif
        #endif
        out vec4 finalColor;

        #ifdef LIT
        vec3 diffuse;
        #ifdef GLOSS
        vec3 highlight;
        float shininess;
        #endif

        void addLight(int i, vec3 n, vec3 toEye, vec3 l, float att)
        {
            float ndl = max(dot(n, l), 0.0);
            diffuse += lightColor[i] * (ndl * att);
        #ifdef GLOSS
            if (ndl > 0.0)
                highlight += lightColor[i] * (att * smoothness * pow(max(dot(n, normalize(l + toEye)), 0.0), shininess));
        #endif
        }
        #endif

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 eyeVec = viewPos - fragPosition;
            float dist = length(eyeVec);
            vec3 rgb = base.rgb;
        #ifdef LIT
            vec3 n = normalize(fragNormal);
            vec3 toEye = eyeVec / max(dist, 1e-8);
            // A two-sided surface seen from behind is lit on the side that is seen.
            if (twoSided > 0.5 && dot(n, toEye) < 0.0) n = -n;
            diffuse = ambient;
        #ifdef GLOSS
            highlight = vec3(0.0);
            shininess = 8.0 + smoothness * 120.0;
        #endif
            for (int i = 0; i < N_DIR; i++)
                addLight(i, n, toEye, -lightDir[i], 1.0);
            for (int i = N_DIR; i < N_DIR + N_POINT; i++)
            {
                vec3 d = lightPosRange[i].xyz - fragPosition;
                float d2 = dot(d, d);
                float att = max(1.0 - d2 * lightPosRange[i].w, 0.0);
                addLight(i, n, toEye, d * inversesqrt(max(d2, 1e-8)), att * att);
            }
            for (int i = N_DIR + N_POINT; i < N_DIR + N_POINT + N_SPOT; i++)
            {
                vec3 d = lightPosRange[i].xyz - fragPosition;
                float d2 = dot(d, d);
                float att = max(1.0 - d2 * lightPosRange[i].w, 0.0);
                vec3 l = d * inversesqrt(max(d2, 1e-8));
                addLight(i, n, toEye, l, att * att * smoothstep(lightSpot[i].x, lightSpot[i].y, dot(-l, lightDir[i])));
            }
        #ifdef GLOSS
            rgb = base.rgb * diffuse + highlight;
        #else
            rgb = base.rgb * diffuse;
        #endif
        #endif
            rgb += emission;
            float f = mix(exp2(fogTerms.z * dist + fogTerms.w * dist * dist), fogTerms.x + fogTerms.y * dist, fogColor.a);
            rgb = mix(fogColor.rgb, rgb, clamp(f, 0.0, 1.0));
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

    public LitProgram Unlit { get; }
    public Shader DepthOnly { get; }

    // Lit programs by ProgramKey.
    readonly Dictionary<int, LitProgram> _lit = new();

    public LitShader()
    {
        Unlit = new LitProgram(Vertex, "#version 330\n" + Fragment, lit: false, glossy: false);
        DepthOnly = LoadShaderFromMemory(DepthVertex, DepthFragment);
        if (!IsShaderValid(DepthOnly)) throw new InvalidOperationException("the depth shader did not compile (OpenGL 3.3 is needed); see the raylib log above");
    }

    /// <summary>The lit program for a surface (glossy or matte) and the lights a draw has of each kind; compiled on first use.</summary>
    public LitProgram Lit(bool glossy, int directional, int point, int spot)
    {
        int key = ProgramKey(glossy, directional, point, spot);
        if (_lit.TryGetValue(key, out var program)) return program;
        var defines = $"#version 330\n#define LIT\n{(glossy ? "#define GLOSS\n" : "")}#define N_DIR {directional}\n#define N_POINT {point}\n#define N_SPOT {spot}\n";
        program = new LitProgram(Vertex, defines + Fragment, lit: true, glossy: glossy);
        _lit[key] = program;
        return program;
    }

    /// <summary>Lit programs compiled so far.</summary>
    public int LitPrograms => _lit.Count;

    // Each count is at most MaxLights (5 bits).
    static int ProgramKey(bool glossy, int directional, int point, int spot) => (glossy ? 1 : 0) | directional << 1 | point << 6 | spot << 11;

    /// <summary>
    /// The fog formula's terms for a mode (0 none, 1 linear, 2 exponential, 3 squared):
    /// f = mix(exp2(z d + w d^2), x + y d, weight) at distance d.
    /// </summary>
    public static (Vector4 Terms, float LinearWeight) FogTerms(int mode, float density, float start, float end)
    {
        const float log2e = 1.44269504f;
        switch (mode)
        {
            case 1:
                float span = MathF.Max(end - start, 1e-4f);
                return (new Vector4(end / span, -1f / span, 0f, 0f), 1f);
            case 2: return (new Vector4(0f, 0f, -density * log2e, 0f), 0f);
            case 3: return (new Vector4(0f, 0f, 0f, -density * density * log2e), 0f);
            default: return (new Vector4(1f, 0f, 0f, 0f), 1f);
        }
    }

    public void Dispose()
    {
        Unlit.Dispose();
        foreach (var p in _lit.Values) p.Dispose();
        _lit.Clear();
        UnloadShader(DepthOnly);
    }
}
