// A list (sequence) of a content file.
namespace Compline.Engine;

internal sealed class DataList : DataNode
{
    public readonly List<DataNode> Items = new();

    public override string Describe() => Items.Count == 1 ? "a list of 1" : $"a list of {Items.Count}";
}
