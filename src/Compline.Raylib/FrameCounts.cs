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
}
