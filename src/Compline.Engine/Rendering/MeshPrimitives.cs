// Builds the primitive shapes in the sizes level designers expect: a unit box, a 10 x 10
// plane facing up, a unit quad facing -Z (toward a viewer in front of it), a sphere of
// diameter 1, a cylinder and a capsule of radius 0.5 and height 2, a cone of radius 0.5 and
// height 1, and a torus of radius 0.5 with a 0.2 tube. All are centred on the origin.
// Texture coordinates have (0, 0) at the top-left of the texture.
using System.Numerics;

namespace Compline.Engine;

public static class MeshPrimitives
{
    static readonly Dictionary<PrimitiveType, Mesh> s_shared = new();
    static readonly object s_gate = new();

    /// <summary>The shared mesh of a primitive (built once; do not edit it, copy it).</summary>
    public static Mesh Get(PrimitiveType type)
    {
        lock (s_gate)
        {
            if (!s_shared.TryGetValue(type, out var m)) s_shared[type] = m = Build(type);
            return m;
        }
    }

    public static bool TryParse(string name, out PrimitiveType type)
    {
        switch (name.Trim().ToLowerInvariant())
        {
            case "box" or "cube": type = PrimitiveType.Box; return true;
            case "plane": type = PrimitiveType.Plane; return true;
            case "sphere": type = PrimitiveType.Sphere; return true;
            case "capsule": type = PrimitiveType.Capsule; return true;
            case "cylinder": type = PrimitiveType.Cylinder; return true;
            case "cone": type = PrimitiveType.Cone; return true;
            case "torus": type = PrimitiveType.Torus; return true;
            case "quad": type = PrimitiveType.Quad; return true;
            default: type = default; return false;
        }
    }

    public static Mesh Build(PrimitiveType type) => type switch
    {
        PrimitiveType.Box => Box(),
        PrimitiveType.Plane => Plane(10f, 10),
        PrimitiveType.Quad => Quad(),
        PrimitiveType.Sphere => Sphere(0.5f, 24, 16),
        PrimitiveType.Cylinder => Cylinder(0.5f, 2f, 24),
        PrimitiveType.Capsule => Capsule(0.5f, 2f, 24, 8),
        PrimitiveType.Cone => Cone(0.5f, 1f, 24),
        PrimitiveType.Torus => Torus(0.5f, 0.2f, 32, 16),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> T = new();
        public readonly List<int> I = new();

        public int Add(Vector3 p, Vector3 n, Vector2 uv) { V.Add(p); N.Add(n); T.Add(uv); return V.Count - 1; }

        public void Tri(int a, int b, int c) { I.Add(a); I.Add(b); I.Add(c); }

        public void Quad(int a, int b, int c, int d) { Tri(a, b, c); Tri(a, c, d); }

        public Mesh Finish(string name)
        {
            var v = V.ToArray();
            var n = N.ToArray();
            var idx = I.ToArray();
            // Whatever order a shape's loops produced, turn each triangle so its front faces
            // the way its vertex normals point (clockwise seen from outside).
            for (int t = 0; t < idx.Length; t += 3)
            {
                int a = idx[t], b = idx[t + 1], c = idx[t + 2];
                var f = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
                if (Vector3.Dot(f, n[a] + n[b] + n[c]) < 0f) { idx[t + 1] = c; idx[t + 2] = b; }
            }
            var m = new Mesh(name);
            m.SetData(v, idx, n, T.ToArray());
            return m;
        }
    }

    public static Mesh Box()
    {
        var b = new Builder();
        // Each face: its normal and two axes along it (right, down as seen from outside).
        (Vector3 n, Vector3 r, Vector3 d)[] faces =
        {
            (-Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitY),
            (Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitY),
            (Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitY),
            (-Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        };
        foreach (var (n, r, d) in faces)
        {
            var c = n * 0.5f;
            int i0 = b.Add(c - r * 0.5f - d * 0.5f, n, new Vector2(0, 0));
            int i1 = b.Add(c + r * 0.5f - d * 0.5f, n, new Vector2(1, 0));
            int i2 = b.Add(c + r * 0.5f + d * 0.5f, n, new Vector2(1, 1));
            int i3 = b.Add(c - r * 0.5f + d * 0.5f, n, new Vector2(0, 1));
            b.Quad(i0, i1, i2, i3);
        }
        return b.Finish("box");
    }

    public static Mesh Plane(float size, int segments)
    {
        var b = new Builder();
        int s = Math.Max(1, segments);
        for (int z = 0; z <= s; z++)
            for (int x = 0; x <= s; x++)
            {
                float u = x / (float)s, v = z / (float)s;
                b.Add(new Vector3((u - 0.5f) * size, 0f, (0.5f - v) * size), Vector3.UnitY, new Vector2(u, v));
            }
        for (int z = 0; z < s; z++)
            for (int x = 0; x < s; x++)
            {
                int i = z * (s + 1) + x;
                b.Quad(i, i + 1, i + s + 2, i + s + 1);
            }
        return b.Finish("plane");
    }

    public static Mesh Quad()
    {
        var b = new Builder();
        var n = -Vector3.UnitZ;
        int i0 = b.Add(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 0));
        int i1 = b.Add(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 0));
        int i2 = b.Add(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 1));
        int i3 = b.Add(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 1));
        b.Quad(i0, i1, i2, i3);
        return b.Finish("quad");
    }

    public static Mesh Sphere(float radius, int slices, int stacks)
    {
        var b = new Builder();
        for (int y = 0; y <= stacks; y++)
        {
            float v = y / (float)stacks, phi = v * MathF.PI;
            for (int x = 0; x <= slices; x++)
            {
                float u = x / (float)slices, th = u * MathF.Tau;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                b.Add(n * radius, n, new Vector2(u, v));
            }
        }
        Grid(b, 0, slices, stacks);
        return b.Finish("sphere");
    }

    // Quads between consecutive rows of a (cols + 1)-wide vertex grid starting at `start`.
    static void Grid(Builder b, int start, int cols, int rows)
    {
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < cols; x++)
            {
                int i = start + y * (cols + 1) + x;
                b.Quad(i, i + 1, i + cols + 2, i + cols + 1);
            }
    }

    static void Disc(Builder b, float radius, float y, Vector3 normal, int slices)
    {
        int centre = b.Add(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = b.V.Count;
        for (int x = 0; x <= slices; x++)
        {
            float th = x / (float)slices * MathF.Tau;
            float cx = MathF.Cos(th), cz = MathF.Sin(th);
            b.Add(new Vector3(cx * radius, y, cz * radius), normal, new Vector2(0.5f + cx * 0.5f, 0.5f - cz * 0.5f));
        }
        for (int x = 0; x < slices; x++) b.Tri(centre, first + x, first + x + 1);
    }

    public static Mesh Cylinder(float radius, float height, int slices)
    {
        var b = new Builder();
        float h = height * 0.5f;
        for (int y = 0; y <= 1; y++)
            for (int x = 0; x <= slices; x++)
            {
                float u = x / (float)slices, th = u * MathF.Tau;
                var n = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
                b.Add(new Vector3(n.X * radius, y == 0 ? h : -h, n.Z * radius), n, new Vector2(u, y));
            }
        Grid(b, 0, slices, 1);
        Disc(b, radius, h, Vector3.UnitY, slices);
        Disc(b, radius, -h, -Vector3.UnitY, slices);
        return b.Finish("cylinder");
    }

    public static Mesh Capsule(float radius, float height, int slices, int capStacks)
    {
        var b = new Builder();
        float half = MathF.Max(0f, height * 0.5f - radius);
        int rows = capStacks * 2 + 1;
        for (int y = 0; y <= rows; y++)
        {
            // Rows 0..capStacks cover the top cap, the rest the bottom cap; the band between
            // the two equators is the cylinder part.
            bool top = y <= capStacks;
            float phi = top ? y / (float)capStacks * MathF.PI * 0.5f : MathF.PI * 0.5f + (y - capStacks - 1) / (float)capStacks * MathF.PI * 0.5f;
            float cy = top ? half : -half;
            float v = y / (float)rows;
            for (int x = 0; x <= slices; x++)
            {
                float u = x / (float)slices, th = u * MathF.Tau;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                b.Add(n * radius + new Vector3(0, cy, 0), n, new Vector2(u, v));
            }
        }
        Grid(b, 0, slices, rows);
        return b.Finish("capsule");
    }

    public static Mesh Cone(float radius, float height, int slices)
    {
        var b = new Builder();
        float h = height * 0.5f;
        float slope = radius / height;
        for (int x = 0; x <= slices; x++)
        {
            float u = x / (float)slices, th = u * MathF.Tau;
            var n = Vector3.Normalize(new Vector3(MathF.Cos(th), slope, MathF.Sin(th)));
            b.Add(new Vector3(0, h, 0), n, new Vector2(u, 0));
            b.Add(new Vector3(MathF.Cos(th) * radius, -h, MathF.Sin(th) * radius), n, new Vector2(u, 1));
        }
        for (int x = 0; x < slices; x++) b.Tri(x * 2, x * 2 + 1, x * 2 + 3);
        Disc(b, radius, -h, -Vector3.UnitY, slices);
        return b.Finish("cone");
    }

    public static Mesh Torus(float radius, float tube, int slices, int sides)
    {
        var b = new Builder();
        for (int y = 0; y <= sides; y++)
        {
            float v = y / (float)sides, ph = v * MathF.Tau;
            for (int x = 0; x <= slices; x++)
            {
                float u = x / (float)slices, th = u * MathF.Tau;
                var ring = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
                var n = ring * MathF.Cos(ph) + Vector3.UnitY * MathF.Sin(ph);
                b.Add(ring * radius + n * tube, n, new Vector2(u, v));
            }
        }
        Grid(b, 0, slices, sides);
        return b.Finish("torus");
    }
}
