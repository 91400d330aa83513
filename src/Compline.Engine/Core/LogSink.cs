// The engine log: levels, collapsing of consecutive repeats, distinct-line counts for the
// report and a ring of the last 500 lines. Logging a line that is already known allocates
// nothing, since some game lines are written every frame.
//
// Logging never throws: a file or console the system refuses (a full disk, a closed pipe)
// costs the lines that did not fit, and once the file takes lines again it first gets one
// saying how many were dropped.
namespace Compline.Engine;

public sealed class LogSink
{
    public const int RingSize = 500;

    /// <summary>Distinct lines kept with their counts; later new ones are counted together under <see cref="OverflowText"/>.</summary>
    public const int MaxDistinct = 10_000;
    public const string OverflowText = "(other distinct lines, not kept one by one)";

    sealed class Distinct { public LogLevel Level; public int Count; }

    readonly Dictionary<(LogLevel, string), Distinct> _distinct = new();
    readonly LogLine[] _ring = new LogLine[RingSize];
    int _ringStart, _ringCount;
    readonly object _gate = new();
    TextWriter? _file;
    // Lines the file refused since it last took one.
    int _dropped;
    string? _lastText;
    LogLevel _lastLevel;
    int _lastCount;

    public bool WriteToConsole { get; set; } = true;
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Info;
    public int ExceptionCount { get; private set; }
    public event Action<LogLevel, string>? LineWritten;

    /// <summary>Writes the log to <paramref name="path"/> from now on (replacing an older log there); a path that cannot hold a log leaves the console only, with a warning.</summary>
    public void OpenFile(string path)
    {
        try
        {
            // A device, FIFO or folder under the log's name is not opened: a FIFO would block, a device is not ours.
            var kind = FileKinds.OfTarget(path);
            if (kind is not (FileKind.Missing or FileKind.Regular)) throw new IOException($"it is {FileKinds.Describe(kind)}");
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // Unbuffered below the writer, so a refused write drops its own line and nothing is kept to come out later.
            OpenStream(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Write(LogLevel.Warning, $"log file {path} cannot be written ({e.Message}); logging to the console only");
        }
    }

    /// <summary>Writes the log to <paramref name="stream"/> from now on.</summary>
    internal void OpenStream(Stream stream)
    {
        lock (_gate)
        {
            CloseFile();
            _file = new StreamWriter(stream) { AutoFlush = true };
            _dropped = 0;
        }
    }

    public void Close()
    {
        lock (_gate) { FlushRepeat(); CloseFile(); }
    }

    void CloseFile()
    {
        try { _file?.Dispose(); }
        catch (Exception e) when (IsWriteError(e)) { }
        _file = null;
    }

    static bool IsWriteError(Exception e) => e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException;

    public void Write(LogLevel level, string text)
    {
        text ??= "";
        lock (_gate)
        {
            if (_distinct.TryGetValue((level, text), out var d)) d.Count++;
            else if (_distinct.Count < MaxDistinct) _distinct[(level, text)] = new Distinct { Level = level, Count = 1 };
            // Lines that differ every time (an ad's response id) would grow the table for as long as the game runs.
            else if (_distinct.TryGetValue((level, OverflowText), out var rest)) rest.Count++;
            else _distinct[(level, OverflowText)] = new Distinct { Level = level, Count = 1 };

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
        if (_lastText is not null && _lastCount > 1) Emit(_lastLevel, null, _lastCount - 1);
        _lastCount = 0;
    }

    /// <summary>Writes a line, or with a null <paramref name="text"/> the count line of <paramref name="repeats"/> repeats.</summary>
    void Emit(LogLevel level, string? text, int repeats = 0)
    {
        if (WriteToConsole && level >= ConsoleLevel)
        {
            try { WriteLine(level == LogLevel.Info ? Console.Out : Console.Error, level, text, repeats); }
            catch (Exception e) when (IsWriteError(e)) { }
        }
        if (_file is null) return;
        try
        {
            if (_dropped > 0)
            {
                WriteLine(_file, LogLevel.Warning, $"log: {_dropped} line(s) dropped here: the disk refused them");
                _dropped = 0;
            }
            WriteLine(_file, level, text, repeats);
        }
        catch (Exception e) when (IsWriteError(e))
        {
            _dropped++;
        }
    }

    static void WriteLine(TextWriter w, LogLevel level, string? text, int repeats = 0)
    {
        w.Write('['); w.Write(LevelName(level)); w.Write("] ");
        if (text is not null) { w.WriteLine(text); return; }
        // Formatted in place: a line logged every frame between two others ends a run of repeats every frame.
        Span<char> digits = stackalloc char[12];
        repeats.TryFormat(digits, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        w.Write("(last line repeated "); w.Write(digits[..n]); w.WriteLine(" more times)");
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
