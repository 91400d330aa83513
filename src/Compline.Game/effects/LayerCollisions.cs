// Pairs of layers whose colliders pass through each other in this scene. The level scene lets
// the player's body and the items pass through each other, so an item dropped or thrown from
// the hands falls or flies clear instead of coming to rest on the body that let it go.
namespace Compline.Game;

public class LayerCollisions : Component, IContentCheck
{
    /// <summary>Each entry "LayerA/LayerB": the two layers by name.</summary>
    public string[] ignore = Array.Empty<string>();

    protected override void Awake()
    {
        foreach (var pair in ignore)
            if (Parse(pair) is var (a, b) && a >= 0 && b >= 0) Physics.IgnoreLayerCollision(a, b);
            else Log.Error($"LayerCollisions on {transform.Path}: '{pair}' is not two known layers");
    }

    static (int, int)? Parse(string pair)
    {
        var parts = pair.Split('/');
        return parts.Length == 2 ? (Layers.NameToLayer(parts[0].Trim()), Layers.NameToLayer(parts[1].Trim())) : null;
    }

    public void CheckContent(Action<string, string> report)
    {
        foreach (var pair in ignore)
            if (Parse(pair) is not var (a, b) || a < 0 || b < 0) report(nameof(ignore), $"'{pair}' is not two known layers written LayerA/LayerB");
    }
}
