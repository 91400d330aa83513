// Queries on the current scene's navigation mesh: the nearest point within a distance, a
// path between two points, and a straight walk along the surface.
using System.Numerics;

namespace Compline.Engine;

public static class NavMesh
{
    public const int AllAreas = -1;

    static NavigationSystem Sys => NavigationSystem.Of(Runtime.Current);

    public static NavMeshBuildSettings Settings => Sys.Settings;

    /// <summary>
    /// Bakes a small made-up level (floor, walls, a ramp, an upper floor, a carved doorway) and throws it away, so the
    /// first real bake runs code already compiled. Touches no scene or runtime: a host calls it on a worker while it starts.
    /// </summary>
    public static void WarmUp()
    {
        var settings = new NavMeshBuildSettings();
        var boxes = new List<NavBox>
        {
            new(new Vector3(0, -0.1f, 0), new Vector3(10, 0.1f, 10), Quaternion.Identity),
            new(new Vector3(6, 1.5f, 6), new Vector3(3, 0.1f, 3), Quaternion.Identity),
            new(new Vector3(2, 0.6f, 6), new Vector3(0.6f, 0.1f, 2), Rotation.Euler(0, 90, 25)),
            new(new Vector3(-3, 0.4f, -3), new Vector3(0.5f, 0.4f, 0.5f), Rotation.Euler(0, 30, 0)),
        };
        for (int i = -9; i <= 9; i++)
            if (i != 0) boxes.Add(new NavBox(new Vector3(i, 1.5f, 0), new Vector3(0.5f, 1.5f, 0.1f), Quaternion.Identity));
        for (int pass = 0; pass < 2; pass++)
        {
            var data = NavMeshBuilder.Build(boxes, settings, out _);
            if (data is null) return;
            var cells = new List<int>();
            var flipped = new List<int>();
            data.CollectObstacleCells(new NavBox(new Vector3(0, 1, 0), new Vector3(0.5f, 1, 0.05f), Quaternion.Identity), settings.agentRadius, cells);
            data.Carve(cells, +1, flipped);
            data.ApplyBlockChanges(flipped);
        }
    }

    /// <summary>Bakes the active scene's mesh again now (static geometry added or removed in code).</summary>
    public static void Rebuild() => Sys.Bake();

    /// <summary>The nearest point of the mesh to <paramref name="sourcePosition"/> no farther than <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = new NavMeshHit { position = new Vector3(float.PositiveInfinity), distance = float.PositiveInfinity };
        var data = Sys.CurrentData();
        if (data is null || !data.FindNearest(sourcePosition, maxDistance, areaMask, out var q, out int rect)) return false;
        hit = new NavMeshHit
        {
            position = q,
            normal = Vector3.UnitY,
            distance = Vector3.Distance(sourcePosition, q),
            mask = 1 << data.Rects[rect].Area,
            hit = true,
        };
        return true;
    }

    /// <summary>
    /// A path from near <paramref name="sourcePosition"/> toward <paramref name="targetPosition"/>. True when a complete
    /// or partial path was found (a partial one ends at the reachable point nearest the target).
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        var sys = Sys;
        var data = sys.CurrentData();
        if (data is null) return false;
        float snap = data.Settings.placementSnapDistance;
        if (!data.FindNearest(sourcePosition, snap, areaMask, out var start, out int startRect)) return false;
        int goalRect = -1;
        var goal = targetPosition;
        if (data.FindNearest(targetPosition, snap, areaMask, out var g, out int gr)) { goal = g; goalRect = gr; }
        var status = data.FindCorridor(start, startRect, goal, goalRect, areaMask, sys.ScratchCorridor, sys.ScratchLinks, out var end);
        if (status == NavMeshPathStatus.PathInvalid) return false;
        data.StringPull(start, end, sys.ScratchCorridor, sys.ScratchLinks, 0, path.Corners);
        if (goalRect < 0) status = NavMeshPathStatus.PathPartial;
        path.status = status;
        return true;
    }

    /// <summary>Walks straight along the surface from source toward target; true (with where and the border's normal) if a border stops it.</summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
    {
        hit = default;
        var data = Sys.CurrentData();
        if (data is null || !data.FindNearest(sourcePosition, data.Settings.placementSnapDistance, areaMask, out var start, out int rect))
        {
            hit.position = sourcePosition;
            return true;
        }
        var delta = targetPosition - start;
        delta.Y = 0;
        var end = data.MoveAlongSurface(start, rect, delta, false, out int endRect, out bool blocked, out var normal);
        hit = new NavMeshHit
        {
            position = end,
            normal = blocked ? normal : Vector3.UnitY,
            distance = Vector3.Distance(start, end),
            mask = 1 << data.Rects[endRect].Area,
            hit = blocked,
        };
        return blocked;
    }
}
