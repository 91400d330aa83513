// A computed path: the corner points from start to end and whether it reaches its goal.
using System.Numerics;

namespace Compline.Engine;

public sealed class NavMeshPath
{
    internal readonly List<Vector3> Corners = new();

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>A copy of the corner points (allocates; see <see cref="GetCornersNonAlloc"/>).</summary>
    public Vector3[] corners => Corners.ToArray();

    public int cornerCount => Corners.Count;

    /// <summary>Copies as many corners as fit into <paramref name="results"/>; returns how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, Corners.Count);
        for (int i = 0; i < n; i++) results[i] = Corners[i];
        return n;
    }

    public void ClearCorners()
    {
        Corners.Clear();
        status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Length along the corners.</summary>
    public float Length()
    {
        float d = 0;
        for (int i = 1; i < Corners.Count; i++) d += Vector3.Distance(Corners[i - 1], Corners[i]);
        return d;
    }
}
