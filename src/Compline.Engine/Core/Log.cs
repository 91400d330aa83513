// Static front of the current log, as game and engine code write to it; LogSink keeps the lines.
namespace Compline.Engine;

/// <summary>Static front of the current log.</summary>
public static class Log
{
    /// <summary>The current run's log (the process's outside any runtime).</summary>
    public static LogSink Sink { get => RunContext.Current.Log; set => RunContext.Current.Log = value; }

    public static void Info(string text) => Sink.Write(LogLevel.Info, text);
    public static void Warning(string text) => Sink.Write(LogLevel.Warning, text);
    public static void Error(string text) => Sink.Write(LogLevel.Error, text);

    /// <summary>An exception caught in a callback: logged with where it happened, counted for the report.</summary>
    public static void Exception(Exception e, string where)
    {
        var text = $"Exception in {where}: {e.GetType().Name}: {e.Message}";
        Sink.CountException(text + "\n" + e.StackTrace);
        Sink.Write(LogLevel.Error, text + "\n" + e.StackTrace);
    }
}
