// What the last frame drew, for tests, the benchmark and the F3 overlay.
namespace Compline.Raylib;

public struct FrameCounts
{
    public int DrawCalls;
    public int Batches;
    public int DynamicMeshes;
    public int Transparent;
    public int Lights;
    public int Particles;
    public int Culled;
    /// <summary>Triangles sent in the shaded pass (the depth pass sends the opaque ones again).</summary>
    public int Triangles;
}
