// Static front of the current run's layer names (RunContext.Layers). The engine names its own
// (0-7); the project settings in content (content/project.yaml) name the rest, so the game's
// layers live in its content only.
namespace Compline.Engine;

public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;

    public static void Define(int index, string name) => RunContext.Current.Layers.Define(index, name);

    /// <summary>The layer index of a name, or -1.</summary>
    public static int NameToLayer(string name) => RunContext.Current.Layers.NameToLayer(name);

    public static string LayerToName(int layer) => RunContext.Current.Layers.LayerToName(layer);

    public static IEnumerable<(int Index, string Name)> Defined() => RunContext.Current.Layers.Defined();
}
