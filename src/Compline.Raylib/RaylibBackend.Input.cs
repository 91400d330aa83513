// Input from the window into the frame's InputState. Only what raylib reports as changed is
// written (keys and buttons that went down or up, a mouse that moved), so an input script
// or bot that holds a key or places the mouse is not overridden by an idle keyboard.
// A key pressed and released between two frames still counts as one press. The desktop platform
// reports a touchscreen only as the mouse, so touches are not read here (the mouse is the
// pointer everywhere). Window events are handled here too: close (quit), focus (the
// application's focus and pause notices; held input is released), F11 / Alt+Enter
// (borderless fullscreen), F3 (statistics), and the cursor lock the game asks for.
using System.Numerics;
using Compline.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EnginePad = Compline.Engine.GamepadButton;

namespace Compline.Raylib;

public sealed unsafe partial class RaylibBackend
{
    readonly bool[] _keyDown = new bool[KeyMap.Keys.Length];
    readonly bool[] _keyQueued = new bool[KeyMap.Keys.Length];
    readonly bool[] _mouseDown = new bool[3];
    Vector2 _lastMouse = new(float.NaN);
    bool _focused = true, _cursorLocked, _cursorHidden;

    public void PollInput(InputState input)
    {
        if (_disposed) return;
        if (_framePending) Present(); else PollInputEvents();
        if (WindowShouldClose()) _quit = true;
        input.ScreenSize = ScreenSize;

        bool focused = IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            if (!focused)
            {
                input.ReleaseAll();
                Array.Clear(_keyDown);
                Array.Clear(_mouseDown);
            }
            Runtime.CurrentOrNull?.App.SetFocus(focused);
        }

        // raylib's key state misses a key pressed and released between two polls; its queue of
        // presses keeps them.
        Array.Clear(_keyQueued);
        for (int rk = GetKeyPressed(); rk != 0; rk = GetKeyPressed())
            if (KeyMap.IndexOf(rk) is int qi and >= 0) _keyQueued[qi] = true;
        bool Pressed(int index) => _keyQueued[index] || IsKeyPressed(KeyMap.Keys[index].Raylib);

        bool alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
        bool altEnter = alt && Pressed(KeyMap.IndexOf((int)KeyboardKey.Enter));
        if (Pressed(FullscreenKeyIndex()) || altEnter) ToggleFromKeys();
        RememberDraggedSize();
        if (Pressed(KeyMap.IndexOf((int)KeyboardKey.F3))) _showStats = !_showStats;

        var keys = KeyMap.Keys;
        for (int i = 0; i < keys.Length; i++)
        {
            var (k, rk) = keys[i];
            // Alt+Enter is the fullscreen toggle, not a press of Enter for the game.
            if (altEnter && k == Key.Enter) continue;
            bool pressed = Pressed(i);
            bool down = IsKeyDown(rk);
            if (pressed && !down && !_keyDown[i]) { input.SetKey(k, true); input.SetKey(k, false); continue; }
            if (down != _keyDown[i]) { _keyDown[i] = down; input.SetKey(k, down); }
        }

        for (int b = 0; b < 3; b++)
        {
            var mb = (MouseButton)b;
            bool pressed = IsMouseButtonPressed(mb);
            bool down = IsMouseButtonDown(mb);
            if (pressed && !down && !_mouseDown[b]) { input.SetMouseButton(b, true); input.SetMouseButton(b, false); continue; }
            if (down != _mouseDown[b]) { _mouseDown[b] = down; input.SetMouseButton(b, down); }
        }

        var mouse = GetMousePosition();
        if (mouse != _lastMouse) { _lastMouse = mouse; input.SetMousePosition(mouse); }
        if (_cursorLocked) input.LockedMouseDelta += GetMouseDelta();
        input.MouseScroll += GetMouseWheelMove();

        for (int c = GetCharPressed(); c != 0; c = GetCharPressed())
        {
            if (c < 0x10000) input.AddText((char)c);
            else if (c <= 0x10FFFF) input.AddText(char.ConvertFromUtf32(c));
        }

        PollGamepad(input);
        ApplyCursor(input);
    }

    // The fullscreen key is rebindable in the settings ("Fullscreen" in "Bindings"); F11 by default.
    string? _fullscreenName;
    int _fullscreenIndex = -1;

    int FullscreenKeyIndex()
    {
        var chosen = DesktopSettings.Current.Bindings;
        if (chosen.Count > 0 && chosen.TryGetValue("Fullscreen", out var name))
        {
            if (!ReferenceEquals(name, _fullscreenName))
            {
                _fullscreenName = name;
                _fullscreenIndex = InputScript.TryParseKey(name, out var k) ? Array.FindIndex(KeyMap.Keys, e => e.Engine == k) : -1;
            }
            if (_fullscreenIndex >= 0) return _fullscreenIndex;
        }
        return KeyMap.IndexOf((int)KeyboardKey.F11);
    }

    static void PollGamepad(InputState input)
    {
        bool connected = IsGamepadAvailable(0);
        input.GamepadConnected = connected;
        if (!connected) return;
        foreach (var (e, r) in KeyMap.Pad) input.SetGamepadButton(e, IsGamepadButtonDown(0, r));
        input.SetGamepadAxis(Compline.Engine.GamepadAxis.LeftX, GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX));
        input.SetGamepadAxis(Compline.Engine.GamepadAxis.LeftY, GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY));
        input.SetGamepadAxis(Compline.Engine.GamepadAxis.RightX, GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX));
        input.SetGamepadAxis(Compline.Engine.GamepadAxis.RightY, GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY));
        // raylib reports triggers from -1 (released) to 1 (pressed).
        input.SetGamepadAxis(Compline.Engine.GamepadAxis.LeftTrigger, (GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) * 0.5f);
        input.SetGamepadAxis(Compline.Engine.GamepadAxis.RightTrigger, (GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger) + 1f) * 0.5f);
    }

    // The window follows the lock the game asked for last frame. GLFW cannot confine a
    // visible cursor to the window, so Confined behaves as unlocked.
    void ApplyCursor(InputState input)
    {
        bool wantLock = input.CursorLock == CursorLockMode.Locked && _focused;
        if (wantLock != _cursorLocked)
        {
            _cursorLocked = wantLock;
            if (wantLock) DisableCursor(); else EnableCursor();
            _cursorHidden = wantLock;
        }
        if (_cursorLocked) return;
        bool hide = !input.CursorVisible;
        if (hide != _cursorHidden)
        {
            _cursorHidden = hide;
            if (hide) HideCursor(); else ShowCursor();
        }
    }
}
