// Timed input events from a script file, one a line: `TIME VERB ARGS`, `#` comments.
//   key down|up NAME · mouse move X Y · mouse down|up left|right|middle
//   touch down|move|up ID X Y · text CHARS · click NAME · quit
// TIME is seconds of unscaled time. Coordinates are screen pixels. Held keys and buttons
// stay held until the script releases them, whatever the device reports.
using System.Globalization;
using System.Numerics;

namespace Compline.Engine;

/// <summary>
/// Plays a parsed list of timed events into the InputState. Load reads a file and hands it to
/// Parse, which checks each line and sorts the events; Apply, called once a frame, fires those that
/// have come due, with _next marking how far it has got. Keys, mouse buttons and the pointer
/// position are remembered in fields and written again at the end of each Apply, while touches and
/// text go through once. Playback only moves forward, so a second run needs a new instance.
/// </summary>
public sealed class InputScript : IInputFeed
{
    public enum Verb { KeyDown, KeyUp, MouseMove, MouseDown, MouseUp, TouchDown, TouchMove, TouchUp, Text, Click, Quit }

    /// <summary>
    /// Fields depend on the verb: Id is the touch id or the mouse button index, Arg the text to
    /// type, the element to click or the key name as written. Line counts from 1, for messages.
    /// </summary>
    public readonly record struct Event(double Time, Verb Verb, Key Key, int Id, Vector2 Pos, string Arg, int Line);

    /// <summary>
    /// Must be in time order, since Apply stops at the first event still in the future.
    /// </summary>
    readonly List<Event> _events;
    int _next;
    readonly HashSet<Key> _heldKeys = new();
    readonly bool[] _heldMouse = new bool[3];
    /// <summary>
    /// Null until the script first moves or clicks, so until then the device's pointer position
    /// stands.
    /// </summary>
    Vector2? _mouse;
    /// <summary>
    /// Clicks whose button is still down. Stage 0 is just pressed, stage 1 is due for release in
    /// the next Apply.
    /// </summary>
    readonly List<(string Name, int Stage)> _clicks = new();

    public string Source { get; }
    public IReadOnlyList<Event> Events => _events;

    InputScript(string source, List<Event> events) { Source = source; _events = events; }

    public static InputScript Load(string path)
    {
        string text;
        // Read failures become FormatException, so a caller has one exception type to handle for a
        // missing file and a bad line.
        try { text = FileKinds.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new FormatException($"{path}: cannot read the input script: {e.Message}"); }
        return Parse(text, path);
    }

    /// <summary>Parses a script; a bad line throws FormatException naming file:line and the problem.</summary>
    public static InputScript Parse(string text, string source = "<script>")
    {
        var list = new List<Event>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var raw = lines[i];
            int hash = raw.IndexOf('#');
            // "text" may carry a '#'; only strip comments elsewhere.
            var line = raw.TrimEnd('\r');
            var trimmed = line.Trim();
            if (trimmed.Length == 0 || trimmed[0] == '#') continue;
            // At most three parts, so the last keeps its inner spaces: "1.5 text a # b" gives
            // "1.5", "text" and "a # b".
            var parts = trimmed.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
            string at = $"{source}:{i + 1}";
            if (parts.Length < 2) throw new FormatException($"{at}: expected 'TIME VERB ARGS'");
            // Invariant culture makes "1.5" parse alike under any locale; IsFinite also turns away
            // NaN, which the t < 0 test lets through.
            if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || t < 0 || !double.IsFinite(t))
                throw new FormatException($"{at}: '{parts[0]}' is not a time in seconds");
            // Verbs ignore case, but the words after them such as down, left or move must be lower
            // case.
            string verb = parts[1].ToLowerInvariant();
            string rest = parts.Length > 2 ? parts[2] : "";
            if (verb != "text" && hash >= 0) rest = StripComment(rest);
            var a = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            Event ev = verb switch
            {
                "key" => KeyEvent(t, a, at, i + 1),
                "mouse" => MouseEvent(t, a, at, i + 1),
                "touch" => TouchEvent(t, a, at, i + 1),
                "text" => rest.Length > 0 ? new Event(t, Verb.Text, Key.None, 0, default, rest, i + 1) : throw new FormatException($"{at}: 'text' needs the characters to type"),
                "click" => a.Length == 1 ? new Event(t, Verb.Click, Key.None, 0, default, a[0], i + 1) : throw new FormatException($"{at}: 'click' needs one UI object name"),
                "quit" => new Event(t, Verb.Quit, Key.None, 0, default, "", i + 1),
                _ => throw new FormatException($"{at}: unknown verb '{parts[1]}' (key, mouse, touch, text, click, quit)"),
            };
            list.Add(ev);
        }
        // Stable by time, so lines at the same time keep their order.
        var sorted = list.Select((e, k) => (e, k)).OrderBy(p => p.e.Time).ThenBy(p => p.k).Select(p => p.e).ToList();
        return new InputScript(source, sorted);
    }

    static string StripComment(string s) { int h = s.IndexOf('#'); return h >= 0 ? s[..h].Trim() : s; }

    static Event KeyEvent(double t, string[] a, string at, int line)
    {
        if (a.Length != 2 || (a[0] != "down" && a[0] != "up")) throw new FormatException($"{at}: expected 'key down|up NAME'");
        if (!TryParseKey(a[1], out var k)) throw new FormatException($"{at}: unknown key '{a[1]}'");
        return new Event(t, a[0] == "down" ? Verb.KeyDown : Verb.KeyUp, k, 0, default, a[1], line);
    }

    static Event MouseEvent(double t, string[] a, string at, int line)
    {
        if (a.Length == 3 && a[0] == "move") return new Event(t, Verb.MouseMove, Key.None, 0, ParsePos(a[1], a[2], at), "", line);
        if (a.Length == 2 && (a[0] == "down" || a[0] == "up"))
        {
            // These indexes match the three slots of _heldMouse, so Apply can use Id without a
            // range check.
            int b = a[1] switch { "left" => 0, "right" => 1, "middle" => 2, _ => throw new FormatException($"{at}: mouse button must be left, right or middle, not '{a[1]}'") };
            return new Event(t, a[0] == "down" ? Verb.MouseDown : Verb.MouseUp, Key.None, b, default, "", line);
        }
        throw new FormatException($"{at}: expected 'mouse move X Y' or 'mouse down|up left|right'");
    }

    static Event TouchEvent(double t, string[] a, string at, int line)
    {
        if (a.Length != 4) throw new FormatException($"{at}: expected 'touch down|move|up ID X Y'");
        var v = a[0] switch { "down" => Verb.TouchDown, "move" => Verb.TouchMove, "up" => Verb.TouchUp, _ => throw new FormatException($"{at}: touch phase must be down, move or up, not '{a[0]}'") };
        if (!int.TryParse(a[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) || id < 0) throw new FormatException($"{at}: touch id '{a[1]}' must be a whole number of 0 or more");
        return new Event(t, v, Key.None, id, ParsePos(a[2], a[3], at), "", line);
    }

    static Vector2 ParsePos(string x, string y, string at)
    {
        if (!float.TryParse(x, NumberStyles.Float, CultureInfo.InvariantCulture, out var fx) || !float.TryParse(y, NumberStyles.Float, CultureInfo.InvariantCulture, out var fy))
            throw new FormatException($"{at}: '{x} {y}' is not a pixel position");
        return new Vector2(fx, fy);
    }

    public static bool TryParseKey(string name, out Key key)
    {
        key = Key.None;
        // Caught before Enum.TryParse, which would read "7" as the member whose number is 7.
        // Counts on Key listing the digits in sequence from Alpha0.
        if (name.Length == 1 && char.IsDigit(name[0])) { key = Key.Alpha0 + (name[0] - '0'); return true; }
        switch (name.ToLowerInvariant())
        {
            case "esc": key = Key.Escape; return true;
            case "return": key = Key.Enter; return true;
            case "shift": case "lshift": key = Key.LeftShift; return true;
            case "ctrl": case "lctrl": case "control": key = Key.LeftControl; return true;
            case "alt": case "lalt": key = Key.LeftAlt; return true;
            case "arrowup": key = Key.Up; return true;
            case "arrowdown": key = Key.Down; return true;
            case "arrowleft": key = Key.Left; return true;
            case "arrowright": key = Key.Right; return true;
        }
        // IsDefined is needed because TryParse accepts numbers with no matching member. Use key
        // only when the result is true.
        return Enum.TryParse(name, true, out key) && key != Key.None && Enum.IsDefined(key);
    }

    /// <summary>
    /// Waits for pending clicks too, so their release has been sent; keys may still be held.
    /// </summary>
    public bool Finished => _next >= _events.Count && _clicks.Count == 0;

    public void Apply(Runtime rt)
    {
        var input = rt.Input;
        double now = rt.Clock.UnscaledTime;
        // Clicks press on one frame and release on the next, so the UI sees a whole click.
        for (int i = _clicks.Count - 1; i >= 0; i--)
        {
            var (name, stage) = _clicks[i];
            // As this pass runs before new events, a click fired in call 1 moves to stage 1 in
            // call 2 with the button still held, and is released in call 3.
            if (stage == 0) { _clicks[i] = (name, 1); continue; }
            _heldMouse[0] = false;
            // The loops at the end only write true, so a release has to be sent here, as KeyUp and
            // MouseUp do.
            input.SetMouseButton(0, false);
            _clicks.RemoveAt(i);
        }
        // The small margin lets an event fire when summed frame times land a rounding error short
        // of it. After a long frame several events can fire in one call, in order.
        while (_next < _events.Count && _events[_next].Time <= now + 1e-9)
        {
            var e = _events[_next++];
            switch (e.Verb)
            {
                case Verb.KeyDown: _heldKeys.Add(e.Key); break;
                case Verb.KeyUp: _heldKeys.Remove(e.Key); input.SetKey(e.Key, false); break;
                case Verb.MouseMove: _mouse = e.Pos; break;
                case Verb.MouseDown: _heldMouse[e.Id] = true; break;
                case Verb.MouseUp: _heldMouse[e.Id] = false; input.SetMouseButton(e.Id, false); break;
                case Verb.TouchDown: input.TouchDown(e.Id, e.Pos); break;
                case Verb.TouchMove: input.TouchMove(e.Id, e.Pos); break;
                case Verb.TouchUp: input.TouchUp(e.Id, e.Pos); break;
                case Verb.Text: input.AddText(e.Arg); break;
                case Verb.Quit: rt.RequestQuit(); break;
                case Verb.Click:
                    // Looked up when the click fires, not at parsing, so the element must be
                    // active by then. With no locator set the result is null as well.
                    var at = input.ElementLocator?.Invoke(e.Arg);
                    if (at is null)
                    {
                        Log.Warning(input.CoveredBy?.Invoke(e.Arg) is { } cover
                            ? $"{Source}:{e.Line}: click {e.Arg}: a dialog covers it: {cover}; click one of its buttons first"
                            : $"{Source}:{e.Line}: click {e.Arg}: no active UI element of that name");
                        // The click is dropped and playback goes on.
                        break;
                    }
                    // The pointer stays on the element after the click until the script moves it.
                    _mouse = at.Value;
                    _heldMouse[0] = true;
                    _clicks.Add((e.Arg, 0));
                    break;
            }
        }
        foreach (var k in _heldKeys) input.SetKey(k, true);
        for (int b = 0; b < 3; b++) if (_heldMouse[b]) input.SetMouseButton(b, true);
        if (_mouse is { } m) input.SetMousePosition(m);
    }
}
