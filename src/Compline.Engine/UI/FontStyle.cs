// The base style of a text; rich-text tags add bold and italic on top.
namespace Compline.Engine;

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }
