// Mesh drawing: static batches, unbatched opaque renderers, and the far-to-near list of
// blended things, with the material, cull and blend state each needs.
using System.Numerics;
using System.Runtime.InteropServices;
using Compline.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineMaterial = Compline.Engine.Material;

namespace Compline.Raylib;

internal sealed unsafe partial class SceneRenderer
{
    // Which engine faces are not drawn. Engine fronts are clockwise on screen (the view's Z
    // mirror keeps their winding), the opposite of OpenGL's default, so culling engine back
    // faces means culling GL's counter-clockwise "front" faces, and a mirrored object the reverse.
    enum Cull { Unknown, Back, Front, None }

    struct Blended
    {
        public Renderer Renderer;
        public float Depth;
    }

    // Sorting takes cached delegates: a comparer object would make the sort allocate one each call.
    static readonly Comparison<Blended> s_farToNear = (a, b) =>
    {
        int c = b.Depth.CompareTo(a.Depth);
        return c != 0 ? c : a.Renderer.sortingOrder.CompareTo(b.Renderer.sortingOrder);
    };

    readonly List<Blended> _blended = new();
    Cull _cull = Cull.Unknown;
    BlendMode _blend = BlendMode.Alpha;
    bool _immediatePending;

    void SyncBatches(RenderRegistry reg)
    {
        foreach (var b in reg.Batches.Batches) _meshes.Get(b);
    }

    // Opaque draws go nearest first, so hidden pixels fail the depth test before they are shaded.
    // With the depth pre-pass, batches and simple meshes go through it first; a detailed mesh
    // (more than DepthPassTriangles) is drawn once, writing its depth as it is shaded: the
    // rasteriser's vertex work for it would cost more than the few hidden pixels it saves.
    const int DepthPassTriangles = 64;

    struct Opaque
    {
        public StaticBatch? Batch;
        public MeshRenderer? Renderer;
        public Bounds Bounds;
        public float Distance;
        public bool InDepthPass;
    }

    static readonly Comparison<Opaque> s_nearToFar = (a, b) => a.Distance.CompareTo(b.Distance);

    readonly List<Opaque> _opaque = new();

    void DrawOpaque(RenderRegistry reg)
    {
        _opaque.Clear();
        _blended.Clear();
        var batches = reg.Batches.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            _meshes.Get(b);
            if (b.VertexCount == 0 || !Visible(b.bounds)) continue;
            _opaque.Add(new Opaque { Batch = b, Bounds = b.bounds, Distance = DistanceTo(b.bounds), InDepthPass = DepthPrePass });
        }
        var meshes = reg.MeshRenderers;
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (r.mesh is null || StaticBatchPlanner.IsBatched(r) || !InMask(r)) continue;
            var bounds = r.bounds;
            if (!Visible(bounds) || TooSmall(bounds)) continue;
            if (r.DrawMaterial.IsTransparent) { _blended.Add(new Blended { Renderer = r, Depth = Depth(bounds.center) }); continue; }
            _opaque.Add(new Opaque { Renderer = r, Bounds = bounds, Distance = DistanceTo(bounds), InDepthPass = DepthPrePass && r.mesh.triangles.Length <= DepthPassTriangles * 3 });
        }
        CollectionsMarshal.AsSpan(_opaque).Sort(s_nearToFar);
        if (DepthPrePass) DepthPass();
        // Without the pre-pass nothing is in it and every draw writes its depth as it is shaded.
        bool writing = !DepthPrePass;
        if (!writing) Rlgl.DisableDepthMask();
        foreach (var o in _opaque)
        {
            if (o.InDepthPass == writing)
            {
                writing = !o.InDepthPass;
                if (writing) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
            }
            if (o.Batch is { } b)
            {
                SetMaterial(b.material, false, o.Bounds, b.MemberBounds);
                var gpu = _meshes.Get(b);
                DrawBatchShaded(_matProgram!, gpu, _textures.Get(b.material.mainTexture).Id);
                Counts.Triangles += gpu.TriangleCount;
                Counts.DrawCalls++;
                Counts.Batches++;
            }
            else
            {
                DrawRenderer(o.Renderer!, o.Renderer!.DrawMaterial);
                Counts.DynamicMeshes++;
            }
        }
        EndLean();
        Rlgl.EnableDepthMask();
    }

    void DepthPass()
    {
        Rlgl.ColorMask(false, false, false, false);
        foreach (var o in _opaque)
        {
            if (!o.InDepthPass) continue;
            if (o.Batch is { } db) { SetCull(db.material.doubleSided ? Cull.None : Cull.Back); DrawBatchDepth(_meshes.Get(db)); }
            else
            {
                var r = o.Renderer!;
                var world = r.transform.localToWorldMatrix;
                SetCull(r.DrawMaterial.doubleSided ? Cull.None : world.GetDeterminant() < 0f ? Cull.Front : Cull.Back);
                DrawMeshDepth(_meshes.Get(r.mesh!), Convert.ToRaylib(world));
            }
            Counts.DrawCalls++;
        }
        Rlgl.ColorMask(true, true, true, true);
        // The depth is final but for the detailed meshes: the shaded pass only tests it.
    }

    // Distance from the eye to the nearest point of a box (0 inside it).
    float DistanceTo(in Bounds b) => Vector3.Distance(_eye, Vector3.Clamp(_eye, b.min, b.max));

    float Depth(Vector3 p) => Vector3.Dot(p - _eye, _camForward);

    void DrawTransparent(RenderRegistry reg)
    {
        var others = reg.OtherRenderers;
        for (int i = 0; i < others.Count; i++)
        {
            var r = others[i];
            if (!InMask(r)) continue;
            if (r is ParticleSystem ps && ps.particleCount == 0) continue;
            var b = r.bounds;
            if (!Visible(b)) continue;
            _blended.Add(new Blended { Renderer = r, Depth = Depth(b.center) });
        }
        if (_blended.Count == 0) return;
        CollectionsMarshal.AsSpan(_blended).Sort(s_farToNear);
        Rlgl.DisableDepthMask();
        foreach (var item in _blended)
        {
            Counts.Transparent++;
            switch (item.Renderer)
            {
                case MeshRenderer mr:
                    FlushImmediate();
                    var m = mr.DrawMaterial;
                    SetBlend(m.renderMode == MaterialRenderMode.Additive ? BlendMode.Additive : BlendMode.Alpha);
                    DrawRenderer(mr, m);
                    break;
                case SpriteRenderer sr: Immediate(BlendMode.Alpha); DrawSprite(sr); break;
                case TextMesh tm: Immediate(BlendMode.Alpha); DrawText(tm); break;
                case ParticleSystem ps: Immediate(ps.additive ? BlendMode.Additive : BlendMode.Alpha); DrawParticles(ps); break;
            }
        }
        FlushImmediate();
        Rlgl.EnableDepthMask();
    }

    void DrawRenderer(MeshRenderer r, EngineMaterial m)
    {
        var gpu = _meshes.Get(r.mesh!);
        var world = r.transform.localToWorldMatrix;
        SetMaterial(m, world.GetDeterminant() < 0f, r.bounds, default);
        DrawMeshShaded(gpu, Convert.ToRaylib(world));
        Counts.Triangles += gpu.TriangleCount;
        Counts.DrawCalls++;
    }

    // The program for the material, its surface values and the lights that reach `bounds`.
    void SetMaterial(EngineMaterial m, bool mirrored, in Bounds bounds, ReadOnlySpan<Bounds> parts)
    {
        var program = ProgramFor(m.unlit, m.smoothness, bounds, parts, out int lights);
        _matProgram = program;
        _mat.Shader = program.Shader;
        var map = &_mat.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = Convert.ToRaylib(m.color);
        map->Texture = _textures.Get(m.mainTexture);
        var s = m.mainTextureScale;
        var o = m.mainTextureOffset;
        program.SetSurface(Convert.Rgb(m.emissionColor), m.smoothness, m.doubleSided, new Vector4(s.X, s.Y, o.X, o.Y));
        SendLights(program, lights);
        SetCull(m.doubleSided ? Cull.None : mirrored ? Cull.Front : Cull.Back);
    }

    LitProgram? _matProgram;

    void SetCull(Cull c)
    {
        if (c == _cull) return;
        FlushImmediate();
        _cull = c;
        if (c == Cull.None) { Rlgl.DisableBackfaceCulling(); return; }
        Rlgl.EnableBackfaceCulling();
        // rlgl: 0 culls GL front (counter-clockwise) faces, 1 GL back faces.
        Rlgl.SetCullFace(c == Cull.Back ? 0 : 1);
    }

    void SetBlend(BlendMode mode)
    {
        if (mode == _blend) return;
        FlushImmediate();
        _blend = mode;
        Rlgl.SetBlendMode(mode);
    }

    // Sprites, text and particles go through rlgl's batch, unlit and double-sided.
    void Immediate(BlendMode mode)
    {
        SetBlend(mode);
        SetCull(Cull.None);
        _immediatePending = true;
    }

    /// <summary>Back to raylib's own state for the 2D layer: GL back faces culled, alpha blending.</summary>
    void RestoreDefaults()
    {
        FlushImmediate();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        _cull = Cull.Unknown;
        SetBlend(BlendMode.Alpha);
    }

    void FlushImmediate()
    {
        if (!_immediatePending) return;
        _immediatePending = false;
        Rlgl.DrawRenderBatchActive();
    }
}
