// Draws the 3D view of a frame with the active camera: clears to its background, sets the
// camera's matrices (engine space, Z mirrored in the view), the lights and the fog, then
// draws the opaque things (static batches and unbatched meshes) nearest first, twice: once
// for depth only, then shaded where they are seen, so every pixel is lit once however many
// walls stand behind it (the lit shader is what costs on a software renderer). Each draw is
// lit by the lights that reach its bounds. After them everything blended (transparent
// meshes, sprites, 3D text, particles) goes from far to near with depth writes off.
// Anything outside the view frustum or the camera's culling mask is skipped.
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
    readonly Vector4[] _dirType = new Vector4[LitShader.MaxLights];
    readonly Vector3[] _lightColor = new Vector3[LitShader.MaxLights];
    readonly Vector2[] _spot = new Vector2[LitShader.MaxLights];
    readonly Vector4[] _planes = new Vector4[6];

    Vector3 _eye, _camRight, _camUp, _camForward;
    int _mask;

    public FrameCounts Counts;

    public SceneRenderer(GpuTextures textures, FontSet fonts)
    {
        _textures = textures;
        _fonts = fonts;
        _lit = new LitShader();
        _mat = LoadMaterialDefault();
        _mat.Shader = _lit.Shader;
        _mat.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.White;
        _depthMat = LoadMaterialDefault();
        _depthMat.Shader = _lit.DepthOnly;
    }

    public int MeshUploads => _meshes.Uploads;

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
        ExtractPlanes(view * proj);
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

    // Lights near the view this frame; each draw gets those of them that reach its bounds.
    const int MaxCandidates = 32;
    readonly EngineLight[] _candidates = new EngineLight[MaxCandidates];
    readonly Vector4[] _candPosRange = new Vector4[MaxCandidates];
    readonly Vector4[] _candDirType = new Vector4[MaxCandidates];
    readonly Vector3[] _candColor = new Vector3[MaxCandidates];
    readonly Vector2[] _candSpot = new Vector2[MaxCandidates];
    int _candidateCount;
    readonly int[] _chosen = new int[LitShader.MaxLights], _sent = new int[LitShader.MaxLights];
    int _sentCount = -1;

    void SetFrameUniforms(RenderRegistry reg)
    {
        var sh = _lit.Shader;
        var s = reg.Settings;
        SetShaderValue(sh, _lit.Ambient, Convert.Rgb(s.ambientLight), ShaderUniformDataType.Vec3);
        SetShaderValue(sh, _lit.ViewPos, _eye, ShaderUniformDataType.Vec3);
        float mode = !s.fog ? 0f : s.fogMode switch { FogMode.Linear => 1f, FogMode.Exponential => 2f, _ => 3f };
        SetShaderValue(sh, _lit.FogColor, new Vector4(s.fogColor.r, s.fogColor.g, s.fogColor.b, mode), ShaderUniformDataType.Vec4);
        SetShaderValue(sh, _lit.FogParams, new Vector3(s.fogDensity, s.fogStartDistance, s.fogEndDistance), ShaderUniformDataType.Vec3);

        int n = reg.SelectLights(_eye, _candidates);
        for (int i = 0; i < n; i++)
        {
            var l = _candidates[i];
            var t = l.transform;
            _candPosRange[i] = new Vector4(t.position, MathF.Max(1e-3f, l.range));
            _candDirType[i] = new Vector4(t.forward, (float)l.type);
            _candColor[i] = Convert.Rgb(l.color) * MathF.Max(0f, l.intensity);
            float outer = MathF.Cos(Math.Clamp(l.spotAngle, 1f, 179f) * 0.5f * Mathf.Deg2Rad);
            float inner = MathF.Cos(Math.Clamp(MathF.Min(l.innerSpotAngle, l.spotAngle - 0.5f), 0f, 179f) * 0.5f * Mathf.Deg2Rad);
            _candSpot[i] = new Vector2(outer, MathF.Max(inner, outer + 1e-3f));
            _candidates[i] = null!;
        }
        _candidateCount = n;
        _sentCount = -1;
    }

    /// <summary>Sends the lights that reach a draw's bounds (directional ones always), nearest first, when they differ from the last draw's.</summary>
    void UseLightsFor(in Bounds b)
    {
        int count = 0;
        var lo = b.min;
        var hi = b.max;
        for (int i = 0; i < _candidateCount && count < LitShader.MaxLights; i++)
        {
            var pr = _candPosRange[i];
            if (_candDirType[i].W != (float)LightType.Directional)
            {
                var p = new Vector3(pr.X, pr.Y, pr.Z);
                var closest = Vector3.Clamp(p, lo, hi);
                if (Vector3.DistanceSquared(p, closest) >= pr.W * pr.W) continue;
            }
            _chosen[count++] = i;
        }
        if (count == _sentCount && _chosen.AsSpan(0, count).SequenceEqual(_sent.AsSpan(0, count))) return;
        for (int k = 0; k < count; k++)
        {
            int i = _chosen[k];
            _sent[k] = i;
            _posRange[k] = _candPosRange[i];
            _dirType[k] = _candDirType[i];
            _lightColor[k] = _candColor[i];
            _spot[k] = _candSpot[i];
        }
        _sentCount = count;
        var sh = _lit.Shader;
        SetShaderValue(sh, _lit.LightCount, count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            SetShaderValueV(sh, _lit.LightPosRange, _posRange.AsSpan(0, count), ShaderUniformDataType.Vec4, count);
            SetShaderValueV(sh, _lit.LightDirType, _dirType.AsSpan(0, count), ShaderUniformDataType.Vec4, count);
            SetShaderValueV(sh, _lit.LightColor, _lightColor.AsSpan(0, count), ShaderUniformDataType.Vec3, count);
            SetShaderValueV(sh, _lit.LightSpot, _spot.AsSpan(0, count), ShaderUniformDataType.Vec2, count);
        }
        if (count > Counts.Lights) Counts.Lights = count;
    }

    // Frustum planes (inside where dot(n, p) + d >= 0) from a row-vector view-projection.
    void ExtractPlanes(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1; _planes[1] = c4 - c1;
        _planes[2] = c4 + c2; _planes[3] = c4 - c2;
        _planes[4] = c4 + c3; _planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            _planes[i] = len > 1e-12f ? p / len : p;
        }
    }

    bool Visible(in Bounds b)
    {
        float r = b.extents.Length();
        var c = b.center;
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r) { Counts.Culled++; return false; }
        }
        return true;
    }

    bool InMask(Component c) => (_mask & (1 << (c.gameObject.layer & 31))) != 0;

    public void Dispose()
    {
        _meshes.Dispose();
        _lit.Dispose();
    }
}
