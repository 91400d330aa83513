// What the navigation bake assumes about the walking agent and the voxel grid it samples the
// level with. The defaults fit the nun: a 0.35 m radius, 1.8 m tall body that climbs 0.4 m
// steps and 45 degree ramps.
namespace Compline.Engine;

public sealed class NavMeshBuildSettings
{
    /// <summary>Horizontal size of one voxel column, metres.</summary>
    public float cellSize = 0.2f;

    /// <summary>Clearance kept between the agent's centre and walls or drops, metres.</summary>
    public float agentRadius = 0.35f;

    /// <summary>Free height needed above a floor, metres.</summary>
    public float agentHeight = 1.8f;

    /// <summary>Largest step between neighbouring floor cells, metres.</summary>
    public float agentClimb = 0.4f;

    /// <summary>Steepest walkable surface, degrees.</summary>
    public float agentSlope = 45f;

    /// <summary>Walkable islands smaller than this (table tops, ledges) are dropped, square metres.</summary>
    public float minRegionArea = 0.5f;

    /// <summary>Largest side of one navigation rectangle, in cells: bounds the path cost error of big open areas.</summary>
    public int maxRectCells = 24;

    /// <summary>Grid size limit; a larger site is sampled with coarser cells (and a warning).</summary>
    public int maxColumns = 4_000_000;

    /// <summary>How far an agent placed off the mesh (start-up, an outside move) may be snapped back onto it, metres.</summary>
    public float placementSnapDistance = 2f;

    /// <summary>How far <see cref="NavMeshAgent.Warp"/> searches for the mesh around its target, metres.</summary>
    public float warpSnapDistance = 8f;

    public NavMeshBuildSettings Clone() => (NavMeshBuildSettings)MemberwiseClone();
}
