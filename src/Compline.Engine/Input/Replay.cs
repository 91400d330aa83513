// A recorded run read back (see ReplayRecorder for the text): its header and its frames.
// As an input feed it replaces the device's input: each frame gets the recorded delta and
// the recorded input changes, in the order they were made.
using System.Globalization;
using System.Numerics;

namespace Compline.Engine;

/// <summary>
/// Turns replay text into flat lists and plays them back one frame at a time. Parse checks the
/// whole text before it returns, so a malformed line stops the replay before any input is applied.
/// ApplyStores and RestoreSequences put the starting state in place and belong before the scene
/// loads; after that each frame takes NextDelta, then Apply. Those two share _frame, which only
/// moves forward, so playing the run again needs a newly parsed Replay.
/// </summary>
public sealed class Replay : IInputFeed
{
    enum Op : byte { KeyDown, KeyUp, MouseDown, MouseUp, MouseMove, Look, Scroll, Text, PadDown, PadUp, PadAxis, TouchDown, TouchMove, TouchUp, Focus, Online, Screen, Pad, ReleaseAll }

    /// <summary>
    /// One input change, its fields used according to Op: A holds a key, button, axis, touch id or
    /// a 0/1 flag; V a position, a movement, a size, or a single value in X; S only typed text.
    /// </summary>
    readonly record struct Event(Op Op, int A, Vector2 V, string S);

    readonly List<float> _deltas = new();
    /// <summary>
    /// Runs parallel to _deltas: entry i is the index in _events where frame i's input begins.
    /// Frames with 2, 0 and 3 events give 0, 2, 2.
    /// </summary>
    readonly List<int> _firstEvent = new();
    readonly List<Event> _events = new();
    /// <summary>
    /// Index of the frame being played; -1 until the first NextDelta.
    /// </summary>
    int _frame = -1;

    public ReplayHeader Header { get; }
    public string Source { get; }
    /// <summary>How the recorded attempt ended ("win", "death", "left"), when the file says.</summary>
    public string? Outcome { get; private set; }
    public int FrameCount => _deltas.Count;
    /// <summary>
    /// True as soon as the last delta has been handed out, while that frame's input may still be
    /// waiting for Apply. A replay without frames is finished from the start.
    /// </summary>
    public bool Finished => _frame + 1 >= _deltas.Count;

    Replay(ReplayHeader header, string source) { Header = header; Source = source; }

    public static Replay Load(string path)
    {
        string text;
        // Read failures become FormatException, so a caller handles an unreadable file and a
        // malformed one the same way.
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new FormatException($"{path}: cannot read the replay: {e.Message}"); }
        return Parse(text, path);
    }

    /// <summary>Reads a replay; a bad line throws FormatException naming file:line and the problem.</summary>
    public static Replay Parse(string text, string source = "<replay>")
    {
        var lines = text.Split('\n');
        int n = 0;
        // Next has already moved n past the line it returned, so n is that line's number counted
        // from 1.
        string Where() => $"{source}:{n}";
        // Drops one trailing carriage return, so text with Windows line ends parses the same.
        string Next() { var l = lines[n++]; return l.EndsWith('\r') ? l[..^1] : l; }
        if (lines.Length == 0 || Next().Trim() != ReplayHeader.Magic) throw new FormatException($"{source}:1: not a Compline replay (expected '{ReplayHeader.Magic}')");

        string version = "", scene = "", settings = "";
        // hashSeed stays null without a "hashing" line, which differs from a recorded seed of 0.
        int seed = 0; long draws = 0; ulong physicsId = 0; uint? hashSeed = null;
        var prefs = new List<KeyValuePair<string, object>>();
        var extra = new Dictionary<string, string>(StringComparer.Ordinal);
        bool started = false;
        while (n < lines.Length && !started)
        {
            var line = Next();
            if (line.Length == 0 || line[0] == '#') continue;
            int sp = line.IndexOf(' ');
            // Only the first space separates name from value, so a scene name or the settings text
            // may contain spaces.
            string name = sp < 0 ? line : line[..sp], rest = sp < 0 ? "" : line[(sp + 1)..];
            switch (name)
            {
                case "version": version = rest; break;
                case "scene": scene = rest; break;
                case "seed":
                    var s = rest.Split(' ');
                    // "seed 12 340" gives seed 12 with 340 draws. The seed may be negative, the
                    // draw count may not.
                    if (s.Length != 2 || !int.TryParse(s[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out seed) || !long.TryParse(s[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out draws) || draws < 0)
                        throw new FormatException($"{Where()}: seed wants 'SEED DRAWS'");
                    break;
                case "physics":
                    if (!ulong.TryParse(rest, NumberStyles.Integer, CultureInfo.InvariantCulture, out physicsId)) throw new FormatException($"{Where()}: physics wants a whole number");
                    break;
                case "hashing":
                    if (!uint.TryParse(rest, NumberStyles.Integer, CultureInfo.InvariantCulture, out var hs)) throw new FormatException($"{Where()}: hashing wants a whole number");
                    hashSeed = hs;
                    break;
                case "pref":
                    // At most three pieces, so a string value keeps its spaces; a key cannot
                    // contain one.
                    var p = rest.Split(' ', 3);
                    if (p.Length != 3) throw new FormatException($"{Where()}: pref wants 'int|float|string KEY VALUE'");
                    // A number that fails its guard falls through to the last arm, which reports
                    // it, as it does an unknown kind. Each value is boxed in its own type, and
                    // ApplyStores relies on that to pick the setter.
                    object value = p[0] switch
                    {
                        "int" when int.TryParse(p[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) => i,
                        "float" when float.TryParse(p[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) => f,
                        "string" => ReadJsonString(p[2]) ?? throw new FormatException($"{Where()}: pref {p[1]}: not a quoted string"),
                        _ => throw new FormatException($"{Where()}: pref {p[1]}: '{p[2]}' is not a {p[0]}"),
                    };
                    prefs.Add(new(p[1], value));
                    break;
                case "settings": settings = rest; break;
                case "extra":
                    var x = rest.Split(' ', 2);
                    extra[x[0]] = x.Length > 1 ? x[1] : "";
                    break;
                // Leaves n at the first line after the header, where the frame loop carries on.
                case "start": started = true; break;
                default: throw new FormatException($"{Where()}: unknown header line '{name}'");
            }
        }
        if (!started) throw new FormatException($"{source}: the header never ends (no 'start' line)");
        if (scene.Length == 0) throw new FormatException($"{source}: the header names no scene");

        var r = new Replay(new ReplayHeader { Version = version, Scene = scene, Seed = seed, Draws = draws, PhysicsId = physicsId, HashSeed = hashSeed, Prefs = prefs, Settings = settings, Extra = extra }, source);
        while (n < lines.Length)
        {
            var line = Next();
            if (line.Length == 0 || line[0] == '#') continue;
            // TIME, in a[0], is not read: order and timing come from the sequence of lines and the
            // frame deltas. Two spaces in a row make an empty word and shift the arguments.
            var a = line.Split(' ');
            if (a.Length < 2) throw new FormatException($"{Where()}: expected 'TIME VERB ARGS'");
            string verb = a[1];
            // Keeps one word of the outcome and does not stop the parsing.
            if (verb == "end") { r.Outcome = a.Length > 2 ? a[2] : null; continue; }
            if (verb == "frame")
            {
                r._deltas.Add(Float(a, 2));
                // The current event count is the index the next event will get, so this must be
                // stored before any of the frame's input is added.
                r._firstEvent.Add(r._events.Count);
                continue;
            }
            // An event ahead of every frame would lie outside all the ranges in _firstEvent and
            // never be applied.
            if (r._deltas.Count == 0) throw new FormatException($"{Where()}: input before the first frame");
            r._events.Add(verb switch
            {
                "key" => new Event(Word(a, 2, "down", "up") ? Op.KeyDown : Op.KeyUp, (int)KeyArg(a, 3), default, ""),
                "mouse" when a.Length > 2 && a[2] == "move" => new Event(Op.MouseMove, 0, new(Float(a, 3), Float(a, 4)), ""),
                "mouse" => new Event(Word(a, 2, "down", "up") ? Op.MouseDown : Op.MouseUp, Int(a, 3), default, ""),
                "look" => new Event(Op.Look, 0, new(Float(a, 2), Float(a, 3)), ""),
                "scroll" => new Event(Op.Scroll, 0, new(Float(a, 2), 0), ""),
                "text" => new Event(Op.Text, 0, default, ReplayRecorder.Unescape(line[(line.IndexOf(" text ", StringComparison.Ordinal) + 6)..])),
                "pad" when a.Length > 2 && a[2] == "axis" => new Event(Op.PadAxis, (int)EnumArg<GamepadAxis>(a, 3), new(Float(a, 4), 0), ""),
                "pad" when a.Length > 2 && a[2] is "connected" or "gone" => new Event(Op.Pad, a[2] == "connected" ? 1 : 0, default, ""),
                "pad" => new Event(Word(a, 2, "down", "up") ? Op.PadDown : Op.PadUp, (int)EnumArg<GamepadButton>(a, 3), default, ""),
                "touch" => new Event(a.Length > 2 ? a[2] switch { "down" => Op.TouchDown, "move" => Op.TouchMove, "up" => Op.TouchUp, _ => throw new FormatException($"{Where()}: touch down|move|up") } : Op.TouchUp, Int(a, 3), new(Float(a, 4), Float(a, 5)), ""),
                "focus" => new Event(Op.Focus, Word(a, 2, "on", "off") ? 1 : 0, default, ""),
                "online" => new Event(Op.Online, Word(a, 2, "yes", "no") ? 1 : 0, default, ""),
                "screen" => new Event(Op.Screen, 0, new(Float(a, 2), Float(a, 3)), ""),
                "release" => new Event(Op.ReleaseAll, 0, default, ""),
                _ => throw new FormatException($"{Where()}: unknown verb '{verb}'"),
            });
        }
        return r;

        // Accepts exponents, which the recorder's "R" format can write (1E-05), and refuses NaN,
        // infinities and missing words.
        float Float(string[] a, int i) => i < a.Length && float.TryParse(a[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f : throw new FormatException($"{Where()}: '{(i < a.Length ? a[i] : "")}' is not a number");
        // Reads mouse buttons and touch ids, so negative numbers are refused.
        int Int(string[] a, int i) => i < a.Length && int.TryParse(a[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= 0 ? v : throw new FormatException($"{Where()}: '{(i < a.Length ? a[i] : "")}' is not a whole number");
        bool Word(string[] a, int i, string yes, string no) => i < a.Length && (a[i] == yes || (a[i] == no ? false : throw new FormatException($"{Where()}: expected {yes} or {no}")));
        // Enum.TryParse also takes plain digits; IsDefined turns away numbers that match no key.
        Key KeyArg(string[] a, int i) => i < a.Length && Enum.TryParse<Key>(a[i], out var k) && Enum.IsDefined(k) ? k : throw new FormatException($"{Where()}: unknown key '{(i < a.Length ? a[i] : "")}'");
        T EnumArg<T>(string[] a, int i) where T : struct, Enum => i < a.Length && Enum.TryParse<T>(a[i], out var e) && Enum.IsDefined(e) ? e : throw new FormatException($"{Where()}: unknown {typeof(T).Name} '{(i < a.Length ? a[i] : "")}'");
    }

    /// <summary>
    /// Returns null for malformed JSON and for a JSON null alike; Parse turns both into an error
    /// that names the line.
    /// </summary>
    static string? ReadJsonString(string text)
    {
        try { return System.Text.Json.JsonSerializer.Deserialize<string>(text); }
        catch (System.Text.Json.JsonException) { return null; }
    }

    /// <summary>The delta of the next frame to play; advances to it.</summary>
    public float NextDelta()
    {
        // Past the end _frame stays on the last frame, so check Finished first: another Apply
        // would put that frame's input in again.
        if (Finished) return 0f;
        return _deltas[++_frame];
    }

    /// <summary>Puts the progress and settings of the header in place, in memory only: a replay never writes the player's files.</summary>
    public void ApplyStores()
    {
        // Starts empty, so the game sees only the progress keys listed in the header.
        var store = ProgressStore.InMemory();
        foreach (var (k, v) in Header.Prefs)
        {
            if (v is int i) store.SetInt(k, i); else if (v is float f) store.SetFloat(k, f); else store.SetString(k, (string)v);
        }
        PlayerPrefs.Store = store;
        // Without recorded settings the current ones stay in force.
        if (Header.Settings.Length > 0) DesktopSettings.Current = DesktopSettings.FromSnapshot(Header.Settings, Source);
    }

    /// <summary>Puts the random sequence and the physics numbering where they stood when the recorded scene woke: call just before loading it.</summary>
    public void RestoreSequences(Runtime rt)
    {
        rt.Random.Restore(Header.Seed, Header.Draws);
        // 0 is what Parse leaves when there is no "physics" line, so there is nothing to advance
        // to. A failed advance only warns, and the replay still runs.
        if (Header.PhysicsId > 0 && !PhysicsIds.AdvanceTo(Header.PhysicsId))
            Log.Warning($"{Source}: this run has made more physics shapes than the recorded one had when its scene woke; contacts may be solved in another order");
        uint? hashing = StableHashing.IsPinned ? StableHashing.Seed : null;
        // Two nulls match, while null against any number, even 0, is a mismatch. The seed is
        // compared here, not changed.
        if (Header.HashSeed != hashing)
            Log.Warning($"{Source}: recorded {(Header.HashSeed is null ? "without a fixed hash seed" : $"with hash seed {Header.HashSeed}")}, played {(hashing is null ? "without one" : $"with {hashing}")}; the physics may take other turns and the replay end elsewhere");
    }

    /// <summary>Applies the current frame's recorded input (call after <see cref="NextDelta"/>).</summary>
    public void Apply(Runtime rt)
    {
        // Does nothing until NextDelta has selected a frame.
        if (_frame < 0 || _frame >= _deltas.Count) return;
        var input = rt.Input;
        // A frame's events end where the next frame's begin; the last frame takes the rest. With
        // starts 0, 2, 2 and 5 events, frame 1 is empty and frame 2 applies events 2 to 4.
        int end = _frame + 1 < _firstEvent.Count ? _firstEvent[_frame + 1] : _events.Count;
        for (int i = _firstEvent[_frame]; i < end; i++)
        {
            var e = _events[i];
            switch (e.Op)
            {
                case Op.KeyDown: input.SetKey((Key)e.A, true); break;
                case Op.KeyUp: input.SetKey((Key)e.A, false); break;
                case Op.MouseDown: input.SetMouseButton(e.A, true); break;
                case Op.MouseUp: input.SetMouseButton(e.A, false); break;
                case Op.MouseMove: input.SetMousePosition(e.V); break;
                // Assigned, not added up: of several look events in one frame the last one counts,
                // and the same goes for scroll.
                case Op.Look: input.LockedMouseDelta = e.V; break;
                case Op.Scroll: input.MouseScroll = e.V.X; break;
                case Op.Text: input.AddText(e.S); break;
                case Op.PadDown: input.SetGamepadButton((GamepadButton)e.A, true); break;
                case Op.PadUp: input.SetGamepadButton((GamepadButton)e.A, false); break;
                case Op.PadAxis: input.SetGamepadAxis((GamepadAxis)e.A, e.V.X); break;
                case Op.Pad: input.GamepadConnected = e.A == 1; break;
                case Op.TouchDown: input.TouchDown(e.A, e.V); break;
                case Op.TouchMove: input.TouchMove(e.A, e.V); break;
                case Op.TouchUp: input.TouchUp(e.A, e.V); break;
                case Op.Focus: rt.App.ApplyRecordedFocus(e.A == 1); break;
                case Op.Online: rt.App.ForcedOnline = e.A == 1; break;
                case Op.Screen: input.ScreenSize = e.V; break;
                case Op.ReleaseAll: input.ReleaseAll(); break;
            }
        }
    }
}
