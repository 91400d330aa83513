// Benchmarks: `dotnet run -c Release --project bench/Compline.Bench -- <name>`.
namespace Compline.Bench;

public static class Program
{
    public static int Main(string[] args) => BenchRunner.Run(args);
}
