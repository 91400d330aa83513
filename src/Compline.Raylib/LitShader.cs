// The surface shaders (GLSL 330). Per pixel: texture x colour, lit by the ambient colour and
// up to MaxLights directional, point and spot lights (smooth fade to zero at each light's
// range, soft spot edges), plus emission, then linear, exponential or squared-exponential
// fog by distance to the eye. World space is the engine's; the view matrix carries the Z
// mirror, so nothing here needs to know about handedness.
//
// The software rasteriser runs every side of a branch for every pixel, so nothing is left
// to a branch: there is one program for unlit surfaces (no lights), one for matte ones and
// one for glossy ones (the highlight); lights come sorted by kind, each kind in its own loop
// whose bounds are the same for every pixel; fog is one formula whose terms the frame sets
// (FogTerms). A fourth, depth-only program serves the pass before shading.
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

    // LIT and GLOSS are defined (or not) before this text.
    // lightPosRange: position and 1 / range^2; lightSplit: where the point lights start, where
    // the spot lights start, how many lights there are (directional ones come first).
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
        uniform ivec3 lightSplit;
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
            for (int i = 0; i < lightSplit.x; i++)
                addLight(i, n, toEye, -lightDir[i], 1.0);
            for (int i = lightSplit.x; i < lightSplit.y; i++)
            {
                vec3 d = lightPosRange[i].xyz - fragPosition;
                float d2 = dot(d, d);
                float att = max(1.0 - d2 * lightPosRange[i].w, 0.0);
                addLight(i, n, toEye, d * inversesqrt(max(d2, 1e-8)), att * att);
            }
            for (int i = lightSplit.y; i < lightSplit.z; i++)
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
    public LitProgram Matte { get; }
    public LitProgram Glossy { get; }
    public Shader DepthOnly { get; }

    public LitShader()
    {
        Unlit = new LitProgram(Vertex, "#version 330\n" + Fragment, lit: false, glossy: false);
        Matte = new LitProgram(Vertex, "#version 330\n#define LIT\n" + Fragment, lit: true, glossy: false);
        Glossy = new LitProgram(Vertex, "#version 330\n#define LIT\n#define GLOSS\n" + Fragment, lit: true, glossy: true);
        DepthOnly = LoadShaderFromMemory(DepthVertex, DepthFragment);
        if (!IsShaderValid(DepthOnly)) throw new InvalidOperationException("the depth shader did not compile (OpenGL 3.3 is needed); see the raylib log above");
    }

    /// <summary>The program a surface is drawn with.</summary>
    public LitProgram For(bool unlit, float smoothness) => unlit ? Unlit : smoothness > 0f ? Glossy : Matte;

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
        Matte.Dispose();
        Glossy.Dispose();
        UnloadShader(DepthOnly);
    }
}
