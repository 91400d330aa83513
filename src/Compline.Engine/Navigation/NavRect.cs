// One navigation node: an axis-aligned rectangle of grid cells on one floor layer in which
// every pair of neighbouring cells is connected, so a straight line inside it stays walkable.
namespace Compline.Engine;

internal struct NavRect
{
    /// <summary>Inclusive cell ranges.</summary>
    public int X0, Z0, X1, Z1;
    public float MinY, MaxY;
    public bool Alive;
    public byte Area;
}
