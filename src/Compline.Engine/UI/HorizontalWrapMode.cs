// Whether a text wraps at its rectangle's width or runs past it.
namespace Compline.Engine;

public enum HorizontalWrapMode { Wrap, Overflow }
