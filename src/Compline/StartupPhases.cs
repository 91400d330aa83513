// Where the start-up's time goes, as milliseconds since the process started at the end of
// each phase: one log line a run, read when launch time is weighed.
using System.Diagnostics;
using System.Text;

namespace Compline;

internal sealed class StartupPhases
{
    readonly DateTime _processStart = Process.GetCurrentProcess().StartTime;
    readonly StringBuilder _line = new();

    public void Mark(string phase)
    {
        if (_line.Length > 0) _line.Append(", ");
        _line.Append(FormattableString.Invariant($"{phase} {(DateTime.Now - _processStart).TotalMilliseconds:F0}"));
    }

    public override string ToString() => _line + " ms after the process started";
}
