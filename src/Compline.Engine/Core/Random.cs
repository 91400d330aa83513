/*
 * Forwards to the GameRandom of Runtime.Current, looked up on each use, so draws follow whichever
 * runtime is current then.
 */
namespace Compline.Engine;

/// <summary>Static front of the current runtime's random source.</summary>
public static class Random
{
    static GameRandom R => Runtime.Current.Random;
    public static float Range(float min, float max) => R.Range(min, max);
    public static int Range(int min, int max) => R.Range(min, max);
    public static float value => R.Value;
    public static System.Numerics.Vector3 insideUnitSphere => R.InsideUnitSphere;
}
