// One live particle: where it is (in the system's simulation space), how it moves, how long
// it has left, its size and colour.
using System.Numerics;

namespace Compline.Engine;

public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float remainingLifetime;
    public float startLifetime;
    public float startSize;
    public Color startColor;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float Age01 => startLifetime <= 0f ? 1f : 1f - remainingLifetime / startLifetime;
}
