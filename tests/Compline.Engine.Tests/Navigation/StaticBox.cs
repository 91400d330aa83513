/*
 * Gives navigation tests a solid box that reports its world placement through IBoxVolume, with
 * Make to build one in a single call.
 */
using System.Numerics;
using Compline.Engine;

namespace Compline.Engine.Tests.Navigation;

/// <summary>A static solid box for bakes in tests (the physics collider's stand-in).</summary>
public sealed class StaticBox : Component, IBoxVolume
{
    public Vector3 size = Vector3.One;
    public bool solid = true;

    public bool IsStaticSolid => solid && isActiveAndEnabled;

    public void GetWorldBox(out Vector3 center, out Vector3 halfExtents, out Quaternion rotation)
    {
        center = transform.position;
        // Half the size on each axis, scaled by the whole parent chain: size 2 at scale 3 gives 3.
        halfExtents = size * 0.5f * transform.lossyScale;
        rotation = transform.rotation;
    }

    public static GameObject Make(string name, Vector3 center, Vector3 size, Vector3? euler = null, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        // Set after parenting, so center is a world position even under a moved parent.
        go.transform.position = center;
        if (euler is { } e) go.transform.rotation = Rotation.Euler(e);
        go.AddComponent<StaticBox>().size = size;
        return go;
    }
}
