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

/// <summary>A shared border run between two rectangles: crossing there from one to the other is walkable.</summary>
internal struct NavLink
{
    public int To;
    /// <summary>Side of the owning rectangle: 0 −x, 1 +z, 2 +x, 3 −z.</summary>
    public byte Side;
    /// <summary>Inclusive cell range along the side (z for x sides, x for z sides).</summary>
    public int A, B;
    /// <summary>The crossing's end points at the low and high end of the range, inset to the cells' centres, with floor heights.</summary>
    public System.Numerics.Vector3 Lo, Hi;
}
