// The layers the game's physics relies on, named in one place. "Default" (0) and
// "Ignore Raycast" (2) are the engine's own; the rest belong to this project. The physics
// world calls EnsureDefined when it is created. Project settings in content may name
// layers too: a name or a slot they already use is left as they set it, with a warning.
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
        Define(Default, "Default");
        Define(IgnoreRaycast, "Ignore Raycast");
        Define(Player, "Player");
        Define(Enemy, "Enemy");
        Define(PickableObject, "PickableObject");
        Define(OpenableObject, "OpenableObject");
    }

    static void Define(int index, string name)
    {
        int at = Layers.NameToLayer(name);
        string current = Layers.LayerToName(index);
        if (at == index) return;
        if (at >= 0 || current.Length > 0)
        {
            Log.Warning($"layer {index} should be \"{name}\" but {(at >= 0 ? $"\"{name}\" is layer {at}" : $"layer {index} is \"{current}\"")}; keeping the project's setting");
            return;
        }
        Layers.Define(index, name);
    }
}
