// A store or settings file that cannot be read as one: the line (and column, for a syntax
// error) where reading stopped and what was wrong there.
namespace Compline.Engine;

internal sealed class StoreFormatException : Exception
{
    public int Line { get; }
    public int Column { get; }
    public string Problem { get; }

    public StoreFormatException(int line, int column, string problem)
        : base(Describe(line, column, problem))
    {
        Line = line;
        Column = column;
        Problem = problem;
    }

    static string Describe(int line, int column, string problem) =>
        line <= 0 ? problem
        : column <= 0 ? $"line {line}: {problem}"
        : $"line {line}, column {column}: {problem}";
}
