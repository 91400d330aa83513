// Primitive shapes and mesh files: sizes, faces turned outward, normals, limits, OBJ and PNG reading.
using System.Numerics;
using Compline.Engine;

namespace Compline.Engine.Tests.Rendering;

/// <summary>
/// Checks the built-in primitive shapes, the OBJ and PNG readers and the index rules of Mesh. The
/// shape tests fetch a finished mesh from MeshPrimitives.Get and recompute the facing of its
/// triangles from the raw vertices, so winding and stored normals are compared as two separate
/// sources. The reader tests feed text or bytes in memory and compare either the resulting data or
/// the message of the exception. No scene or host is needed, and the tests share only the table of
/// expected sizes.
/// </summary>
public class MeshTests
{
    /// <summary>
    /// Full extents along X, Y and Z, not half sizes; a flat shape has 0 on its thin axis. The
    /// torus fits a ring radius of 0.5 with a tube radius of 0.2: 2 x (0.5 + 0.2) = 1.4 across and
    /// 2 x 0.2 = 0.4 high.
    /// </summary>
    public static IEnumerable<object[]> Shapes() => new[]
    {
        new object[] { PrimitiveType.Box, new Vector3(1, 1, 1) },
        new object[] { PrimitiveType.Plane, new Vector3(10, 0, 10) },
        new object[] { PrimitiveType.Quad, new Vector3(1, 1, 0) },
        new object[] { PrimitiveType.Sphere, new Vector3(1, 1, 1) },
        new object[] { PrimitiveType.Cylinder, new Vector3(1, 2, 1) },
        new object[] { PrimitiveType.Capsule, new Vector3(1, 2, 1) },
        new object[] { PrimitiveType.Cone, new Vector3(1, 1, 1) },
        new object[] { PrimitiveType.Torus, new Vector3(1.4f, 0.4f, 1.4f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitives_have_their_documented_size_and_every_face_turned_the_way_its_normals_point(PrimitiveType type, Vector3 size)
    {
        var m = MeshPrimitives.Get(type);
        Assert.Equal(size.X, m.bounds.size.X, 2);
        Assert.Equal(size.Y, m.bounds.size.Y, 2);
        Assert.Equal(size.Z, m.bounds.size.Z, 2);
        Assert.Equal(Vector3.Zero.X, m.bounds.center.X, 3);
        // The upper bound is the limit of one static batch, so a single primitive can fit into a
        // batch whole.
        Assert.InRange(m.vertexCount, 4, StaticBatchPlanner.MaxVertices);
        Assert.Equal(m.vertexCount, m.normals.Length);
        Assert.Equal(m.vertexCount, m.uv.Length);
        foreach (var n in m.normals) Assert.Equal(1f, n.Length(), 3);
        foreach (var uv in m.uv) { Assert.InRange(uv.X, 0f, 1f); Assert.InRange(uv.Y, 0f, 1f); }
        var v = m.vertices;
        var t = m.triangles;
        int faces = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges points to the side the winding makes the front, and
            // its length is twice the triangle's area.
            var f = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // A triangle with two corners in the same place has no area and so no direction to
            // test; it is skipped here and counted against the limit below.
            if (f.LengthSquared() < 1e-12f) continue;
            faces++;
            // The three corner normals are summed because on a curved surface each leans its own
            // way; the sum stands for the face as a whole.
            Assert.True(Vector3.Dot(f, m.normals[t[i]] + m.normals[t[i + 1]] + m.normals[t[i + 2]]) > 0f, $"{type} triangle {i / 3} faces inward");
        }
        // Keeps the skip above from hiding a collapsed mesh. With 12 triangles the limit is 10.8,
        // so at least 11 must have an area.
        Assert.True(faces >= t.Length / 3 * 0.9, "almost no degenerate triangles");
    }

    /// <summary>
    /// The torus is left out because normals on the inside of its ring point toward the centre, and
    /// the plane and quad because their normals are at right angles to the positions, giving a dot
    /// product of 0.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveType.Box)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cone)]
    public void Closed_primitives_face_out_from_their_centre(PrimitiveType type)
    {
        var m = MeshPrimitives.Get(type);
        // A vertex within 0.001 of the origin is passed over, since its position gives no outward
        // direction to compare with.
        for (int i = 0; i < m.vertexCount; i++)
            if (m.vertices[i].LengthSquared() > 1e-6f)
                Assert.True(Vector3.Dot(m.normals[i], m.vertices[i]) > 0f, $"{type} vertex {i} normal points inward");
    }

    /// <summary>
    /// Parsing ignores case and surrounding spaces, and takes "Cube" as a second name for the box.
    /// </summary>
    [Theory]
    [InlineData("box", PrimitiveType.Box)]
    [InlineData("Cube", PrimitiveType.Box)]
    [InlineData(" torus ", PrimitiveType.Torus)]
    public void Primitive_names_parse(string name, PrimitiveType expected)
    {
        Assert.True(MeshPrimitives.TryParse(name, out var t));
        Assert.Equal(expected, t);
    }

    [Fact]
    public void An_obj_quad_reads_mirrored_into_engine_space_with_its_front_toward_the_viewer()
    {
        // A right-handed OBJ quad facing +Z (toward an OBJ viewer), counter-clockwise, with negative indices.
        const string obj = """
            # quad
            v -1 -1 0
            v 1 -1 0
            v 1 1 0
            v -1 1 0
            vt 0 0
            vt 1 0
            vt 1 1
            vt 0 1
            vn 0 0 1
            f -4/-4/-1 -3/-3/-1 -2/-2/-1 -1/-1/-1
            """;
        // Negative indices count back from the latest entry: with four positions read, -4 is the
        // first and -1 the fourth.
        var m = ObjMeshReader.Read(obj, "quad.obj");
        Assert.Equal(2, m.triangleCount);
        // X changes sign on reading, so (-1, -1, 0) becomes (1, -1, 0).
        Assert.Equal(new Vector3(1, -1, 0), m.vertices[0]);
        // V is flipped as well: the first corner's (0, 0) becomes (0, 1).
        Assert.Equal(new Vector2(0, 1), m.uv[0]);
        var t = m.triangles;
        // Mirroring one axis reverses the winding. Corners 1, 2, 3 kept in file order would give a
        // cross product of (0, 0, -4), against the normal, so the reader has to turn the order
        // round too.
        var f = Vector3.Cross(m.vertices[t[1]] - m.vertices[t[0]], m.vertices[t[2]] - m.vertices[t[0]]);
        Assert.True(Vector3.Dot(f, m.normals[0]) > 0f);
        Assert.Equal(Vector3.UnitZ, m.normals[0]);
    }

    /// <summary>
    /// Line numbers count from 1. A position index is checked against what has been defined by that
    /// line, and a file without faces has no line to name because that is known only at its end.
    /// </summary>
    [Theory]
    [InlineData("v 0 0 0\nv 1 0 0\nf 1 2 3", "bad.obj:3: position index 3 is outside the 2 defined so far")]
    [InlineData("v 0 0\n", "bad.obj:1: 'v' needs 3 numbers")]
    [InlineData("v 0 zero 0\n", "bad.obj:1: 'zero' is not a number")]
    [InlineData("v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2", "bad.obj:4: a face needs at least 3 corners")]
    [InlineData("# nothing\n", "bad.obj: no faces")]
    public void Broken_obj_files_name_the_line_and_the_problem(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => ObjMeshReader.Read(text, "bad.obj"));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Png_round_trips_and_broken_files_say_what_is_wrong()
    {
        var tex = TextureLibrary.Generate("stone@32")!;
        // The size passed to the encoder has to match the 32 asked for in the texture's name.
        var png = PngCodec.Encode(tex.Pixels, 32, 32);
        var back = PngCodec.Decode(png, "stone.png");
        Assert.Equal(tex.Pixels, back.Pixels);
        // Twenty zero bytes fail at the PNG signature. The cut file below keeps its signature and
        // header, so it gets past that check and must fail later, still naming the file.
        Assert.Contains("stone.png: not a PNG file", Assert.Throws<FormatException>(() => PngCodec.Decode(new byte[20], "stone.png")).Message);
        Assert.Contains("stone.png", Assert.Throws<FormatException>(() => PngCodec.Decode(png[..60], "stone.png")).Message);
    }

    [Fact]
    public void Setting_indices_outside_the_vertices_is_refused_with_the_mesh_name()
    {
        var m = new Mesh("shelf") { vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY } };
        // Three vertices allow indices 0 to 2. The vertices are set first because the indices are
        // checked against them on assignment.
        Assert.Contains("mesh 'shelf': index 5", Assert.Throws<ArgumentException>(() => m.triangles = new[] { 0, 1, 5 }).Message);
        Assert.Contains("multiple of 3", Assert.Throws<ArgumentException>(() => m.triangles = new[] { 0, 1 }).Message);
    }
}
