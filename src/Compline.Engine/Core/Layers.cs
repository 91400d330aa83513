// Named layers (32) and masks over them. The engine's own layers come first; content and
// the game name the rest ("PickableObject", "OpenableObject", …).
namespace Compline.Engine;

public static class Layers
{
    static readonly string?[] s_names = new string?[32];

    static Layers()
    {
        s_names[0] = "Default"; s_names[1] = "TransparentFX"; s_names[2] = "Ignore Raycast";
        s_names[4] = "Water"; s_names[5] = "UI";
    }

    public static void Define(int index, string name)
    {
        if ((uint)index > 31) throw new ArgumentOutOfRangeException(nameof(index), "layers run from 0 to 31");
        s_names[index] = name;
    }

    /// <summary>The layer index of a name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++) if (s_names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => (uint)layer < 32 ? s_names[layer] ?? "" : "";

    public static IEnumerable<(int Index, string Name)> Defined()
    {
        for (int i = 0; i < 32; i++) if (s_names[i] is { } n) yield return (i, n);
    }
}

/// <summary>A set of layers as a bit mask.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    public static int NameToLayer(string name) => Layers.NameToLayer(name);
    public static string LayerToName(int layer) => Layers.LayerToName(layer);

    public static int GetMask(params string[] names)
    {
        int m = 0;
        foreach (var n in names) { int l = Layers.NameToLayer(n); if (l >= 0) m |= 1 << l; }
        return m;
    }

    public readonly bool Contains(int layer) => (uint)layer < 32 && (value & (1 << layer)) != 0;

    public readonly bool Equals(LayerMask o) => value == o.value;
    public override readonly bool Equals(object? o) => o is LayerMask m && Equals(m);
    public override readonly int GetHashCode() => value;
    public override readonly string ToString() => $"LayerMask(0x{value:X})";
}
