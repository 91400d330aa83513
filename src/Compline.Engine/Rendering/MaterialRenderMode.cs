// How a material's surface is blended with what is behind it.
namespace Compline.Engine;

public enum MaterialRenderMode { Opaque, Transparent, Additive }
