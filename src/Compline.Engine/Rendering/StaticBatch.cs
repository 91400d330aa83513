// One merged mesh of static renderers that share a material and a region of the level, in
// world space. The backend uploads it when Version changes and clears the vertex ranges in
// PendingHoles (members that left since) without a full upload.
using System.Numerics;

namespace Compline.Engine;

public sealed class StaticBatch
{
    internal readonly List<MeshRenderer> Members = new();
    internal readonly List<(int Start, int Count)> MemberRanges = new();
    internal bool Dirty;
    internal int HoleVertices;

    public StaticBatch(Material material, (int X, int Z) cell) { this.material = material; Cell = cell; }

    public Material material { get; }
    public (int X, int Z) Cell { get; }

    public Vector3[] Positions { get; private set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; private set; } = Array.Empty<Vector3>();
    public Vector2[] Uvs { get; private set; } = Array.Empty<Vector2>();
    public ushort[] Indices { get; private set; } = Array.Empty<ushort>();
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public Bounds bounds { get; private set; }

    /// <summary>Bumped at each rebuild.</summary>
    public int Version { get; private set; }

    /// <summary>Vertex ranges of members that left since the last rebuild; the backend zeroes their positions and clears the list.</summary>
    public List<(int Start, int Count)> PendingHoles { get; } = new();

    public int MemberCount => Members.Count;

    // Vertices of the current members (what the next rebuild will hold).
    internal int PlannedVertices;

    internal void Rebuild()
    {
        int vc = 0, ic = 0;
        foreach (var m in Members) { vc += m.mesh!.vertexCount; ic += m.mesh.triangles.Length; }
        if (Positions.Length < vc) { Positions = new Vector3[vc]; Normals = new Vector3[vc]; Uvs = new Vector2[vc]; }
        if (Indices.Length < ic) Indices = new ushort[ic];
        MemberRanges.Clear();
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
            for (int i = 0; i < src.Length; i++)
            {
                var p = Vector3.Transform(src[i], world);
                Positions[v0 + i] = p;
                var n = i < nrm.Length ? Vector3.TransformNormal(nrm[i], normalMatrix) : Vector3.UnitY;
                Normals[v0 + i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
                Uvs[v0 + i] = i < uv.Length ? uv[i] : Vector2.Zero;
                if (first) { box = new Bounds(p, Vector3.Zero); first = false; } else box.Encapsulate(p);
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
}
