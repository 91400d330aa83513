// Records what a run's input was, frame by frame, as a replay: each frame's raw delta and
// every change the device, the input script and the bot made to the frame's input while it
// was polled, plus focus and reachability changes. Played back with the same header (seed,
// progress, settings) it drives the simulation through exactly the same frames.
//
// The text extends the input-script format: "TIME VERB ARGS" lines, where each frame opens
// with "TIME frame DT" and TIME is the frame's unscaled time. Floats are written so they read
// back bit for bit.
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Compline.Engine;

public sealed class ReplayRecorder
{
    readonly StringBuilder _text = new(64 * 1024);
    string _timeText = "0";
    NetworkReachability? _reach;
    Vector2 _screen;
    bool _gamepad;

    public ReplayHeader Header { get; }
    public int Frames { get; private set; }

    public ReplayRecorder(ReplayHeader header) => Header = header;

    static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
    static string D(double v) => v.ToString("R", CultureInfo.InvariantCulture);

    void Line(string verb)
    {
        _text.Append(_timeText).Append(' ').Append(verb).Append('\n');
    }

    internal void BeginFrame(float rawDelta, double unscaledTime, ApplicationState app, InputState input)
    {
        Frames++;
        _timeText = D(unscaledTime);
        Line("frame " + F(rawDelta));
        var reach = app.Reachability;
        if (reach != _reach) { _reach = reach; Line(reach == NetworkReachability.NotReachable ? "online no" : "online yes"); }
        if (input.ScreenSize != _screen) { _screen = input.ScreenSize; Line($"screen {F(_screen.X)} {F(_screen.Y)}"); }
    }

    internal void EndPoll(InputState input)
    {
        if (input.ScreenSize != _screen) { _screen = input.ScreenSize; Line($"screen {F(_screen.X)} {F(_screen.Y)}"); }
        if (input.GamepadConnected != _gamepad) { _gamepad = input.GamepadConnected; Line(_gamepad ? "pad connected" : "pad gone"); }
    }

    internal void Key(Key k, bool down) => Line($"key {(down ? "down" : "up")} {k}");
    internal void Mouse(int button, bool down) => Line($"mouse {(down ? "down" : "up")} {button}");
    internal void MouseMove(Vector2 p) => Line($"mouse move {F(p.X)} {F(p.Y)}");
    internal void Look(Vector2 d) { if (d != Vector2.Zero) Line($"look {F(d.X)} {F(d.Y)}"); }
    internal void Scroll(float s) { if (s != 0) Line($"scroll {F(s)}"); }
    internal void Text(string s) { if (s.Length > 0) Line("text " + Escape(s)); }
    internal void PadButton(GamepadButton b, bool down) => Line($"pad {(down ? "down" : "up")} {b}");
    internal void PadAxis(GamepadAxis a, float v) => Line($"pad axis {a} {F(v)}");
    internal void Touch(string phase, int id, Vector2 p) => Line($"touch {phase} {id} {F(p.X)} {F(p.Y)}");
    internal void Focus(bool focused) => Line(focused ? "focus on" : "focus off");
    internal void ReleaseAll() => Line("release all");

    // Typed text stays on one line: a backslash, a newline and a carriage return are escaped.
    static string Escape(string s) => s.Replace("\\", "\\\\").Replace("\n", "\\n").Replace("\r", "\\r");
    internal static string Unescape(string s)
    {
        if (!s.Contains('\\')) return s;
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] != '\\' || i + 1 == s.Length) { sb.Append(s[i]); continue; }
            char c = s[++i];
            sb.Append(c switch { 'n' => '\n', 'r' => '\r', _ => c });
        }
        return sb.ToString();
    }

    /// <summary>The whole replay: header, then the frames so far, then how it ended when given.</summary>
    public string ToText(string? outcome = null) =>
        Header.ToText() + _text.ToString() + (outcome is null ? "" : $"{_timeText} end {outcome}\n");

    /// <summary>Writes the replay atomically (temporary file, then rename).</summary>
    public void Save(string path, string? outcome = null)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var tmp = full + ".tmp";
        File.WriteAllText(tmp, ToText(outcome), new UTF8Encoding(false));
        File.Move(tmp, full, overwrite: true);
    }
}
