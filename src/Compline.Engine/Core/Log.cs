// The engine log: levels, collapsing of consecutive repeats, distinct-line counts for the
// report and a ring of the last 500 lines. Logging a line that is already known allocates
// nothing, since some game lines are written every frame.
namespace Compline.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text, int Count);

public sealed class LogSink
{
    public const int RingSize = 500;

    sealed class Distinct { public LogLevel Level; public int Count; }

    readonly Dictionary<(LogLevel, string), Distinct> _distinct = new();
    readonly LogLine[] _ring = new LogLine[RingSize];
    int _ringStart, _ringCount;
    readonly object _gate = new();
    TextWriter? _file;
    string? _lastText;
    LogLevel _lastLevel;
    int _lastCount;

    public bool WriteToConsole { get; set; } = true;
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Info;
    public int ExceptionCount { get; private set; }
    public event Action<LogLevel, string>? LineWritten;

    public void OpenFile(string path)
    {
        lock (_gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                _file?.Dispose();
                _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"[Warning] log file {path} cannot be written: {e.Message}");
            }
        }
    }

    public void Close()
    {
        lock (_gate) { FlushRepeat(); _file?.Dispose(); _file = null; }
    }

    public void Write(LogLevel level, string text)
    {
        text ??= "";
        lock (_gate)
        {
            if (_distinct.TryGetValue((level, text), out var d)) d.Count++;
            else _distinct[(level, text)] = new Distinct { Level = level, Count = 1 };

            if (_ringCount > 0 && _lastLevel == level && _lastText == text)
            {
                int last = (_ringStart + _ringCount - 1) % RingSize;
                _ring[last] = _ring[last] with { Count = _ring[last].Count + 1 };
                _lastCount++;
            }
            else
            {
                FlushRepeat();
                if (_ringCount < RingSize) _ring[(_ringStart + _ringCount++) % RingSize] = new LogLine(level, text, 1);
                else { _ring[_ringStart] = new LogLine(level, text, 1); _ringStart = (_ringStart + 1) % RingSize; }
                _lastText = text; _lastLevel = level; _lastCount = 1;
                Emit(level, text);
            }
        }
        LineWritten?.Invoke(level, text);
    }

    // A run of repeats is written out once, as one line with its count, when it ends.
    void FlushRepeat()
    {
        if (_lastText is not null && _lastCount > 1) Emit(_lastLevel, $"(last line repeated {_lastCount - 1} more times)");
        _lastCount = 0;
    }

    void Emit(LogLevel level, string text)
    {
        if (WriteToConsole && level >= ConsoleLevel)
        {
            var w = level == LogLevel.Info ? Console.Out : Console.Error;
            w.Write('['); w.Write(LevelName(level)); w.Write("] "); w.WriteLine(text);
        }
        if (_file is not null) { _file.Write('['); _file.Write(LevelName(level)); _file.Write("] "); _file.WriteLine(text); }
    }

    readonly List<string> _exceptions = new();

    /// <summary>The first 200 exceptions caught in callbacks, as logged.</summary>
    public IReadOnlyList<string> Exceptions { get { lock (_gate) return _exceptions.ToArray(); } }

    internal void CountException(string text)
    {
        lock (_gate) { ExceptionCount++; if (_exceptions.Count < 200) _exceptions.Add(text); }
    }

    public static string LevelName(LogLevel l) => l switch { LogLevel.Info => "Info", LogLevel.Warning => "Warning", _ => "Error" };

    /// <summary>Every distinct line with its level and how often it was written.</summary>
    public List<(LogLevel Level, string Text, int Count)> DistinctLines()
    {
        lock (_gate) return _distinct.Select(kv => (kv.Value.Level, kv.Key.Item2, kv.Value.Count)).ToList();
    }

    /// <summary>The last lines in order, consecutive repeats folded into one with a count.</summary>
    public List<LogLine> RecentLines()
    {
        lock (_gate)
        {
            var list = new List<LogLine>(_ringCount);
            for (int i = 0; i < _ringCount; i++) list.Add(_ring[(_ringStart + i) % RingSize]);
            return list;
        }
    }

    public int CountOf(string text)
    {
        lock (_gate) return _distinct.Where(kv => kv.Key.Item2 == text).Sum(kv => kv.Value.Count);
    }

    public bool Contains(string text) => CountOf(text) > 0;

    public void Clear()
    {
        lock (_gate) { _distinct.Clear(); _ringStart = _ringCount = 0; _lastText = null; _lastCount = 0; ExceptionCount = 0; _exceptions.Clear(); }
    }
}

/// <summary>Static front of the current log.</summary>
public static class Log
{
    public static LogSink Sink { get; set; } = new();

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
