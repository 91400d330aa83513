// The result of a navigation-mesh point query or ray cast.
using System.Numerics;

namespace Compline.Engine;

public struct NavMeshHit
{
    public Vector3 position;
    public Vector3 normal;
    public float distance;
    /// <summary>Area bit of the mesh where the hit is.</summary>
    public int mask;
    public bool hit;
}
