// A number of particles a system emits at one moment of each cycle.
namespace Compline.Engine;

[Serializable]
public struct ParticleBurst
{
    public float time;
    public int count;

    public ParticleBurst(float time, int count) { this.time = time; this.count = count; }
}
