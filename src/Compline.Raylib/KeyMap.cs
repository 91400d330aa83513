// The engine's keys and pad buttons against raylib's.
using Compline.Engine;
using Raylib_cs;
using RlPad = Raylib_cs.GamepadButton;
using EnginePad = Compline.Engine.GamepadButton;

namespace Compline.Raylib;

/// <summary>
/// Pairs the engine's keys and gamepad buttons with raylib's in two fixed tables, built once when
/// the type is initialised. Build makes the key table, and BuildIndex inverts it so that IndexOf
/// turns a raylib key code into a position in Keys with one array read. Pad has no such inverse, so
/// finding a button there means walking its pairs.
/// </summary>
internal static class KeyMap
{
    /// <summary>
    /// Must stay declared above s_index: static initialisers run in textual order, and BuildIndex
    /// reads this array.
    /// </summary>
    public static readonly (Key Engine, KeyboardKey Raylib)[] Keys = Build();

    // Index into Keys by raylib key code (-1 where the engine has no such key).
    static readonly int[] s_index = BuildIndex();

    /// <summary>
    /// The cast to uint makes a negative code huge, so one comparison rejects both ends: -1 becomes
    /// 4294967295 and yields -1, as does 400.
    /// </summary>
    public static int IndexOf(int raylibKey) => (uint)raylibKey < (uint)s_index.Length ? s_index[raylibKey] : -1;

    static int[] BuildIndex()
    {
        // Has to exceed the largest raylib code in Keys (RightAlt, 346); a larger code would throw
        // while the type initialises.
        var index = new int[400];
        Array.Fill(index, -1);
        // A is the first pair, so index[65] = 0. If two pairs shared a raylib key, the later one
        // would win.
        for (int i = 0; i < Keys.Length; i++) index[(int)Keys[i].Raylib] = i;
        return index;
    }

    static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>();
        // These four runs add an offset to the first member, so both enums must number each run
        // consecutively and in the same order.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        list.AddRange(new (Key, KeyboardKey)[]
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape), (Key.Tab, KeyboardKey.Tab),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Insert, KeyboardKey.Insert),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period),
            (Key.Slash, KeyboardKey.Slash), (Key.Semicolon, KeyboardKey.Semicolon), (Key.Apostrophe, KeyboardKey.Apostrophe),
            (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket), (Key.Backslash, KeyboardKey.Backslash),
            (Key.Grave, KeyboardKey.Grave), (Key.KeypadEnter, KeyboardKey.KpEnter),
        });
        return list.ToArray();
    }

    /// <summary>
    /// Face buttons pair by position, so South is the lower one; the shoulders are raylib's
    /// LeftTrigger1 and RightTrigger1.
    /// </summary>
    public static readonly (EnginePad Engine, RlPad Raylib)[] Pad =
    {
        (EnginePad.South, RlPad.RightFaceDown), (EnginePad.East, RlPad.RightFaceRight),
        (EnginePad.West, RlPad.RightFaceLeft), (EnginePad.North, RlPad.RightFaceUp),
        (EnginePad.LeftShoulder, RlPad.LeftTrigger1), (EnginePad.RightShoulder, RlPad.RightTrigger1),
        (EnginePad.Start, RlPad.MiddleRight), (EnginePad.Select, RlPad.MiddleLeft),
        (EnginePad.LeftStick, RlPad.LeftThumb), (EnginePad.RightStick, RlPad.RightThumb),
        (EnginePad.DpadUp, RlPad.LeftFaceUp), (EnginePad.DpadDown, RlPad.LeftFaceDown),
        (EnginePad.DpadLeft, RlPad.LeftFaceLeft), (EnginePad.DpadRight, RlPad.LeftFaceRight),
    };
}
