// Engine meshes and static batches on the GPU. A mesh is uploaded on first use and again
// when its Version changes; one with more vertices than 16-bit indices reach is uploaded
// as plain triangles. Meshes not drawn for a while are freed (run-time meshes come and go).
// A batch is uploaded at each rebuild; members that left are cleared in place by zeroing
// their vertex positions, which collapses their triangles.
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineMesh = Compline.Engine.Mesh;
using StaticBatch = Compline.Engine.StaticBatch;

namespace Compline.Raylib;

internal sealed unsafe class GpuMeshes : IDisposable
{
    sealed class Entry { public Mesh Gpu; public int Version; public int LastFrame; }

    const int EvictAfterFrames = 600;

    readonly Dictionary<EngineMesh, Entry> _meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<StaticBatch, Entry> _batches = new(ReferenceEqualityComparer.Instance);
    Vector3[] _zeros = new Vector3[256];
    int _frame;

    public int Uploads { get; private set; }

    public void BeginFrame() => _frame++;

    public Mesh Get(EngineMesh m)
    {
        if (_meshes.TryGetValue(m, out var e))
        {
            if (e.Version != m.Version) { UnloadMesh(e.Gpu); e.Gpu = Upload(m.vertices, m.normals, m.uv, m.triangles, m.vertexCount, m.triangles.Length); e.Version = m.Version; }
            e.LastFrame = _frame;
            return e.Gpu;
        }
        e = new Entry { Gpu = Upload(m.vertices, m.normals, m.uv, m.triangles, m.vertexCount, m.triangles.Length), Version = m.Version, LastFrame = _frame };
        _meshes[m] = e;
        return e.Gpu;
    }

    /// <summary>The batch's GPU mesh, uploaded or patched to match it.</summary>
    public Mesh Get(StaticBatch b)
    {
        if (!_batches.TryGetValue(b, out var e))
        {
            e = new Entry { Gpu = UploadBatch(b), Version = b.Version };
            _batches[b] = e;
            b.PendingHoles.Clear();
        }
        else if (e.Version != b.Version)
        {
            UnloadMesh(e.Gpu);
            e.Gpu = UploadBatch(b);
            e.Version = b.Version;
            b.PendingHoles.Clear();
        }
        else if (b.PendingHoles.Count > 0)
        {
            foreach (var (start, count) in b.PendingHoles)
            {
                if (_zeros.Length < count) _zeros = new Vector3[Math.Max(count, _zeros.Length * 2)];
                UpdateMeshBuffer(e.Gpu, 0, new ReadOnlySpan<Vector3>(_zeros, 0, count), start * sizeof(Vector3));
            }
            b.PendingHoles.Clear();
        }
        e.LastFrame = _frame;
        return e.Gpu;
    }

    // Batch indices widened for Upload; kept, so a rebuild during play allocates nothing.
    int[] _indexScratch = Array.Empty<int>();

    Mesh UploadBatch(StaticBatch b)
    {
        if (_indexScratch.Length < b.IndexCount) _indexScratch = new int[Math.Max(b.IndexCount, _indexScratch.Length * 2)];
        for (int i = 0; i < b.IndexCount; i++) _indexScratch[i] = b.Indices[i];
        return Upload(b.Positions, b.Normals, b.Uvs, _indexScratch, b.VertexCount, b.IndexCount, b.Colors);
    }

    Mesh Upload(Vector3[] pos, Vector3[] nrm, Vector2[] uv, int[] tri, int vertexCount, int indexCount, byte[]? colors = null)
    {
        Uploads++;
        bool indexed = vertexCount <= 65536;
        int vc = indexed ? vertexCount : indexCount;
        var m = new Mesh(vc, indexCount / 3);
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords();
        var v = m.VerticesAs<Vector3>();
        var n = m.NormalsAs<Vector3>();
        var t = m.TexCoordsAs<Vector2>();
        if (indexed)
        {
            m.AllocIndices();
            var ix = m.IndicesAs<ushort>();
            for (int i = 0; i < vertexCount; i++) { v[i] = pos[i]; n[i] = i < nrm.Length ? nrm[i] : Vector3.UnitY; t[i] = i < uv.Length ? uv[i] : Vector2.Zero; }
            for (int i = 0; i < indexCount; i++) ix[i] = (ushort)tri[i];
            if (colors is not null)
            {
                m.AllocColors();
                colors.AsSpan(0, vertexCount * 4).CopyTo(m.ColorsAs<byte>());
            }
        }
        else
        {
            for (int i = 0; i < indexCount; i++)
            {
                int s = tri[i];
                v[i] = pos[s]; n[i] = s < nrm.Length ? nrm[s] : Vector3.UnitY; t[i] = s < uv.Length ? uv[s] : Vector2.Zero;
            }
        }
        UploadMesh(ref m, false);
        return m;
    }

    /// <summary>Frees batches that no longer exist and meshes unused for a while.</summary>
    public void Sweep()
    {
        foreach (var (b, e) in _batches)
            if (e.LastFrame != _frame) { UnloadMesh(e.Gpu); _batches.Remove(b); }
        if (_frame % 120 != 0) return;
        foreach (var (m, e) in _meshes)
            if (_frame - e.LastFrame > EvictAfterFrames) { UnloadMesh(e.Gpu); _meshes.Remove(m); }
    }

    public void Dispose()
    {
        foreach (var e in _meshes.Values) UnloadMesh(e.Gpu);
        foreach (var e in _batches.Values) UnloadMesh(e.Gpu);
        _meshes.Clear();
        _batches.Clear();
    }
}
