// How the lines of a multi-line 3D text line up with each other.
namespace Compline.Engine;

public enum TextAlignment { Left, Center, Right }
