// Input through the real window: events injected into the X server reach the frame's
// InputState by way of GLFW and raylib.
using System.Numerics;
using Compline.Engine;
using Raylib_cs;

namespace Compline.Window.Tests;

[Collection("window")]
public sealed class InputTests
{
    readonly WindowFixture _w;

    public InputTests(WindowFixture w) => _w = w;

    /// <summary>Records what each frame's input said.</summary>
    sealed class Probe : Component
    {
        public readonly List<string> Events = new();
        public Vector2 LastDown;
        public string Typed = "";

        protected override void Update()
        {
            if (Input.GetMouseButtonDown(0)) { Events.Add("down"); LastDown = Input.mousePosition; }
            if (Input.GetMouseButtonUp(0)) Events.Add("up");
            if (Input.GetKeyDown(Key.E)) Events.Add("E down");
            if (Input.GetKeyUp(Key.E)) Events.Add("E up");
            Typed += Input.inputString;
        }
    }

    static (int X, int Y) WindowOrigin()
    {
        var p = Raylib_cs.Raylib.GetWindowPosition();
        return ((int)p.X, (int)p.Y);
    }

    static void Until(Runtime rt, Func<bool> done, string what)
    {
        for (int i = 0; i < 120 && !done(); i++) rt.Frame(1f / 60f);
        Assert.True(done(), $"not seen within 120 frames: {what}");
    }

    [WindowFact]
    public void A_mouse_click_and_a_key_press_on_the_window_reach_the_input_state()
    {
        using var x = X11Input.Open(out var why);
        Assert.True(x is not null, why);
        var rt = _w.NewRuntime();
        try
        {
            var probe = new GameObject("Probe").AddComponent<Probe>();
            rt.Frame(1f / 60f);
            var (ox, oy) = WindowOrigin();

            x!.MoveTo(ox + 321, oy + 202);
            Until(rt, () => rt.Input.MousePosition == new Vector2(321, 202), "the pointer at (321, 202)");
            x.Button(1, true);
            Until(rt, () => probe.Events.Contains("down"), "left button down");
            x.Button(1, false);
            Until(rt, () => probe.Events.Contains("up"), "left button up");
            Assert.Equal(new Vector2(321, 202), probe.LastDown);

            x.Key(0x65, true);
            Until(rt, () => probe.Events.Contains("E down"), "E down");
            x.Key(0x65, false);
            Until(rt, () => probe.Events.Contains("E up"), "E up");
            Assert.Contains("e", probe.Typed);
            Assert.Equal(new[] { "down", "up", "E down", "E up" }, probe.Events);
        }
        finally { rt.Shutdown(); }
    }
}
