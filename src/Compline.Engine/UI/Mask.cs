// A rectangular mask that can hide its own graphic: the children are clipped to the
// element's rectangle; with showMaskGraphic false the graphic on the mask's object is not
// drawn but still catches pointers.
namespace Compline.Engine;

public sealed class Mask : RectMask
{
    public bool showMaskGraphic = true;
}
