// Reads Wavefront OBJ text into a Mesh: positions (v), texture coordinates (vt), normals
// (vn) and polygon faces (f, fanned into triangles; negative indices count from the end).
// OBJ files are right-handed with counter-clockwise front faces: X is mirrored into the
// engine's left-handed space (the model looks the same) and each face's corner order is
// reversed, since the engine's fronts are clockwise. Groups, materials and
// smoothing lines are ignored. Errors name the file and line.
using System.Globalization;
using System.Numerics;

namespace Compline.Engine;

public static class ObjMeshReader
{
    const float MaxCoordinate = 1e6f;

    public static Mesh Read(string text, string fileName)
    {
        var pos = new List<Vector3>();
        var tex = new List<Vector2>();
        var nrm = new List<Vector3>();
        var outV = new List<Vector3>();
        var outN = new List<Vector3>();
        var outT = new List<Vector2>();
        var outI = new List<int>();
        var corners = new Dictionary<(int, int, int), int>();
        bool anyNormals = true;
        int lineNo = 0;
        var face = new List<int>(8);

        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash].TrimEnd();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            switch (parts[0])
            {
                case "v":
                    pos.Add(new Vector3(-Num(parts, 1), Num(parts, 2), Num(parts, 3)));
                    break;
                case "vt":
                    // OBJ's v runs up; the engine's texture rows run down.
                    tex.Add(new Vector2(Num(parts, 1), 1f - (parts.Length > 2 ? Num(parts, 2) : 0f)));
                    break;
                case "vn":
                    nrm.Add(new Vector3(-Num(parts, 1), Num(parts, 2), Num(parts, 3)));
                    break;
                case "f":
                    if (parts.Length < 4) throw Error("a face needs at least 3 corners");
                    face.Clear();
                    for (int k = 1; k < parts.Length; k++)
                    {
                        var ids = parts[k].Split('/');
                        int vi = Index(ids[0], pos.Count, "position");
                        int ti = ids.Length > 1 && ids[1].Length > 0 ? Index(ids[1], tex.Count, "texture coordinate") : -1;
                        int ni = ids.Length > 2 && ids[2].Length > 0 ? Index(ids[2], nrm.Count, "normal") : -1;
                        if (ni < 0) anyNormals = false;
                        if (!corners.TryGetValue((vi, ti, ni), out int at))
                        {
                            at = outV.Count;
                            corners[(vi, ti, ni)] = at;
                            outV.Add(pos[vi]);
                            outT.Add(ti >= 0 ? tex[ti] : Vector2.Zero);
                            outN.Add(ni >= 0 ? nrm[ni] : Vector3.Zero);
                        }
                        face.Add(at);
                    }
                    for (int k = 1; k + 1 < face.Count; k++) { outI.Add(face[0]); outI.Add(face[k + 1]); outI.Add(face[k]); }
                    break;
            }
        }
        if (outI.Count == 0) throw new FormatException($"{fileName}: no faces");
        var mesh = new Mesh(Path.GetFileNameWithoutExtension(fileName));
        mesh.SetData(outV.ToArray(), outI.ToArray(), anyNormals ? outN.ToArray() : null, outT.ToArray());
        return mesh;

        float Num(string[] p, int i)
        {
            if (i >= p.Length) throw Error($"'{p[0]}' needs {i} numbers");
            if (!float.TryParse(p[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f)) throw Error($"'{p[i]}' is not a number");
            if (MathF.Abs(f) > MaxCoordinate) throw Error($"{p[i]} is beyond ±{MaxCoordinate:0} (a mesh is measured in metres)");
            return f;
        }

        int Index(string s, int count, string what)
        {
            if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) || i == 0) throw Error($"'{s}' is not a {what} index");
            int r = i > 0 ? i - 1 : count + i;
            if ((uint)r >= (uint)count) throw Error($"{what} index {i} is outside the {count} defined so far");
            return r;
        }

        FormatException Error(string message) => new($"{fileName}:{lineNo}: {message}");
    }
}
