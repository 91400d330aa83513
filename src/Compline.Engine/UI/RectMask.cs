// Clips the element's children to its rectangle, for drawing and for pointer hits (scroll
// views, drop-down lists). Clips nest: a child sees the intersection of every mask above.
namespace Compline.Engine;

public class RectMask : UIBehaviour
{
}
