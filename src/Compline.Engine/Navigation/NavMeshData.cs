// A baked navigation mesh: the walkable floor cells of the voxel grid with their heights and
// neighbour connections, and the rectangles (with shared-border links) that paths are
// searched over. Carving obstacles block cells; the rectangles over changed cells are rebuilt
// in place (NavMeshData.Rects.cs), never the whole mesh.
using System.Numerics;

namespace Compline.Engine;

internal sealed partial class NavMeshData
{
    public static readonly int[] Dx = { -1, 0, 1, 0 };
    public static readonly int[] Dz = { 0, 1, 0, -1 };

    public readonly NavMeshBuildSettings Settings;
    public readonly float CellSize, OriginX, OriginZ;
    public readonly int Width, Depth;

    // Columns: the cells of column (x, z) are ColStart[c] .. ColStart[c] + ColCount[c] - 1, lowest first.
    public readonly int[] ColStart;
    public readonly byte[] ColCount;

    // Cells.
    public readonly int CellCount;
    public readonly float[] Floor;
    public readonly int[] CellCol;
    /// <summary>Four neighbour cells per cell (index 4c + dir), -1 where not connected.</summary>
    public readonly int[] Conn;
    /// <summary>Walkable after erosion and island removal (the baked state, before carving).</summary>
    public readonly bool[] Walkable;
    /// <summary>How many carving obstacles cover the cell.</summary>
    public readonly ushort[] Blocked;
    public readonly int[] RectOf;
    /// <summary>Distance from the cell's centre to the border of the floor (walls, drops), metres.</summary>
    public readonly float[] Clearance;
    /// <summary>The border segment nearest to each cell's centre (x0, z0, x1, z1), for straight-line clearance checks.</summary>
    public float[] NearestBorder = Array.Empty<float>();

    // Rectangles.
    public NavRect[] Rects = new NavRect[256];
    public List<NavLink>[] Links = new List<NavLink>[256];
    public int RectCapacity;
    readonly Stack<int> _freeRects = new();
    public int LiveRects { get; private set; }

    /// <summary>Bumped whenever the rectangles change (carving): agents re-place themselves and re-plan.</summary>
    public int Version { get; private set; } = 1;

    public NavMeshData(NavMeshBuildSettings settings, float cellSize, float originX, float originZ, int width, int depth,
        int[] colStart, byte[] colCount, float[] floor, int[] cellCol, int[] conn, bool[] walkable)
    {
        Settings = settings;
        CellSize = cellSize; OriginX = originX; OriginZ = originZ; Width = width; Depth = depth;
        ColStart = colStart; ColCount = colCount;
        CellCount = floor.Length;
        Floor = floor; CellCol = cellCol; Conn = conn; Walkable = walkable;
        Blocked = new ushort[CellCount];
        RectOf = new int[CellCount];
        Array.Fill(RectOf, -1);
        Clearance = new float[CellCount];
        Array.Fill(Clearance, float.PositiveInfinity);
    }

    public bool IsEmpty => LiveRects == 0;

    public int CellX(int cell) => CellCol[cell] % Width;
    public int CellZ(int cell) => CellCol[cell] / Width;

    public Vector3 CellCenter(int cell)
    {
        int col = CellCol[cell];
        return new Vector3(OriginX + (col % Width + 0.5f) * CellSize, Floor[cell], OriginZ + (col / Width + 0.5f) * CellSize);
    }

    /// <summary>Column index of a world point, or -1 outside the grid.</summary>
    public int ColumnAt(float x, float z)
    {
        int ix = (int)MathF.Floor((x - OriginX) / CellSize), iz = (int)MathF.Floor((z - OriginZ) / CellSize);
        if ((uint)ix >= (uint)Width || (uint)iz >= (uint)Depth) return -1;
        return iz * Width + ix;
    }

    /// <summary>The cell of rectangle <paramref name="rect"/> in column (ix, iz), or -1.</summary>
    public int CellOfRect(int ix, int iz, int rect)
    {
        int col = iz * Width + ix;
        int s = ColStart[col], e = s + ColCount[col];
        for (int c = s; c < e; c++) if (RectOf[c] == rect) return c;
        return -1;
    }

    int AllocRect()
    {
        int id;
        if (_freeRects.Count > 0) id = _freeRects.Pop();
        else
        {
            if (RectCapacity == Rects.Length)
            {
                Array.Resize(ref Rects, Rects.Length * 2);
                Array.Resize(ref Links, Links.Length * 2);
            }
            id = RectCapacity++;
        }
        Links[id] ??= new List<NavLink>(4);
        Links[id].Clear();
        LiveRects++;
        return id;
    }

    void FreeRect(int id)
    {
        Rects[id].Alive = false;
        Links[id].Clear();
        _freeRects.Push(id);
        LiveRects--;
    }

    void BumpVersion() => Version++;
}
