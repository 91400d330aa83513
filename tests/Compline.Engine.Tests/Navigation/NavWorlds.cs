using System.Numerics;
using Compline.Engine;

namespace Compline.Engine.Tests.Navigation;

/// <summary>Small levels for navigation tests.</summary>
public static class NavWorlds
{
    /// <summary>
    /// A 12 x 12 m ground floor (top at y 0) with a wall along z = 6 from x = 0 to 8 (a gap at x 8..12),
    /// and a stair of 15 steps (0.2 m rise, 0.3 m run, 1.4 m wide) along +z at x 10..11.4 from z 1
    /// up to an upper platform (top at y 3) over z 5.5..9 and x 9..12.
    /// </summary>
    public static void WallAndStair(bool withStair = true)
    {
        StaticBox.Make("Ground", new Vector3(6, -0.1f, 6), new Vector3(12, 0.2f, 12));
        StaticBox.Make("Wall", new Vector3(4, 1.5f, 6), new Vector3(8, 3, 0.2f));
        if (!withStair) return;
        for (int i = 0; i < 15; i++)
        {
            float top = 0.2f * (i + 1);
            StaticBox.Make($"Step{i}", new Vector3(10.7f, top / 2f, 1f + 0.3f * i + 0.15f), new Vector3(1.4f, top, 0.3f));
        }
        StaticBox.Make("Upper", new Vector3(10.5f, 2.9f, 7.25f), new Vector3(3f, 0.2f, 3.5f));
    }

    /// <summary>Two 6 x 6 rooms side by side (x 0..6 and 6..12), one wall between them with a 1 m doorway at z 2.5..3.5.</summary>
    public static GameObject TwoRoomsWithDoor()
    {
        StaticBox.Make("Floor", new Vector3(6, -0.1f, 3), new Vector3(12, 0.2f, 6));
        StaticBox.Make("WallA", new Vector3(6, 1.5f, 1.25f), new Vector3(0.2f, 3, 2.5f));
        StaticBox.Make("WallB", new Vector3(6, 1.5f, 4.75f), new Vector3(0.2f, 3, 2.5f));
        var door = new GameObject("Door");
        door.transform.position = new Vector3(6, 1, 3);
        var obstacle = door.AddComponent<NavMeshObstacle>();
        obstacle.size = new Vector3(0.1f, 2, 1);
        return door;
    }
}
