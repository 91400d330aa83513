// Whether lines that do not fit in a text's rectangle are dropped or drawn past its bottom.
namespace Compline.Engine;

public enum VerticalWrapMode { Truncate, Overflow }
