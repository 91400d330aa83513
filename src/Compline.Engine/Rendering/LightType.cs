// Kinds of light, in the order level designers know them.
namespace Compline.Engine;

public enum LightType { Spot, Directional, Point }
