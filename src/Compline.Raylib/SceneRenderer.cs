// Draws the 3D view of a frame with the active camera: clears to its background, sets the
// camera's matrices (engine space, Z mirrored in the view), the lights and the fog, then
// draws the opaque things (static batches and unbatched meshes) nearest first, so hidden
// pixels mostly fail the depth test before they are shaded; with DepthPrePass, twice: once
// for depth only, then shaded where they are seen. Each draw is lit by the lights that
// reach its bounds. After them everything blended (transparent meshes, sprites, 3D text,
// particles) goes from far to near with depth writes off. Anything outside the view
// frustum or the camera's culling mask is skipped, and so is a single mesh too small to
// cover a pixel where it stands (a bead, a tooth across a room): each is a draw call.
// A frame allocates nothing: lists and arrays are kept and reused.
using System.Numerics;
using Compline.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineLight = Compline.Engine.Light;
using RlMaterial = Raylib_cs.Material;

namespace Compline.Raylib;

internal sealed unsafe partial class SceneRenderer : IDisposable
{
    readonly LitShader _lit;
    RlMaterial _mat, _depthMat;
    readonly GpuMeshes _meshes = new();
    readonly GpuTextures _textures;
    readonly FontSet _fonts;

    readonly Vector4[] _posRange = new Vector4[LitShader.MaxLights];
    readonly Vector3[] _dir = new Vector3[LitShader.MaxLights];
    readonly Vector3[] _lightColor = new Vector3[LitShader.MaxLights];
    readonly Vector2[] _spot = new Vector2[LitShader.MaxLights];
    Frustum _frustum;

    Vector3 _eye, _camRight, _camUp, _camForward;
    int _mask;

    public FrameCounts Counts;

    /// <summary>Opaque things go through a depth-only pass before the shaded one.</summary>
    public bool DepthPrePass { get; init; }

    // Screen pixels across one unit at unit distance (0: orthographic, no size cull).
    float _pixelsPerUnit;

    /// <summary>A single mesh whose bounding sphere spans fewer pixels than this across is not drawn.</summary>
    public const float MinPixels = 1.5f;

    public SceneRenderer(GpuTextures textures, FontSet fonts)
    {
        _textures = textures;
        _fonts = fonts;
        _lit = new LitShader();
        _mat = LoadMaterialDefault();
        _mat.Shader = _lit.Unlit.Shader;
        _mat.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.White;
        _depthMat = LoadMaterialDefault();
        _depthMat.Shader = _lit.DepthOnly;
    }

    public int MeshUploads => _meshes.Uploads;

    /// <summary>A frame whose 3D view is hidden under the 2D layer: nothing drawn, nothing counted.</summary>
    public void DrawCovered()
    {
        Counts = default;
        ClearBackground(Convert.ToRaylib(RenderDefaults.Background));
    }

    public void Draw(Runtime rt, int width, int height)
    {
        Counts = default;
        var reg = RenderRegistry.Of(rt);
        // A new runtime brings new batches; the old ones' GPU meshes are swept below.
        _meshes.BeginFrame();
        var cam = reg.ActiveCamera;
        var bg = cam is null || cam.clearFlags == CameraClearFlags.Nothing ? RenderDefaults.Background : cam.backgroundColor;
        ClearBackground(Convert.ToRaylib(bg.WithAlpha(1f)));
        if (cam is null) { reg.Batches.Update(reg.MeshRenderers); SyncBatches(reg); _meshes.Sweep(); return; }

        float aspect = width / (float)Math.Max(1, height);
        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix(aspect);
        _frustum = Frustum.FromViewProjection(view * proj);
        _pixelsPerUnit = proj.M44 == 0f ? proj.M22 * height * 0.5f : 0f;
        var ct = cam.transform;
        _eye = ct.position; _camRight = ct.right; _camUp = ct.up; _camForward = ct.forward;
        _mask = cam.cullingMask.value;

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Convert.ToRaylib(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(Convert.ToRaylib(view));
        Rlgl.EnableDepthTest();

        BeginWorldFrame();
        SetFrameUniforms(reg);
        reg.Batches.Update(reg.MeshRenderers);

        Rlgl.DisableColorBlend();
        _cull = Cull.Unknown;
        SetCull(Cull.Back);
        DrawOpaque(reg);
        Rlgl.EnableColorBlend();
        DrawTransparent(reg);

        Rlgl.DrawRenderBatchActive();
        RestoreDefaults();
        Rlgl.EnableDepthMask();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        _meshes.Sweep();
    }

    readonly LightPicker _lights = new();
    readonly int[] _chosen = new int[LitShader.MaxLights];

    void SetFrameUniforms(RenderRegistry reg)
    {
        var s = reg.Settings;
        int mode = !s.fog ? 0 : s.fogMode switch { FogMode.Linear => 1, FogMode.Exponential => 2, _ => 3 };
        var (terms, linear) = LitShader.FogTerms(mode, s.fogDensity, s.fogStartDistance, s.fogEndDistance);
        var fogColor = new Vector4(s.fogColor.r, s.fogColor.g, s.fogColor.b, linear);
        _ambient = Convert.Rgb(s.ambientLight);
        _fogColor = fogColor;
        _fogTerms = terms;
        _lights.Gather(reg, _eye, _frustum);
    }

    Vector3 _ambient;
    Vector4 _fogColor, _fogTerms;

    /// <summary>The program for a surface and a draw's bounds, with the frame's values; a lit one is chosen by the lights that reach the bounds, which `_chosen` then holds.</summary>
    LitProgram ProgramFor(bool unlit, float smoothness, in Bounds b, ReadOnlySpan<Bounds> parts, out int lightCount)
    {
        LitProgram program;
        if (unlit) { program = _lit.Unlit; lightCount = 0; }
        else
        {
            lightCount = _lights.Pick(b, parts, _chosen, out int pointStart, out int spotStart);
            if (lightCount > Counts.Lights) Counts.Lights = lightCount;
            program = _lit.Lit(smoothness > 0f, pointStart, spotStart - pointStart, lightCount - spotStart);
        }
        if (program.FrameStamp != _worldStamp)
        {
            program.FrameStamp = _worldStamp;
            program.SetFrame(_ambient, _eye, _fogColor, _fogTerms);
        }
        return program;
    }

    /// <summary>Gives a lit program the draw's lights (the first `count` of `_chosen`), when they differ from what it has.</summary>
    void SendLights(LitProgram program, int count)
    {
        if (!program.Lit) return;
        var chosen = _chosen.AsSpan(0, count);
        if (program.Has(chosen)) return;
        for (int k = 0; k < count; k++)
        {
            int i = chosen[k];
            _posRange[k] = _lights.PositionInvRangeSq[i];
            _dir[k] = _lights.Direction[i];
            _lightColor[k] = _lights.Radiance[i];
            _spot[k] = _lights.SpotCosines[i];
        }
        program.SetLights(chosen, _posRange, _dir, _lightColor, _spot);
    }

    bool Visible(in Bounds b)
    {
        if (_frustum.Intersects(b)) return true;
        Counts.Culled++;
        return false;
    }

    /// <summary>Whether bounds seen from the eye span under MinPixels on screen (never for one the eye is in).</summary>
    bool TooSmall(in Bounds b)
    {
        if (_pixelsPerUnit <= 0f) return false;
        float radius = b.extents.Length();
        float d = Vector3.Distance(_eye, b.center);
        if (d <= radius || 2f * radius * _pixelsPerUnit >= MinPixels * d) return false;
        Counts.Culled++;
        return true;
    }

    bool InMask(Component c) => (_mask & (1 << (c.gameObject.layer & 31))) != 0;

    public void Dispose()
    {
        _meshes.Dispose();
        _lit.Dispose();
    }
}
