/*
 * Wraps a 32-bit int in which bit n stands for layer n, with implicit conversions so that plain
 * ints and masks can be mixed.
 */
namespace Compline.Engine;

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
        // A name without a layer gives -1 and is skipped; layers 0 and 5 give 1 | 32 = 33.
        foreach (var n in names) { int l = Layers.NameToLayer(n); if (l >= 0) m |= 1 << l; }
        return m;
    }

    /// <summary>
    /// The unsigned cast turns negatives into large numbers, so one test bounds both ends. Without
    /// it a shift by 32 would wrap and test layer 0.
    /// </summary>
    public readonly bool Contains(int layer) => (uint)layer < 32 && (value & (1 << layer)) != 0;

    public readonly bool Equals(LayerMask o) => value == o.value;
    public override readonly bool Equals(object? o) => o is LayerMask m && Equals(m);
    public override readonly int GetHashCode() => value;
    public override readonly string ToString() => $"LayerMask(0x{value:X})";
}
