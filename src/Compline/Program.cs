// Entry point: parses the command line and runs the game (window or headless).
namespace Compline;

public static class Program
{
    public static int Main(string[] args) => CommandLine.Run(args);
}
