// One run's table of the 32 layer names. The engine names its own (0-7) in every table; the
// project settings in content name the rest.
namespace Compline.Engine;

public sealed class LayerNames
{
    readonly string?[] _names = new string?[32];

    public LayerNames()
    {
        _names[0] = "Default"; _names[1] = "TransparentFX"; _names[2] = "Ignore Raycast";
        _names[4] = "Water"; _names[5] = "UI";
    }

    public void Define(int index, string name)
    {
        if ((uint)index > 31) throw new ArgumentOutOfRangeException(nameof(index), "layers run from 0 to 31");
        _names[index] = name;
    }

    /// <summary>The layer index of a name, or -1.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++) if (_names[i] == name) return i;
        return -1;
    }

    public string LayerToName(int layer) => (uint)layer < 32 ? _names[layer] ?? "" : "";

    public IEnumerable<(int Index, string Name)> Defined()
    {
        for (int i = 0; i < 32; i++) if (_names[i] is { } n) yield return (i, n);
    }

    public LayerNames Copy()
    {
        var c = new LayerNames();
        c.CopyFrom(this);
        return c;
    }

    /// <summary>Takes every name of <paramref name="other"/> (a run taking its content's project settings).</summary>
    public void CopyFrom(LayerNames other) => Array.Copy(other._names, _names, 32);
}
