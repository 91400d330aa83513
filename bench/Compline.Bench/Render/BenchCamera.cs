// A still camera drawn over the player's, seeing what the player's camera sees.
using Compline.Engine;

namespace Compline.Bench;

internal static class BenchCamera
{
    public static Camera Over(Camera? player)
    {
        var cam = new GameObject("BenchCamera").AddComponent<Camera>();
        if (player is null) return cam;
        cam.depth = player.depth + 10;
        cam.fieldOfView = player.fieldOfView;
        cam.nearClipPlane = player.nearClipPlane;
        cam.farClipPlane = player.farClipPlane;
        cam.backgroundColor = player.backgroundColor;
        cam.cullingMask = player.cullingMask;
        return cam;
    }
}
