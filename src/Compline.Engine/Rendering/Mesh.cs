// Triangle geometry as CPU arrays: positions, normals, texture coordinates and indices, in
// the engine's left-handed space. A triangle's front face is the one seen clockwise, so the
// plain cross product (b - a) x (c - a) points out of the front. A backend uploads a mesh on
// first use and again when Version changes.
using System.Numerics;

namespace Compline.Engine;

public sealed class Mesh : ISharedAsset
{
    Vector3[] _vertices = Array.Empty<Vector3>();
    Vector3[] _normals = Array.Empty<Vector3>();
    Vector2[] _uv = Array.Empty<Vector2>();
    int[] _triangles = Array.Empty<int>();

    public string name { get; set; }

    public Bounds bounds { get; private set; }

    /// <summary>Bumped on every change, so uploads and static batches can tell.</summary>
    public int Version { get; private set; }

    public Mesh(string name = "Mesh") => this.name = name;

    public Vector3[] vertices { get => _vertices; set { _vertices = value ?? Array.Empty<Vector3>(); RecalculateBounds(); Version++; } }
    public Vector3[] normals { get => _normals; set { _normals = value ?? Array.Empty<Vector3>(); Version++; } }
    public Vector2[] uv { get => _uv; set { _uv = value ?? Array.Empty<Vector2>(); Version++; } }

    /// <summary>Three indices a triangle, into vertices.</summary>
    public int[] triangles
    {
        get => _triangles;
        set
        {
            value ??= Array.Empty<int>();
            if (value.Length % 3 != 0) throw new ArgumentException($"mesh '{name}': the index count {value.Length} is not a multiple of 3", nameof(value));
            foreach (var i in value)
                if ((uint)i >= (uint)_vertices.Length) throw new ArgumentException($"mesh '{name}': index {i} is outside the {_vertices.Length} vertices", nameof(value));
            _triangles = value;
            Version++;
        }
    }

    public int vertexCount => _vertices.Length;
    public int triangleCount => _triangles.Length / 3;

    /// <summary>Sets all arrays at once; normals are computed when not given and UVs default to zero.</summary>
    public void SetData(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uv = null)
    {
        _vertices = vertices;
        _triangles = Array.Empty<int>();
        this.triangles = triangles;
        _uv = uv is not null && uv.Length == vertices.Length ? uv : new Vector2[vertices.Length];
        if (normals is not null && normals.Length == vertices.Length) _normals = normals;
        else RecalculateNormals();
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { bounds = default; return; }
        Vector3 lo = _vertices[0], hi = _vertices[0];
        foreach (var v in _vertices) { lo = Vector3.Min(lo, v); hi = Vector3.Max(hi, v); }
        bounds = Bounds.FromMinMax(lo, hi);
    }

    /// <summary>Area-weighted vertex normals from the front faces.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            var f = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        _normals = n;
        Version++;
    }

    /// <summary>Marks the arrays as changed after editing them in place.</summary>
    public void MarkChanged() { RecalculateBounds(); Version++; }

    public override string ToString() => $"{name} ({vertexCount} vertices, {triangleCount} triangles)";
}
