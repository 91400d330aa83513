// What is drawn where scene data leaves something out.
namespace Compline.Engine;

public static class RenderDefaults
{
    /// <summary>The light grey of a renderer without a material.</summary>
    public static Material Material { get; } = new("Default") { color = new Color(0.75f, 0.75f, 0.75f) };

    public static Color Background { get; } = new(0.02f, 0.02f, 0.03f);
}
