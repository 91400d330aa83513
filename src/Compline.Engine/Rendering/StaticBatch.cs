// One merged mesh of static renderers that share a surface and a region of the level, in
// world space, each member's colour in its vertex colours and its tiling in its texture
// coordinates. The backend draws it with `material` (white, untiled), uploads it when
// Version changes and clears the vertex ranges in PendingHoles (members that left since)
// without a full upload.
using System.Numerics;

namespace Compline.Engine;

public sealed class StaticBatch
{
    internal readonly List<MeshRenderer> Members = new();
    internal readonly List<(int Start, int Count)> MemberRanges = new();
    internal readonly List<Bounds> MemberBoxes = new();
    internal bool Dirty;
    internal int HoleVertices;

    /// <summary>What members of one batch must share: all a material sets except colour and tiling.</summary>
    public readonly record struct Surface(Texture2D? Texture, bool Unlit, bool DoubleSided, float Smoothness, Color Emission)
    {
        public Surface(Material m) : this(m.mainTexture, m.unlit, m.doubleSided, m.smoothness, m.emissionColor) { }
    }

    public StaticBatch(Surface key, (int X, int Y, int Z) cell)
    {
        Key = key;
        Cell = cell;
        material = new Material("Static batch")
        {
            mainTexture = key.Texture, unlit = key.Unlit, doubleSided = key.DoubleSided, smoothness = key.Smoothness, emissionColor = key.Emission,
        };
    }

    public Surface Key { get; }

    /// <summary>What the batch is drawn with: the shared surface, white and untiled (colour and tiling are in the vertices).</summary>
    public Material material { get; }
    public (int X, int Y, int Z) Cell { get; }

    public Vector3[] Positions { get; private set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; private set; } = Array.Empty<Vector3>();
    public Vector2[] Uvs { get; private set; } = Array.Empty<Vector2>();

    /// <summary>Vertex colours, RGBA bytes, four a vertex.</summary>
    public byte[] Colors { get; private set; } = Array.Empty<byte>();
    public ushort[] Indices { get; private set; } = Array.Empty<ushort>();
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public Bounds bounds { get; private set; }

    /// <summary>Bumped at each rebuild.</summary>
    public int Version { get; private set; }

    /// <summary>Vertex ranges of members that left since the last rebuild; the backend zeroes their positions and clears the list.</summary>
    public List<(int Start, int Count)> PendingHoles { get; } = new();

    public int MemberCount => Members.Count;

    /// <summary>Each member's world box, as built (members that left since are gone): a light that reaches none of them lights nothing the batch draws.</summary>
    public ReadOnlySpan<Bounds> MemberBounds => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(MemberBoxes);

    // Vertices of the current members (what the next rebuild will hold).
    internal int PlannedVertices;

    internal void Rebuild()
    {
        int vc = 0, ic = 0;
        foreach (var m in Members) { vc += m.mesh!.vertexCount; ic += m.mesh.triangles.Length; }
        if (Positions.Length < vc) { Positions = new Vector3[vc]; Normals = new Vector3[vc]; Uvs = new Vector2[vc]; Colors = new byte[vc * 4]; }
        if (Indices.Length < ic) Indices = new ushort[ic];
        MemberRanges.Clear();
        MemberBoxes.Clear();
        var box = new Bounds();
        bool first = true;
        int v0 = 0, i0 = 0;
        for (int k = 0; k < Members.Count; k++)
        {
            var r = Members[k];
            var mesh = r.mesh!;
            var world = r.transform.localToWorldMatrix;
            Matrix4x4.Invert(world, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            var src = mesh.vertices;
            var nrm = mesh.normals;
            var uv = mesh.uv;
            var own = new Bounds();
            var mat = r.DrawMaterial;
            var scale = mat.mainTextureScale;
            var offset = mat.mainTextureOffset;
            var col = mat.color;
            byte cr = Byte(col.r), cg = Byte(col.g), cb = Byte(col.b);
            for (int i = 0; i < src.Length; i++)
            {
                var p = Vector3.Transform(src[i], world);
                Positions[v0 + i] = p;
                var n = i < nrm.Length ? Vector3.TransformNormal(nrm[i], normalMatrix) : Vector3.UnitY;
                Normals[v0 + i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
                Uvs[v0 + i] = (i < uv.Length ? uv[i] : Vector2.Zero) * scale + offset;
                int ci = (v0 + i) * 4;
                Colors[ci] = cr; Colors[ci + 1] = cg; Colors[ci + 2] = cb; Colors[ci + 3] = 255;
                if (first) { box = new Bounds(p, Vector3.Zero); first = false; } else box.Encapsulate(p);
                if (i == 0) own = new Bounds(p, Vector3.Zero); else own.Encapsulate(p);
            }
            // A mirrored member (negative scale) turns its faces inside out; flip them back.
            bool mirrored = world.GetDeterminant() < 0f;
            var tri = mesh.triangles;
            for (int t = 0; t < tri.Length; t += 3)
            {
                Indices[i0 + t] = (ushort)(v0 + tri[t]);
                Indices[i0 + t + 1] = (ushort)(v0 + (mirrored ? tri[t + 2] : tri[t + 1]));
                Indices[i0 + t + 2] = (ushort)(v0 + (mirrored ? tri[t + 1] : tri[t + 2]));
            }
            MemberRanges.Add((v0, src.Length));
            MemberBoxes.Add(own);
            r.BatchMember = k;
            v0 += src.Length;
            i0 += tri.Length;
        }
        VertexCount = vc;
        PlannedVertices = vc;
        IndexCount = ic;
        bounds = box;
        HoleVertices = 0;
        PendingHoles.Clear();
        Dirty = false;
        Version++;
    }

    static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
