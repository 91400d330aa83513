// The parsed form of a content file: scalars, lists and mappings, each with the line and
// column where it starts, so every message can point at the exact spot.
namespace Compline.Engine;

internal abstract class DataNode
{
    public int Line, Column;

    /// <summary>Nodes in this one's subtree with every alias counted as the copy it stands for (this node included).</summary>
    public long Expanded = 1;

    /// <summary>How a message names what was found here ("a list of 2", "\"fast\"").</summary>
    public abstract string Describe();
}
