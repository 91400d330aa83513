// The desktop's rebindable actions and the key each is on: the player's choice from the
// desktop settings file ("Bindings": action name to key name), else the default. The arrow
// keys always walk as well, and Escape always frees the cursor and pauses whatever Pause is
// bound to, so no binding can leave the player without a way out. Pad buttons are fixed.
namespace Compline.Game;

public static class KeyBindings
{
    public readonly record struct Binding(BindableAction Action, string Label, Key Default, GamepadButton? Pad);

    /// <summary>Every rebindable action in the order the settings list them.</summary>
    public static readonly Binding[] All =
    {
        new(BindableAction.Forward, "Walk forward", Key.W, null),
        new(BindableAction.Back, "Walk back", Key.S, null),
        new(BindableAction.Left, "Step left", Key.A, null),
        new(BindableAction.Right, "Step right", Key.D, null),
        new(BindableAction.Jump, "Jump", Key.Space, GamepadButton.South),
        new(BindableAction.Act, "Act on what you aim at", Key.E, GamepadButton.West),
        new(BindableAction.Use, "Use the held item", Key.F, GamepadButton.RightShoulder),
        new(BindableAction.Throw, "Throw or drop", Key.G, GamepadButton.North),
        new(BindableAction.Cut, "Cut", Key.C, GamepadButton.LeftShoulder),
        new(BindableAction.Hint, "Hint trail", Key.H, null),
        new(BindableAction.Pause, "Pause", Key.P, GamepadButton.Start),
        new(BindableAction.Fullscreen, "Fullscreen", Key.F11, null),
    };

    public static Binding Of(BindableAction a) => All[(int)a];

    // The actions' names as the settings file spells them, made once (asked every frame).
    static readonly string[] s_names = Enum.GetNames<BindableAction>();

    public static string NameOf(BindableAction a) => s_names[(int)a];

    /// <summary>The key the action is on now.</summary>
    public static Key Get(BindableAction a)
    {
        var chosen = DesktopSettings.Current.Bindings;
        if (chosen.Count > 0 && chosen.TryGetValue(NameOf(a), out var name) && InputScript.TryParseKey(name, out var k)) return k;
        return Of(a).Default;
    }

    /// <summary>Puts the action on a key (kept in the settings; the caller saves them).</summary>
    public static void Set(BindableAction a, Key k)
    {
        var chosen = DesktopSettings.Current.Bindings;
        if (k == Of(a).Default) chosen.Remove(NameOf(a));
        else chosen[NameOf(a)] = k.ToString();
    }

    /// <summary>Every action back on its default key.</summary>
    public static void ResetToDefaults() => DesktopSettings.Current.Bindings.Clear();

    /// <summary>The other actions on the same key as <paramref name="a"/>.</summary>
    public static IEnumerable<BindableAction> ConflictsOf(BindableAction a)
    {
        var k = Get(a);
        foreach (var b in All)
            if (b.Action != a && Get(b.Action) == k) yield return b.Action;
    }

    public static bool Held(InputState input, BindableAction a) => input.GetKey(Get(a));

    /// <summary>The action's key, or its pad button, went down this frame.</summary>
    public static bool Pressed(InputState input, BindableAction a)
        => input.GetKeyDown(Get(a)) || Of(a).Pad is { } p && input.GetGamepadButtonDown(p);

    /// <summary>The key as a player reads it on a keycap.</summary>
    public static string KeyLabel(Key k) => k switch
    {
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (k - Key.Alpha0))).ToString(),
        >= Key.Keypad0 and <= Key.Keypad9 => "Num " + (char)('0' + (k - Key.Keypad0)),
        Key.LeftShift => "L-Shift", Key.RightShift => "R-Shift",
        Key.LeftControl => "L-Ctrl", Key.RightControl => "R-Ctrl",
        Key.LeftAlt => "L-Alt", Key.RightAlt => "R-Alt",
        Key.Escape => "Esc", Key.Up => "Up", Key.Down => "Down",
        Key.Minus => "-", Key.Equals => "=", Key.Comma => ",", Key.Period => ".", Key.Slash => "/",
        Key.Semicolon => ";", Key.Apostrophe => "'", Key.LeftBracket => "[", Key.RightBracket => "]",
        Key.Backslash => "\\", Key.Grave => "`", Key.KeypadEnter => "Num Enter",
        _ => k.ToString(),
    };

    /// <summary>A pad button as the common pads print it.</summary>
    public static string PadLabel(GamepadButton b) => b switch
    {
        GamepadButton.South => "A", GamepadButton.East => "B", GamepadButton.West => "X", GamepadButton.North => "Y",
        GamepadButton.LeftShoulder => "LB", GamepadButton.RightShoulder => "RB",
        GamepadButton.Start => "Start", GamepadButton.Select => "Back",
        _ => b.ToString(),
    };
}
