// A scalar of a content file. A plain (unquoted) scalar may read as a number, a bool or
// null; a quoted one is always text.
namespace Compline.Engine;

internal sealed class DataScalar : DataNode
{
    public string Value = "";
    public bool Plain;

    public bool IsNull => Plain && Value is "" or "~" or "null" or "Null" or "NULL";

    public override string Describe() => IsNull ? "nothing" : Plain ? $"'{Value}'" : $"the text \"{Value}\"";
}
