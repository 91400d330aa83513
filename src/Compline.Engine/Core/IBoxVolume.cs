// A world-space box that static-geometry consumers (the navigation bake) can read without
// knowing the physics types behind it.
using System.Numerics;

namespace Compline.Engine;

public interface IBoxVolume
{
    /// <summary>Static, solid (not a trigger) and enabled on an active object.</summary>
    bool IsStaticSolid { get; }

    /// <summary>Centre, half extents and rotation in world space (scale applied).</summary>
    void GetWorldBox(out Vector3 center, out Vector3 halfExtents, out Quaternion rotation);
}
