// A mapping of a content file, keys in the order written. Keys are plain names; a key
// written twice is reported by the reader and only its first value kept.
namespace Compline.Engine;

internal sealed class DataMap : DataNode
{
    public readonly List<KeyValuePair<DataScalar, DataNode>> Entries = new();

    public DataNode? Get(string key)
    {
        foreach (var e in Entries) if (e.Key.Value == key) return e.Value;
        return null;
    }

    public DataScalar? KeyNode(string key)
    {
        foreach (var e in Entries) if (e.Key.Value == key) return e.Key;
        return null;
    }

    public bool Has(string key) => Get(key) is not null;

    public override string Describe() => "a mapping";
}
