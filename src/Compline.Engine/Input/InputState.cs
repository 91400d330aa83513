// The input of one frame: keys, mouse, touches, typed text, gamepad and the cursor lock.
// Sources (the backend, an input script) write the current state each frame; "down" and
// "up" are derived from the previous frame, so every source sees the same edges.
// Screen coordinates are pixels from the top-left corner.
using System.Numerics;

namespace Compline.Engine;

public sealed class InputState
{
    const int KeyCount = (int)Key.KeypadEnter + 1;
    readonly bool[] _keys = new bool[KeyCount], _prevKeys = new bool[KeyCount];
    readonly bool[] _mouse = new bool[3], _prevMouse = new bool[3];
    readonly bool[] _pad = new bool[(int)GamepadButton.DpadRight + 1], _prevPad = new bool[(int)GamepadButton.DpadRight + 1];
    readonly float[] _axes = new float[(int)GamepadAxis.RightTrigger + 1];
    readonly List<Touch> _touches = new();
    readonly Dictionary<int, Vector2> _touchLast = new();
    readonly System.Text.StringBuilder _text = new();
    string _textFrame = "";
    Vector2 _mousePrev;
    Vector2 _mouseDelta, _lockedMouseDelta;
    float _mouseScroll;
    bool _mouseSetThisFrame;
    bool _pointerConsumed;
    // Pending presses that were released inside the same frame still count as one press.
    readonly bool[] _keyTapped = new bool[KeyCount];
    readonly bool[] _mouseTapped = new bool[3];

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get => _pointerConsumed ? Vector2.Zero : _mouseDelta; private set => _mouseDelta = value; }
    public float MouseScroll { get => _pointerConsumed ? 0f : _mouseScroll; set => _mouseScroll = value; }
    public CursorLockMode CursorLock { get; set; }
    public bool CursorVisible { get; set; } = true;
    public bool GamepadConnected { get; set; }
    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    public double Now { get; private set; }

    /// <summary>Raw look movement while the cursor is locked (pixels this frame).</summary>
    public Vector2 LockedMouseDelta { get => _pointerConsumed ? Vector2.Zero : _lockedMouseDelta; set => _lockedMouseDelta = value; }

    public IReadOnlyList<Touch> Touches => _pointerConsumed ? Array.Empty<Touch>() : _touches;

    /// <summary>True once a modal overlay took this frame's pointer (see ConsumePointer).</summary>
    public bool PointerConsumed => _pointerConsumed;

    /// <summary>Finds the screen centre of the active UI element with that object name (set by the UI system); input scripts' "click" uses it.</summary>
    public Func<string, Vector2?>? ElementLocator { get; set; }

    /// <summary>The dialog that covers the named UI element, described for a script's message; null when none does.</summary>
    public Func<string, string?>? CoveredBy { get; set; }
    public string InputString => _textFrame;

    /// <summary>Takes down what the device, the script and the bot change while the frame's input is polled (replays).</summary>
    internal ReplayRecorder? Recorder { get; set; }

    internal void BeginFrame(double now)
    {
        Now = now;
        Array.Copy(_keys, _prevKeys, KeyCount);
        Array.Copy(_mouse, _prevMouse, 3);
        Array.Copy(_pad, _prevPad, _pad.Length);
        Array.Clear(_keyTapped);
        Array.Clear(_mouseTapped);
        _mousePrev = MousePosition;
        _mouseSetThisFrame = false;
        _pointerConsumed = false;
        LockedMouseDelta = Vector2.Zero;
        MouseScroll = 0;
        _text.Clear();
        // Ended touches leave; the others become stationary until moved.
        for (int i = _touches.Count - 1; i >= 0; i--)
        {
            var t = _touches[i];
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) { _touches.RemoveAt(i); _touchLast.Remove(t.fingerId); continue; }
            t.phase = TouchPhase.Stationary; t.deltaPosition = Vector2.Zero; _touches[i] = t;
        }
    }

    internal void EndPoll()
    {
        MouseDelta = MousePosition - _mousePrev;
        _textFrame = _text.Length == 0 ? "" : _text.ToString();
        if (Recorder is { } r)
        {
            if (_mouseSetThisFrame) r.MouseMove(MousePosition);
            r.Look(_lockedMouseDelta);
            r.Scroll(_mouseScroll);
            r.Text(_textFrame);
            r.EndPoll(this);
        }
    }

    public void SetKey(Key k, bool down)
    {
        if (k == Key.None) return;
        if (Recorder is { } r && _keys[(int)k] != down) r.Key(k, down);
        if (!down && _keys[(int)k] && !_prevKeys[(int)k]) _keyTapped[(int)k] = true;
        _keys[(int)k] = down;
    }

    public void SetMouseButton(int button, bool down)
    {
        if ((uint)button > 2) return;
        if (Recorder is { } r && _mouse[button] != down) r.Mouse(button, down);
        if (!down && _mouse[button] && !_prevMouse[button]) _mouseTapped[button] = true;
        _mouse[button] = down;
    }

    public void SetMousePosition(Vector2 p) { MousePosition = p; _mouseSetThisFrame = true; }
    public bool MouseMovedBySource => _mouseSetThisFrame;

    public void AddText(string s) => _text.Append(s);
    public void AddText(char c) => _text.Append(c);

    public void SetGamepadButton(GamepadButton b, bool down)
    {
        if (Recorder is { } r && _pad[(int)b] != down) r.PadButton(b, down);
        _pad[(int)b] = down;
    }

    public void SetGamepadAxis(GamepadAxis a, float v)
    {
        v = Math.Clamp(v, -1f, 1f);
        if (Recorder is { } r && _axes[(int)a] != v) r.PadAxis(a, v);
        _axes[(int)a] = v;
    }

    public void TouchDown(int id, Vector2 p)
    {
        Recorder?.Touch("down", id, p);
        TouchUpsert(id, p, TouchPhase.Began);
    }

    public void TouchMove(int id, Vector2 p) { Recorder?.Touch("move", id, p); TouchUpsert(id, p, TouchPhase.Moved); }

    public void TouchUp(int id, Vector2 p) { Recorder?.Touch("up", id, p); TouchUpsert(id, p, TouchPhase.Ended); }

    void TouchUpsert(int id, Vector2 p, TouchPhase phase)
    {
        for (int i = 0; i < _touches.Count; i++)
        {
            if (_touches[i].fingerId != id) continue;
            var t = _touches[i];
            var last = _touchLast.TryGetValue(id, out var l) ? l : t.position;
            t.deltaPosition += p - last;
            t.position = p;
            // A touch that began this frame stays "began" when it also moves in it.
            if (!(t.phase == TouchPhase.Began && phase == TouchPhase.Moved)) t.phase = phase;
            _touches[i] = t;
            _touchLast[id] = p;
            return;
        }
        if (phase is TouchPhase.Moved or TouchPhase.Ended && !_touchLast.ContainsKey(id)) phase = phase == TouchPhase.Moved ? TouchPhase.Began : phase;
        _touches.Add(new Touch { fingerId = id, position = p, phase = phase });
        _touchLast[id] = p;
    }

    public bool GetKey(Key k) => _keys[(int)k] || _keyTapped[(int)k];
    public bool GetKeyDown(Key k) => (_keys[(int)k] || _keyTapped[(int)k]) && !_prevKeys[(int)k];
    public bool GetKeyUp(Key k) => (!_keys[(int)k] && _prevKeys[(int)k]) || _keyTapped[(int)k];

    public bool GetMouseButton(int b) => (uint)b <= 2 && !_pointerConsumed && (_mouse[b] || _mouseTapped[b]);
    public bool GetMouseButtonDown(int b) => (uint)b <= 2 && !_pointerConsumed && (_mouse[b] || _mouseTapped[b]) && !_prevMouse[b];
    public bool GetMouseButtonUp(int b) => (uint)b <= 2 && !_pointerConsumed && ((!_mouse[b] && _prevMouse[b]) || _mouseTapped[b]);

    /// <summary>
    /// Hides the rest of this frame's pointer (mouse buttons, movement, scroll, touches) from
    /// everything that reads input after the caller: a modal overlay covering the screen took it.
    /// Only the reads are masked; the device state goes on, so a button still held when the
    /// overlay goes away shows no fresh press and cannot click what lay beneath.
    /// </summary>
    public void ConsumePointer() => _pointerConsumed = true;

    public bool GetGamepadButton(GamepadButton b) => _pad[(int)b];
    public bool GetGamepadButtonDown(GamepadButton b) => _pad[(int)b] && !_prevPad[(int)b];
    public float GetGamepadAxis(GamepadAxis a) => _axes[(int)a];

    public bool AnyKeyDown
    {
        get
        {
            for (int i = 1; i < KeyCount; i++) if (GetKeyDown((Key)i)) return true;
            for (int b = 0; b < 3; b++) if (GetMouseButtonDown(b)) return true;
            return false;
        }
    }

    /// <summary>Releases everything held (window focus lost).</summary>
    public void ReleaseAll()
    {
        Recorder?.ReleaseAll();
        Array.Clear(_keys); Array.Clear(_mouse); Array.Clear(_pad); Array.Clear(_axes);
        for (int i = 0; i < _touches.Count; i++) { var t = _touches[i]; t.phase = TouchPhase.Canceled; _touches[i] = t; }
    }
}
