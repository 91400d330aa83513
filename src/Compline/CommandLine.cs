namespace Compline;

internal static class CommandLine
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("the command line is being built");
        return 2;
    }
}
