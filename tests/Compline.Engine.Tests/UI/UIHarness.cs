using System.Numerics;
using Compline.Engine;
using Compline.Testing;

namespace Compline.Engine.Tests.UI;

/// <summary>Feeds pointer input inside the frame (after the runtime has saved the previous frame's state), so presses and releases have edges.</summary>
public sealed class PointerFeed : IInputFeed
{
    /// <summary>The host's own feed (held keys, scripts), applied first.</summary>
    public IInputFeed? Next;
    /// <summary>When off, only the host's feed runs (a test driving input by script).</summary>
    public bool Active = true;
    public Vector2 Mouse;
    public bool Left;
    public float Scroll;
    public CursorLockMode Lock;
    readonly TouchQueue _touches = new();

    public void Touch(int id, TouchPhase phase, Vector2 at) => _touches.Add(id, phase, at);

    public void Apply(Runtime rt)
    {
        Next?.Apply(rt);
        if (!Active) return;
        var input = rt.Input;
        input.CursorLock = Lock;
        input.SetMousePosition(Mouse);
        input.SetMouseButton(0, Left);
        input.MouseScroll = Scroll;
        Scroll = 0f;
        _touches.ApplyTo(input);
    }
}

/// <summary>A headless host with an empty scene and a pointer feed; steps read like the gesture they make.</summary>
public sealed class UIHarness : IDisposable
{
    public TestHost Host { get; }
    public PointerFeed Feed { get; } = new();
    public Runtime Runtime => Host.Runtime;
    public UISystem System => UISystem.For(Host.Runtime);

    public UIHarness(int width = 1280, int height = 720)
    {
        Host = new TestHost(width: width, height: height);
        Host.NewScene("UI");
        Feed.Next = Host.Runtime.InputFeed;
        Host.Runtime.InputFeed = Feed;
    }

    public UIHarness Frame(int count = 1) { Host.Frame(count); return this; }

    public static Vector2 Center(Component c)
    {
        var r = RectTransform.ResolveScreenRect(c.transform, out _);
        return new Vector2(r.X + r.Z / 2, r.Y + r.W / 2);
    }

    public void MouseMove(Vector2 p) { Feed.Mouse = p; Frame(); }
    public void MouseDown(Vector2 p) { Feed.Mouse = p; Feed.Left = true; Frame(); }
    public void MouseUp() { Feed.Left = false; Frame(); }
    public void MouseUp(Vector2 p) { Feed.Mouse = p; Feed.Left = false; Frame(); }
    public void Click(Vector2 p) { MouseDown(p); MouseUp(); }
    public void Click(Component c) => Click(Center(c));
    public void Wheel(Vector2 at, float notches) { Feed.Mouse = at; Feed.Scroll = notches; Frame(); }

    /// <summary>Press at <paramref name="from"/>, move to <paramref name="to"/> in steps, release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        MouseDown(from);
        for (int i = 1; i <= steps; i++) MouseMove(Vector2.Lerp(from, to, i / (float)steps));
        MouseUp();
    }

    public void Touch(int id, TouchPhase phase, Vector2 at) { Feed.Touch(id, phase, at); Frame(); }

    public void AssertNoExceptions() => Host.AssertNoExceptions();

    public void Dispose() => Host.Dispose();
}
