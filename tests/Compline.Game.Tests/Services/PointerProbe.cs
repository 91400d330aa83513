using Compline.Engine;

namespace Compline.Game.Tests.Services;

/// <summary>Records what the game would see of the pointer each frame.</summary>
public sealed class PointerProbe : Component
{
    public int Presses, Releases, TouchFrames, MovedFrames;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) Presses++;
        if (Input.GetMouseButtonUp(0)) Releases++;
        if (Input.touchCount > 0) TouchFrames++;
        if (Input.mouseDelta != System.Numerics.Vector2.Zero) MovedFrames++;
    }
}
