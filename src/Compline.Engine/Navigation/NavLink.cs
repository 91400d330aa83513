// A border run shared by two navigation rectangles, and where a path crosses it.
namespace Compline.Engine;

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
