// A house-sized level for the navigation benchmark: grounds with a fence, trees and a shed,
// a two-storey house of modular 1 m wall pieces with rooms, doorways (doors as carving
// obstacles), a stair and furniture — about 600 static boxes, as the game's house is built.
using System.Numerics;
using Compline.Engine;

namespace Compline.Bench;

internal sealed class BenchBox : Component, IBoxVolume
{
    public Vector3 size = Vector3.One;
    public bool IsStaticSolid => isActiveAndEnabled;

    public void GetWorldBox(out Vector3 center, out Vector3 halfExtents, out Quaternion rotation)
    {
        center = transform.position;
        halfExtents = size * 0.5f * transform.lossyScale;
        rotation = transform.rotation;
    }
}

internal static class HouseLevel
{
    public const float StoreyHeight = 3f;

    public static int Boxes;
    public static readonly List<GameObject> Doors = new();

    static void Box(Vector3 center, Vector3 size, float yaw = 0, float pitch = 0)
    {
        var go = new GameObject("b");
        go.transform.position = center;
        if (yaw != 0 || pitch != 0) go.transform.rotation = Rotation.Euler(pitch, yaw, 0);
        go.AddComponent<BenchBox>().size = size;
        Boxes++;
    }

    /// <summary>A wall along x (alongX) or z from a to b at the other coordinate c, with 1 m doorways at the given offsets from a.</summary>
    static void Wall(bool alongX, float a, float b, float c, float floorY, float[] doorways, bool withDoors)
    {
        for (float s = a; s < b - 1e-3f; s += 1f)
        {
            float mid = s + 0.5f;
            bool door = Array.Exists(doorways, d => MathF.Abs(a + d - mid) < 0.01f);
            var center = alongX ? new Vector3(mid, floorY + 1.5f, c) : new Vector3(c, floorY + 1.5f, mid);
            var size = alongX ? new Vector3(1f, 3f, 0.2f) : new Vector3(0.2f, 3f, 1f);
            if (!door) { Box(center, size); continue; }
            // A lintel over the doorway, and the door itself (not baked: it carves while closed).
            Box(center + new Vector3(0, 1.15f, 0), size with { Y = 0.7f });
            if (!withDoors) continue;
            var d = new GameObject("Door");
            d.transform.position = center + new Vector3(0, -0.45f, 0);
            var o = d.AddComponent<NavMeshObstacle>();
            o.size = alongX ? new Vector3(1f, 2f, 0.05f) : new Vector3(0.05f, 2f, 1f);
            Doors.Add(d);
        }
    }

    public static void Build()
    {
        Boxes = 0;
        Doors.Clear();
        // Grounds: the ground slab, a fence around 60 x 60 m with a gate, trees, a shed, a path of stones.
        Box(new Vector3(0, -0.25f, 0), new Vector3(80, 0.5f, 80));
        for (float s = -30; s < 30; s += 2)
        {
            if (MathF.Abs(s + 1) > 2) Box(new Vector3(s + 1, 0.6f, -30), new Vector3(2, 1.2f, 0.1f));
            Box(new Vector3(s + 1, 0.6f, 30), new Vector3(2, 1.2f, 0.1f));
            Box(new Vector3(-30, 0.6f, s + 1), new Vector3(0.1f, 1.2f, 2));
            Box(new Vector3(30, 0.6f, s + 1), new Vector3(0.1f, 1.2f, 2));
        }
        var rnd = new System.Random(5);
        for (int i = 0; i < 24; i++)
        {
            float x = rnd.Next(-27, 27), z = rnd.Next(-27, 27);
            if (MathF.Abs(x) < 12 && MathF.Abs(z) < 10) continue;
            Box(new Vector3(x, 1.5f, z), new Vector3(0.5f, 3f, 0.5f), rnd.Next(0, 90));
        }
        Box(new Vector3(20, 1.2f, 20), new Vector3(4, 2.4f, 3));
        for (int i = 0; i < 12; i++) Box(new Vector3(0, 0.05f, -8 - i * 1.5f), new Vector3(1, 0.1f, 0.8f));
        // The porch: a deck 0.5 m up with a ramp to it.
        Box(new Vector3(0, 0.25f, -7), new Vector3(4, 0.5f, 2));
        Box(new Vector3(3.5f, 0.2f, -7), new Vector3(3.2f, 0.1f, 1.2f), 90, 9);

        // The house: 16 x 12 m, two storeys, 4 x 3 rooms a storey.
        float x0 = -8, x1 = 8, z0 = -6, z1 = 6;
        for (int storey = 0; storey < 2; storey++)
        {
            float y = storey * StoreyHeight;
            if (storey == 1)
            {
                // The upper floor slab, leaving the stairwell (x 4..6, z -6..-1) open.
                Box(new Vector3(-2, y - 0.1f, 0), new Vector3(12, 0.2f, 12));
                Box(new Vector3(7, y - 0.1f, 0), new Vector3(2, 0.2f, 12));
                Box(new Vector3(5, y - 0.1f, 2.5f), new Vector3(2, 0.2f, 7));
            }
            Wall(true, x0, x1, z0, y, storey == 0 ? new[] { 8.5f } : Array.Empty<float>(), true);
            Wall(true, x0, x1, z1, y, Array.Empty<float>(), false);
            Wall(false, z0, z1, x0, y, Array.Empty<float>(), false);
            Wall(false, z0, z1, x1, y, Array.Empty<float>(), false);
            foreach (var wx in new[] { -4f, 0f, 4f })
                Wall(false, z0, z1, wx, y, new[] { 2.5f, 6.5f, 10.5f }, true);
            foreach (var wz in new[] { -2f, 2f })
                Wall(true, x0, x1, wz, y, new[] { 1.5f, 5.5f, 9.5f, 13.5f }, true);
            // Furniture: a table with legs, a bed and a wardrobe in each room, against walls.
            for (int rx = 0; rx < 4; rx++)
                for (int rz = 0; rz < 3; rz++)
                {
                    float cx = x0 + 2 + rx * 4, cz = z0 + 2 + rz * 4;
                    if (rx == 3 && rz == 0) continue; // the stair room
                    Box(new Vector3(cx, y + 0.74f, cz + 0.8f), new Vector3(1.2f, 0.06f, 0.8f));
                    for (int lx = -1; lx <= 1; lx += 2)
                        for (int lz = -1; lz <= 1; lz += 2)
                            Box(new Vector3(cx + lx * 0.55f, y + 0.36f, cz + 0.8f + lz * 0.35f), new Vector3(0.06f, 0.72f, 0.06f));
                    Box(new Vector3(cx - 1.2f, y + 0.25f, cz - 1.0f), new Vector3(1.2f, 0.5f, 1.4f));
                    Box(new Vector3(cx + 1.5f, y + 1.0f, cz - 1.5f), new Vector3(0.6f, 2f, 0.6f));
                    Box(new Vector3(cx + 1.2f, y + 0.45f, cz + 1.4f), new Vector3(0.45f, 0.9f, 0.45f));
                }
        }
        // The stair: 15 steps of 0.2 m along +z from z -6 to -1.5 in the stairwell, up to the upper floor.
        for (int i = 0; i < 15; i++)
        {
            float top = 0.2f * (i + 1);
            Box(new Vector3(5, top / 2, -6 + 0.3f * i + 0.15f), new Vector3(1.6f, top, 0.3f));
        }
    }
}
