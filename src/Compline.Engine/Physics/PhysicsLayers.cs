// The layers the game's physics relies on, named in one place. "Default" (0) and
// "Ignore Raycast" (2) are the engine's own; the rest belong to this project. The physics
// world calls EnsureDefined when it is created, so scene files can name them from the start.
namespace Compline.Engine;

public static class PhysicsLayers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int Player = 8;
    public const int Enemy = 9;
    public const int PickableObject = 10;
    public const int OpenableObject = 11;

    public static void EnsureDefined()
    {
        Layers.Define(Default, "Default");
        Layers.Define(IgnoreRaycast, "Ignore Raycast");
        Layers.Define(Player, "Player");
        Layers.Define(Enemy, "Enemy");
        Layers.Define(PickableObject, "PickableObject");
        Layers.Define(OpenableObject, "OpenableObject");
    }
}
