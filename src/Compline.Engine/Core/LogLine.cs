// A log line with how many times it came in a row (or in all, for the distinct lines).
namespace Compline.Engine;

public readonly record struct LogLine(LogLevel Level, string Text, int Count);
