// Static front of the current frame's input, as game code reads it. Virtual buttons map
// names the game uses ("Fire1", "Fire2", "Jump", "Submit", "Cancel") to keys, mouse and pad.
using System.Numerics;

namespace Compline.Engine;

/// <summary>
/// Reads go straight to the InputState of whichever runtime is current, looked up on each call, so
/// no state is kept here. The named buttons meet in Button, which combines mouse, key and pad tests
/// for one edge, and GetAxis computes its values from held keys and mouse movement. Names are
/// matched case-sensitively, and an unknown one gives false or 0 rather than throwing.
/// </summary>
public static class Input
{
    static InputState S => Runtime.Current.Input;

    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
    public static bool GetMouseButton(int b) => S.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => S.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => S.GetMouseButtonUp(b);
    public static Vector2 mousePosition => S.MousePosition;
    public static Vector2 mouseDelta => S.MouseDelta;
    public static int touchCount => S.Touches.Count;
    /// <summary>
    /// i is a position in this frame's list, from 0 to touchCount - 1, not a finger id.
    /// </summary>
    public static Touch GetTouch(int i) => S.Touches[i];
    public static IReadOnlyList<Touch> touches => S.Touches;
    public static string inputString => S.InputString;
    public static bool anyKeyDown => S.AnyKeyDown;

    public static bool GetButton(string name) => Button(name, 0);
    public static bool GetButtonDown(string name) => Button(name, 1);
    public static bool GetButtonUp(string name) => Button(name, 2);

    /// <summary>
    /// edge is 0 for held, 1 for pressed this frame, 2 for released. Edges are per source: pressing
    /// Space while the pad's South is already held still counts as a new "Jump" press.
    /// </summary>
    static bool Button(string name, int edge)
    {
        var s = S;
        bool K(Key k) => edge switch { 0 => s.GetKey(k), 1 => s.GetKeyDown(k), _ => s.GetKeyUp(k) };
        bool M(int b) => edge switch { 0 => s.GetMouseButton(b), 1 => s.GetMouseButtonDown(b), _ => s.GetMouseButtonUp(b) };
        bool P(GamepadButton b) => edge switch { 0 => s.GetGamepadButton(b), 1 => s.GetGamepadButtonDown(b), _ => false };
        return name switch
        {
            "Fire1" => M(0) || K(Key.LeftControl) || P(GamepadButton.RightShoulder),
            "Fire2" => M(1) || K(Key.LeftAlt) || P(GamepadButton.LeftShoulder),
            "Fire3" => M(2) || K(Key.LeftShift),
            "Jump" => K(Key.Space) || P(GamepadButton.South),
            "Submit" => K(Key.Enter) || K(Key.KeypadEnter) || P(GamepadButton.South),
            "Cancel" => K(Key.Escape) || P(GamepadButton.East),
            _ => false,
        };
    }

    /// <summary>"Horizontal" and "Vertical" from WASD and the arrows (-1..1), "Mouse X"/"Mouse Y" from mouse movement.</summary>
    public static float GetAxis(string name)
    {
        // Opposite keys cancel to 0, and D with Right is still 1. Mouse Y is negated because
        // screen pixels count downward: a delta of -30 gives 3.
        var s = S;
        return name switch
        {
            "Horizontal" => (s.GetKey(Key.D) || s.GetKey(Key.Right) ? 1f : 0f) - (s.GetKey(Key.A) || s.GetKey(Key.Left) ? 1f : 0f),
            "Vertical" => (s.GetKey(Key.W) || s.GetKey(Key.Up) ? 1f : 0f) - (s.GetKey(Key.S) || s.GetKey(Key.Down) ? 1f : 0f),
            "Mouse X" => s.MouseDelta.X * 0.1f,
            "Mouse Y" => -s.MouseDelta.Y * 0.1f,
            _ => 0f,
        };
    }

    /// <summary>
    /// GetAxis applies no smoothing, so the raw value is the same.
    /// </summary>
    public static float GetAxisRaw(string name) => GetAxis(name);
}
