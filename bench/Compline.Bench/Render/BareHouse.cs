// The benchmark house drawn the way a hand-written raylib program would: static pieces merged
// per material into 16-bit meshes at start, moving pieces drawn one DrawMesh each, the same
// lit shader with the same lights and fog, and the camera's own matrices. No engine.
using System.Numerics;
using Compline.Engine;
using Compline.Raylib;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Compline.Bench.Render;

/// <summary>
/// The constructor turns each material of HouseLayout into a group, merges the static pieces group
/// by group, and prepares lamp arrays and two lit programs. Frame then sets the camera, fog and
/// lights and draws the merged meshes followed by the movers, calling Use before each draw because
/// one material is rewritten for every group. Group numbers are indices into HouseLayout.Materials,
/// so _groups must keep that order. Construction, Frame and Dispose all need the open raylib
/// window's graphics context.
/// </summary>
internal sealed unsafe class BareHouse : IDisposable
{
    readonly LitShader _lit = new();
    RlMaterial _mat;
    readonly List<(RlMesh Mesh, int Group)> _static = new();
    readonly List<(Raylib_cs.Color Color, Raylib_cs.Texture2D Texture, Vector4 Uv, float Gloss)> _groups = new();
    readonly RlMesh _box;
    readonly HouseLayout _house;
    /// <summary>
    /// Parallel to _house.Moving: entry i is the group of mover i.
    /// </summary>
    readonly int[] _moverGroup;
    readonly Vector4[] _posRange;
    readonly Vector3[] _dir, _color;
    readonly int[] _all;
    readonly LitProgram[] _programs;
    readonly Vector2[] _spot;

    public int DrawCalls { get; private set; }

    public BareHouse(HouseLayout house)
    {
        _house = house;
        _mat = LoadMaterialDefault();
        _mat.Shader = _lit.Unlit.Shader;
        foreach (var name in HouseLayout.Materials)
        {
            var m = Assets.Get<Compline.Engine.Material>(name)!;
            var tex = m.mainTexture;
            Raylib_cs.Texture2D gpu;
            // The pixels stay pinned just for the upload, which reads them as four bytes each,
            // width times height.
            fixed (byte* p = tex!.Pixels)
                gpu = LoadTextureFromImage(new Raylib_cs.Image { Data = p, Width = tex.width, Height = tex.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            // The mip levels must exist before trilinear filtering can blend between them; the
            // call takes a ref because it updates the texture's mip count.
            GenTextureMipmaps(ref gpu);
            SetTextureFilter(gpu, TextureFilter.Trilinear);
            SetTextureWrap(gpu, TextureWrap.Repeat);
            var c = m.color;
            // Channels are cut to bytes, not rounded: 0.5 becomes 127. Alpha is fixed at 255.
            _groups.Add((new Raylib_cs.Color((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)255), gpu,
                new Vector4(m.mainTextureScale.X, m.mainTextureScale.Y, 0, 0), m.smoothness));
        }
        var box = MeshPrimitives.Get(PrimitiveType.Box);
        for (int g = 0; g < HouseLayout.Materials.Length; g++)
        {
            var pieces = house.Static.Where(p => p.Material == HouseLayout.Materials[g]).ToList();
            // Indices are 16-bit and a box has 24 vertices, so a mesh holds 2,730 boxes, or 65,520
            // vertices. A group of 5,000 pieces gives two meshes, of 2,730 and 2,270; an empty
            // group gives none.
            const int perMesh = 65535 / 24;
            for (int start = 0; start < pieces.Count; start += perMesh)
                _static.Add((Merge(box, pieces.Skip(start).Take(perMesh).ToList()), g));
        }
        // A unit box at the origin, shared by the movers, whose size and place come from their
        // matrix at draw time.
        _box = Merge(box, new List<HouseLayout.Piece> { new(HouseLayout.Materials[0], Vector3.Zero, Vector3.One, 0) });
        _moverGroup = house.Moving.Select(m => Array.IndexOf(HouseLayout.Materials, m.Material)).ToArray();
        int n = house.Lamps.Count;
        // The fourth component is one over the range squared: range 5 gives 0.04.
        _posRange = house.Lamps.Select(l => new Vector4(l.Position, 1f / (l.Range * l.Range))).ToArray();
        _dir = house.Lamps.Select(_ => Vector3.UnitZ).ToArray();
        _all = Enumerable.Range(0, n).ToArray();
        // Index 0 is built without gloss and index 1 with it; Use picks by the same order.
        _programs = new[] { _lit.Lit(false, 0, n, 0), _lit.Lit(true, 0, n, 0) };
        _color = house.Lamps.Select(l => l.Color * l.Intensity).ToArray();
        _spot = new Vector2[n];
    }

    /// <summary>
    /// Expects the box mesh to have 24 vertices and 36 indices. Positions are baked into world
    /// space, so the result is drawn with an identity matrix.
    /// </summary>
    static RlMesh Merge(Compline.Engine.Mesh box, List<HouseLayout.Piece> pieces)
    {
        var m = new RlMesh(pieces.Count * 24, pieces.Count * 12);
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocIndices();
        var v = m.VerticesAs<Vector3>(); var nn = m.NormalsAs<Vector3>(); var t = m.TexCoordsAs<Vector2>(); var ix = m.IndicesAs<ushort>();
        for (int k = 0; k < pieces.Count; k++)
        {
            var w = HouseLayout.PieceMatrix(pieces[k]);
            Matrix4x4.Invert(w, out var inv);
            // The inverse transpose keeps normals perpendicular to their faces under uneven scale,
            // and normalising removes the length it adds.
            var nm = Matrix4x4.Transpose(inv);
            for (int i = 0; i < 24; i++)
            {
                v[k * 24 + i] = Vector3.Transform(box.vertices[i], w);
                nn[k * 24 + i] = Vector3.Normalize(Vector3.TransformNormal(box.normals[i], nm));
                t[k * 24 + i] = box.uv[i];
            }
            // Each box's indices are shifted past the boxes before it: index 5 of box 2 becomes
            // 53. The cast holds because the caller caps the pieces per mesh.
            for (int i = 0; i < 36; i++) ix[k * 36 + i] = (ushort)(k * 24 + box.triangles[i]);
        }
        UploadMesh(ref m, false);
        return m;
    }

    void Use(int group)
    {
        var g = _groups[group];
        _mat.Maps[(int)MaterialMapIndex.Albedo].Color = g.Color;
        _mat.Maps[(int)MaterialMapIndex.Albedo].Texture = g.Texture;
        var program = _programs[g.Gloss > 0f ? 1 : 0];
        _mat.Shader = program.Shader;
        program.SetSurface(Vector3.Zero, g.Gloss, false, g.Uv);
    }

    public void Frame(float t, int width, int height)
    {
        DrawCalls = 0;
        var (eye, target) = HouseLayout.CameraAt(t);
        var rot = Rotation.LookRotation(target - eye, Vector3.UnitY);
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(eye), out var view);
        // Flips z so that what lies ahead on +z lands on -z, as the projection expects with its w
        // of -z.
        view *= Matrix4x4.CreateScale(1, 1, -1);
        // The half angle is 30 degrees, a vertical field of view of 60, so k is about 1.732.
        float n = 0.3f, f = 1000f, k = 1f / MathF.Tan(30f * MathF.PI / 180f), a = width / (float)height;
        var proj = new Matrix4x4(k / a, 0, 0, 0, 0, k, 0, 0, 0, 0, -(f + n) / (f - n), -1, 0, 0, -2 * f * n / (f - n), 0);

        BeginDrawing();
        ClearBackground(new Raylib_cs.Color(8, 8, 10, 255));
        // Flushes anything already batched, which would otherwise be drawn with the matrices set
        // next.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        // System.Numerics puts translation in the last row, raylib in the last column, hence the
        // transposes here, for the view and for each mover.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        // Every lamp lights every draw: all point lights.
        var (terms, linear) = LitShader.FogTerms(2, 0.05f, 0, 300);
        foreach (var program in _programs)
        {
            // Uniforms belong to a program, so both need the frame values and lights before
            // drawing begins.
            program.SetFrame(new Vector3(0.1f, 0.1f, 0.12f), eye, new Vector4(0.03f, 0.03f, 0.04f, linear), terms);
            program.SetLights(_all, _posRange, _dir, _color, _spot);
        }
        Rlgl.DisableColorBlend();
        Rlgl.SetCullFace(0);
        foreach (var (mesh, group) in _static) { Use(group); DrawMesh(mesh, _mat, Matrix4x4.Identity); DrawCalls++; }
        for (int i = 0; i < _house.Moving.Count; i++)
        {
            Use(_moverGroup[i]);
            DrawMesh(_box, _mat, Matrix4x4.Transpose(HouseLayout.MoverMatrix(_house.Moving[i], t)));
            DrawCalls++;
        }
        // From here the blending, culling, matrix and depth state changed above is put back, so
        // later drawing does not inherit it.
        Rlgl.EnableColorBlend();
        Rlgl.SetCullFace(1);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        EndDrawing();
    }

    public void Dispose()
    {
        foreach (var (m, _) in _static) UnloadMesh(m);
        UnloadMesh(_box);
        foreach (var g in _groups) UnloadTexture(g.Texture);
        _lit.Dispose();
    }
}
