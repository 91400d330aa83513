// The layers the game's code names. Their numbers are set in one place, the project settings
// (content/project.yaml), and looked up here by name, so the content may renumber them.
namespace Compline.Game;

public static class GameLayers
{
    public static int Player => Named("Player");
    public static int Enemy => Named("Enemy");
    public static int PickableObject => Named("PickableObject");
    public static int OpenableObject => Named("OpenableObject");

    static int Named(string name)
    {
        int layer = Layers.NameToLayer(name);
        return layer >= 0 ? layer : throw new InvalidOperationException($"layer \"{name}\" is not defined: the project settings (content/project.yaml) name the game's layers");
    }
}
