// A door that opens stops blocking the navigation mesh, so the nun follows the player
// through it; while closed its carving obstacle keeps her out.
namespace Compline.Game;

internal static class DoorObstacles
{
    /// <summary>Switches off every navigation obstacle on the object and below it.</summary>
    public static void Release(GameObject door) => Set(door, false);

    /// <summary>Switches them back on (a door that closes again).</summary>
    public static void Restore(GameObject door) => Set(door, true);

    static void Set(GameObject door, bool blocking)
    {
        foreach (var o in door.GetComponentsInChildren<NavMeshObstacle>(true)) o.Enabled = blocking;
    }
}
