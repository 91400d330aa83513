// The settings file: a flat JSON object a player may edit by hand,
//   {"format":"compline-settings","version":1,"InvertY":false,"MasterVolume":1,...}
// A syntax error or a wrong header makes the whole file bad (moved aside, backup tried).
// A single value of the wrong type or out of range only costs that value: it is replaced
// by its default or clamped, with a warning naming the file and line.
using System.Text.Json;

namespace Compline.Engine;

public sealed partial class DesktopSettings
{
    /// <summary>
    /// Serialize writes this and ParseDocument has CheckHeader compare it, so a changed value would
    /// turn every settings file and replay snapshot already written into a bad one.
    /// </summary>
    internal const string Format = "compline-settings";

    /// <summary>
    /// Parsing logs nothing itself: Load logs the warnings and shows them as LoadProblems, while
    /// FromSnapshot drops them.
    /// </summary>
    sealed record ParseResult(DesktopSettings Settings, List<string> Warnings);

    /// <summary>
    /// StoreFile.Load gets this as its parser, and FromSnapshot calls it directly on a replay's
    /// text. The failures caught here leave as StoreFormatException, whatever the JSON reader
    /// threw.
    /// </summary>
    static ParseResult Parse(byte[] bytes, string path)
    {
        var content = StoreJson.WithoutBom(bytes);
        // Blank content is a bad file, not a file of defaults. Line and column are 0 because there
        // is no place to point at.
        if (StoreJson.IsBlank(content)) throw new StoreFormatException(0, 0, "the file is empty");
        try
        {
            return ParseDocument(content, path);
        }
        catch (JsonException e)
        {
            throw StoreJson.From(e);
        }
        catch (InvalidOperationException e)
        {
            // Text that is not valid UTF-8 inside a string.
            throw new StoreFormatException(0, 0, e.Message);
        }
    }

    /// <summary>
    /// One forward pass that sets each property as its key turns up; absent keys keep the
    /// property's initial value. Each case must leave the reader on the last token of its value,
    /// because the loop's next Read expects a property name or the closing brace.
    /// </summary>
    static ParseResult ParseDocument(ReadOnlySpan<byte> content, string path)
    {
        var s = new DesktopSettings();
        var warnings = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Stays null when the file has no usable DisplayMode, and then the mode that Fullscreen
        // set stands.
        DisplayMode? mode = null;
        var reader = new Utf8JsonReader(content, StoreJson.ReaderOptions);
        reader.Read();
        if (reader.TokenType != JsonTokenType.StartObject) throw StoreJson.At(content, reader, "expected a JSON object");
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = reader.GetString()!;
            reader.Read();
            // Taken before the value is consumed, so a warning about an object spread over several
            // lines names the line where it starts.
            int line = StoreJson.LineAt(content, reader.TokenStartIndex);
            void Warn(string problem) => warnings.Add($"settings: {path}:{line}: {problem}");
            if (!seen.Add(key)) Warn($"\"{key}\" appears twice; the last one counts");

            switch (key)
            {
                case "format":
                case "version":
                    StoreJson.CheckHeader(content, ref reader, key, Format);
                    break;
                case nameof(InvertY): s.InvertY = ReadBool(ref reader, key, false, Warn); break;
                case nameof(RatePromptDone): s.RatePromptDone = ReadBool(ref reader, key, false, Warn); break;
                // The setter would clamp to the same 0..1000 but silently; passing the range here
                // is what produces the warning. Keep the two in step.
                case nameof(RateLaterLaunches): s.RateLaterLaunches = (int)ReadNumber(ref reader, key, 0, 0, 1000, true, Warn); break;
                case nameof(RateLaterUntil):
                    if (reader.TokenType == JsonTokenType.String) s.RateLaterUntil = reader.GetString()!;
                    else { Warn("RateLaterUntil must be a date string; the prompt may come back at once"); reader.Skip(); }
                    break;
                // The fallback repeats the property's initial value. If they differed, a bad value
                // and a missing key would give different settings.
                case nameof(Captions): s.Captions = ReadBool(ref reader, key, true, Warn); break;
                case nameof(ReduceFlashing): s.ReduceFlashing = ReadBool(ref reader, key, false, Warn); break;
                case nameof(ShowRunTimer): s.ShowRunTimer = ReadBool(ref reader, key, false, Warn); break;
                case nameof(Fullscreen): s.Fullscreen = ReadBool(ref reader, key, false, Warn); break;
                // Held back until the loop ends, since a hand-edited file may list the keys in any
                // order. With "DisplayMode":"Fullscreen" followed by "Fullscreen":false, setting
                // it at once would end in Windowed.
                case nameof(DisplayMode): mode = ReadDisplayMode(ref reader, Warn); break;
                case nameof(FieldOfView): s.FieldOfView = (float)ReadNumber(ref reader, key, DefaultFieldOfView, MinFieldOfView, MaxFieldOfView, false, Warn); break;
                case nameof(VSync): s.VSync = ReadBool(ref reader, key, true, Warn); break;
                case nameof(MouseSensitivity): s.MouseSensitivity = (float)ReadNumber(ref reader, key, 1, MinSensitivity, MaxSensitivity, false, Warn); break;
                case nameof(GamepadSensitivity): s.GamepadSensitivity = (float)ReadNumber(ref reader, key, 1, MinSensitivity, MaxSensitivity, false, Warn); break;
                case nameof(MasterVolume): s.MasterVolume = (float)ReadNumber(ref reader, key, 1, 0, 1, false, Warn); break;
                case nameof(MusicVolume): s.MusicVolume = (float)ReadNumber(ref reader, key, 1, 0, 1, false, Warn); break;
                case nameof(EffectsVolume): s.EffectsVolume = (float)ReadNumber(ref reader, key, 1, 0, 1, false, Warn); break;
                case nameof(FrameCap): s.FrameCap = (int)ReadNumber(ref reader, key, 0, 0, MaxFrameCap, true, Warn); break;
                case nameof(WindowWidth): s.WindowWidth = (int)ReadNumber(ref reader, key, DefaultWindowWidth, MinWindowWidth, MaxWindowSize, true, Warn); break;
                case nameof(Bindings): ReadBindings(ref reader, s.Bindings, Warn); break;
                case nameof(WindowHeight): s.WindowHeight = (int)ReadNumber(ref reader, key, DefaultWindowHeight, MinWindowHeight, MaxWindowSize, true, Warn); break;
                default:
                    using (var doc = JsonDocument.ParseValue(ref reader))
                    {
                        // The clone outlives the document, which is disposed at the end of this
                        // block; Serialize needs the value later.
                        var value = doc.RootElement.Clone();
                        int at = s._unknown.FindIndex(e => e.Key == key);
                        // A repeated key replaces its value in place, so Serialize writes it once,
                        // at its first position.
                        if (at >= 0) s._unknown[at] = new(key, value);
                        else s._unknown.Add(new(key, value));
                    }
                    break;
            }
        }
        // Anything after the closing brace is a syntax error the reader reports here.
        reader.Read();
        // An older file has only "Fullscreen"; a newer one's "DisplayMode" says which kind.
        if (mode is { } m) s.DisplayMode = m;
        return new ParseResult(s, warnings);
    }

    // An object of action to key name (as input scripts name keys); an entry that is not a
    // key name is dropped with a warning. Actions this build does not know are kept.
    static void ReadBindings(ref Utf8JsonReader reader, Dictionary<string, string> into, Action<string> warn)
    {
        // Fills the dictionary it is given and returns nothing. A rejected entry is not added,
        // which is what leaves that action on its default key.
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            warn("Bindings must be an object of action names to key names; using the default keys");
            reader.Skip();
            return;
        }
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var action = reader.GetString()!;
            reader.Read();
            if (reader.TokenType == JsonTokenType.String)
            {
                // The name is stored as the player spelled it; parsing it only tests that it is a
                // key.
                var name = reader.GetString()!;
                // Escape is never an action's key: it always frees the cursor and pauses.
                if (!InputScript.TryParseKey(name, out var k) || k is Key.None or Key.Escape)
                    warn($"Bindings.{action}: \"{name}\" is not a key that can be bound; using its default key");
                else into[action] = name;
            }
            else
            {
                warn($"Bindings.{action} must be a key name; using its default key");
                // Passes over a nested object or array whole; on a single-token value Skip does
                // nothing.
                reader.Skip();
            }
        }
    }

    static DisplayMode? ReadDisplayMode(ref Utf8JsonReader reader, Action<string> warn)
    {
        // TryParse also accepts digits, with or without a member of that number: IsDefined rejects
        // the undefined ones, and the digit test rejects text such as "1" even where a member
        // matches. Empty text already fails TryParse, so the index [0] has a character to read.
        if (reader.TokenType == JsonTokenType.String && Enum.TryParse<DisplayMode>(reader.GetString(), ignoreCase: true, out var m)
            && Enum.IsDefined(m) && !char.IsDigit(reader.GetString()![0]))
            return m;
        warn($"{nameof(DisplayMode)} must be one of \"Windowed\", \"Borderless\", \"Fullscreen\"; using the Fullscreen setting (else Windowed)");
        reader.Skip();
        return null;
    }

    /// <summary>
    /// Only the JSON literals count: the string "true" gives the fallback.
    /// </summary>
    static bool ReadBool(ref Utf8JsonReader reader, string key, bool fallback, Action<string> warn)
    {
        if (reader.TokenType is JsonTokenType.True or JsonTokenType.False) return reader.GetBoolean();
        warn($"{key} must be true or false; using {(fallback ? "true" : "false")}");
        reader.Skip();
        return fallback;
    }

    /// <summary>
    /// The result is finite and within min..max, provided the fallback is, so the callers' casts to
    /// int cannot overflow.
    /// </summary>
    static double ReadNumber(ref Utf8JsonReader reader, string key, double fallback, double min, double max, bool whole, Action<string> warn)
    {
        string range = $"{min:0.##}..{max:0.##}";
        // The token type is tested first because TryGetDouble throws on anything but a number. A
        // number too large for a double, such as 1e999, reads as infinity and gets the fallback,
        // not the maximum.
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetDouble(out double v) || !double.IsFinite(v))
        {
            warn($"{key} must be a number in {range}; using {fallback}");
            reader.Skip();
            return fallback;
        }
        // Tested before the range: a FrameCap of 2000.5 gives the fallback 0, while 2000 goes on
        // to be clamped to 1000.
        if (whole && v != Math.Floor(v))
        {
            warn($"{key} must be a whole number; using {fallback}");
            return fallback;
        }
        if (v < min || v > max)
        {
            // The nearest limit is closer to what was asked than the default: a WindowWidth of 100
            // becomes 320, not 1280.
            double clamped = Math.Clamp(v, min, max);
            warn($"{key} {v} is outside {range}; using {clamped}");
            return clamped;
        }
        return v;
    }

    /// <summary>
    /// Save and ToSnapshot both use these bytes, and ParseDocument must have a case for each key
    /// written here. Without one, the key would be kept as unknown and written a second time.
    /// Renaming a property renames its key, and the old key's value is no longer read into it.
    /// </summary>
    byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, StoreJson.WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", 1);
            w.WriteBoolean(nameof(InvertY), InvertY);
            w.WriteBoolean(nameof(ReduceFlashing), ReduceFlashing);
            w.WriteBoolean(nameof(Captions), Captions);
            w.WriteBoolean(nameof(RatePromptDone), RatePromptDone);
            w.WriteNumber(nameof(RateLaterLaunches), RateLaterLaunches);
            w.WriteString(nameof(RateLaterUntil), RateLaterUntil);
            w.WriteBoolean(nameof(ShowRunTimer), ShowRunTimer);
            w.WriteNumber(nameof(MouseSensitivity), MouseSensitivity);
            w.WriteNumber(nameof(GamepadSensitivity), GamepadSensitivity);
            w.WriteNumber(nameof(MasterVolume), MasterVolume);
            w.WriteNumber(nameof(MusicVolume), MusicVolume);
            w.WriteNumber(nameof(EffectsVolume), EffectsVolume);
            w.WriteBoolean(nameof(Fullscreen), Fullscreen);
            w.WriteString(nameof(DisplayMode), DisplayMode.ToString());
            w.WriteNumber(nameof(FieldOfView), FieldOfView);
            w.WriteBoolean(nameof(VSync), VSync);
            w.WriteNumber(nameof(FrameCap), FrameCap);
            w.WriteNumber(nameof(WindowWidth), WindowWidth);
            w.WriteNumber(nameof(WindowHeight), WindowHeight);
            if (Bindings.Count > 0)
            {
                w.WriteStartObject(nameof(Bindings));
                // Sorted so that equal bindings give equal bytes, whatever order they were added
                // in.
                foreach (var (action, key) in Bindings.OrderBy(b => b.Key, StringComparer.Ordinal)) w.WriteString(action, key);
                w.WriteEndObject();
            }
            // These follow the known keys, so a save moves them to the end but keeps their order
            // among themselves.
            foreach (var (k, v) in _unknown)
            {
                w.WritePropertyName(k);
                v.WriteTo(w);
            }
            w.WriteEndObject();
        }
        // Added after the writer is disposed, which flushes its buffer; any earlier, the newline
        // could land ahead of the JSON.
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }
}
