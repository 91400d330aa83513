// The one seeded source of randomness (--seed), so two runs with the same seed and input
// script play out the same.
namespace Compline.Engine;

public sealed class GameRandom
{
    System.Random _r;

    public int Seed { get; private set; }

    /// <summary>Numbers drawn since the seed was set: with the seed, where the sequence stands (replays start there).</summary>
    public long Draws { get; private set; }

    public GameRandom(int seed) { Seed = seed; _r = new System.Random(seed); }

    public void Reseed(int seed) { Seed = seed; _r = new System.Random(seed); Draws = 0; }

    /// <summary>Puts the sequence where it stood after <paramref name="draws"/> numbers from <paramref name="seed"/>.</summary>
    public void Restore(int seed, long draws)
    {
        Reseed(seed);
        for (long i = 0; i < draws; i++) _r.NextDouble();
        Draws = draws;
    }

    /// <summary>A float in [min, max] (both ends included, as the game's ranges expect).</summary>
    public float Range(float min, float max) { Draws++; return min + (float)_r.NextDouble() * (max - min); }

    /// <summary>An int in [min, max) (max excluded); min when the range is empty.</summary>
    // Next(min, max) of a seeded source takes one sample for ranges this small, as NextDouble does.
    public int Range(int min, int max) { if (max <= min) return min; Draws++; return _r.Next(min, max); }

    public float Value { get { Draws++; return (float)_r.NextDouble(); } }

    public System.Numerics.Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
