// A level's walkthrough: the steps the autoplay bot takes, one a line, `#` comments.
//   wait S                      wait S seconds of game time
//   goto PATH [within R]        walk along the navigation mesh until within R metres (default 1.2) of the object, stopped
//   attempt PATH [within R] [for S]  as goto, but give up after S seconds (default 20) and go on: a try that may fail
//                               (a shortcut twin's walk out through a door that should be shut)
//   look PATH                   turn the view onto the object and let the player come to rest
//   press NAME [timeout S]      click the on-screen button of that name once it is shown (default 15 s)
//   dismiss NAME                click it if it shows within 3 s, else go on (dialogs that may not come)
//   key NAME                    press a key for one frame
//   hold NAME S                 hold a key for S seconds
//   waitactive PATH [timeout S] wait until the object is active (default 60 s)
//   stand S                     do nothing for S seconds (lets things happen to the player)
//   waitvisible PATH [timeout S] wait until nothing stands between the view and the object (default 60 s)
//   label PATH [timeout S]      type the number the door finder put on that door or drawer (holding the right
//                               mouse button for 10 - 19), once its label shows (default 5 s)
// PATH is an object path from the scene root ("Activities/Activity0/FrontDoorKey").
using System.Globalization;

namespace Compline.Game;

public sealed class Walkthrough
{
    public enum Verb { Wait, Goto, Look, Press, Dismiss, Key, Hold, WaitActive, Stand, Attempt, Label, WaitVisible }

    public readonly record struct Step(Verb Verb, string Arg, float Number, float Timeout, int Line);

    public string Source { get; }
    public IReadOnlyList<Step> Steps { get; }

    Walkthrough(string source, List<Step> steps) { Source = source; Steps = steps; }

    public static Walkthrough Load(string path) => Parse(Compline.Engine.FileKinds.ReadAllText(path), path);

    /// <summary>Parses a walkthrough; a bad line throws FormatException naming file:line and the problem.</summary>
    public static Walkthrough Parse(string text, string source)
    {
        var steps = new List<Step>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var t = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (t.Length == 0) continue;
            string at = $"{source}:{i + 1}";
            float Num(int k, string what)
            {
                if (k >= t.Length) throw new FormatException($"{at}: '{t[0]}' needs {what}");
                if (!float.TryParse(t[k], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || v < 0 || !float.IsFinite(v))
                    throw new FormatException($"{at}: '{t[k]}' is not {what}");
                return v;
            }
            float Opt(string word, float def)
            {
                if (t.Length == 2) return def;
                if (t.Length == 4 && t[2] == word) return Num(3, $"a number after '{word}'");
                throw new FormatException($"{at}: expected '{t[0]} {t[1]} [{word} N]'");
            }
            Step Attempt()
            {
                float within = 1.2f, seconds = 20f;
                for (int k = 2; k < t.Length; k += 2)
                {
                    if (k + 1 >= t.Length || t[k] is not ("within" or "for")) throw new FormatException($"{at}: expected 'attempt PATH [within R] [for S]'");
                    if (t[k] == "within") within = Num(k + 1, "a number after 'within'");
                    else seconds = Num(k + 1, "seconds after 'for'");
                }
                return new Step(Verb.Attempt, Arg(), within, seconds, i + 1);
            }
            string Arg() => t.Length >= 2 ? t[1] : throw new FormatException($"{at}: '{t[0]}' needs an object or button name");
            // Words past a step's last argument are a typing slip, not something to skip over quietly.
            if (s_usage.TryGetValue(t[0], out var usage) && t.Length > usage.Words)
                throw new FormatException($"{at}: '{string.Join(' ', t[usage.Words..])}' after the step; expected '{usage.Text}'");
            Step s = t[0] switch
            {
                "wait" => new Step(Verb.Wait, "", Num(1, "seconds"), 0, i + 1),
                "stand" => new Step(Verb.Stand, "", Num(1, "seconds"), 0, i + 1),
                "goto" => new Step(Verb.Goto, Arg(), Opt("within", 1.2f), 0, i + 1),
                "attempt" => Attempt(),
                "look" => new Step(Verb.Look, Arg(), 0, 0, i + 1),
                "press" => new Step(Verb.Press, Arg(), 0, Opt("timeout", 15f), i + 1),
                "dismiss" => new Step(Verb.Dismiss, Arg(), 0, 3f, i + 1),
                "key" => Walkthrough.KeyStep(t, at, i + 1, Verb.Key, 0),
                "hold" => Walkthrough.KeyStep(t, at, i + 1, Verb.Hold, Num(2, "seconds")),
                "waitactive" => new Step(Verb.WaitActive, Arg(), 0, Opt("timeout", 60f), i + 1),
                "label" => new Step(Verb.Label, Arg(), 0, Opt("timeout", 5f), i + 1),
                "waitvisible" => new Step(Verb.WaitVisible, Arg(), 0, Opt("timeout", 60f), i + 1),
                _ => throw new FormatException($"{at}: unknown step '{t[0]}' (wait, stand, goto, attempt, look, press, dismiss, key, hold, waitactive, waitvisible, label)"),
            };
            steps.Add(s);
        }
        return new Walkthrough(source, steps);
    }

    // The most words each step takes; goto, press and waitactive check their optional part themselves.
    static readonly Dictionary<string, (int Words, string Text)> s_usage = new()
    {
        ["wait"] = (2, "wait S"),
        ["stand"] = (2, "stand S"),
        ["look"] = (2, "look PATH"),
        ["dismiss"] = (2, "dismiss NAME"),
        ["key"] = (2, "key NAME"),
        ["hold"] = (3, "hold NAME S"),
    };

    static Step KeyStep(string[] t, string at, int line, Verb v, float seconds)
    {
        if (t.Length < 2 || !InputScript.TryParseKey(t[1], out _)) throw new FormatException($"{at}: unknown key '{(t.Length > 1 ? t[1] : "")}'");
        return new Step(v, t[1], seconds, 0, line);
    }
}
