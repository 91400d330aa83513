namespace Compline.Bench;

internal static class BenchRunner
{
    public static int Run(string[] args)
    {
        Console.WriteLine("benchmarks: frameloop");
        return 0;
    }
}
