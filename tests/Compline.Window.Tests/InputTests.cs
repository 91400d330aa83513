// Input through the real window: events injected into the X server reach the frame's
// InputState by way of GLFW and raylib.
using System.Numerics;
using Compline.Engine;
using Raylib_cs;

namespace Compline.Window.Tests;

/// <summary>
/// Injected pointer positions are screen coordinates while the game reports positions inside the
/// window, so each target has the window's origin added. Events take their way through the X server
/// and may arrive some frames later, so each step waits until the game has seen the last one before
/// injecting the next.
/// </summary>
[Collection("window")]
public sealed class InputTests
{
    readonly WindowFixture _w;

    public InputTests(WindowFixture w) => _w = w;

    /// <summary>Records what each frame's input said.</summary>
    sealed class Probe : Component
    {
        /// <summary>
        /// Kept in order of arrival, so one comparison at the end of a test catches missing,
        /// repeated and swapped events.
        /// </summary>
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

    /// <summary>
    /// Runs at most 120 frames with a fixed delta, two seconds of game time. The condition is
    /// tested before each frame, so one that already holds runs none.
    /// </summary>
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
            // The pointer must have arrived before the button goes down, or the press could be
            // recorded at the old position.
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
            // The key has to come through twice, as a key event and as typed text.
            Assert.Contains("e", probe.Typed);
            Assert.Equal(new[] { "down", "up", "E down", "E up" }, probe.Events);
        }
        finally { rt.Shutdown(); }
    }

    [WindowFact]
    public void A_click_on_the_window_reaches_a_button_and_a_click_beside_it_does_not()
    {
        using var x = X11Input.Open(out var why);
        Assert.True(x is not null, why);
        var rt = _w.NewRuntime();
        try
        {
            var canvas = UIBuilder.Canvas();
            // 600 x 200 canvas units at the centre of a 1920 x 1080 reference: 400 x 133 pixels at 1280 x 720.
            var button = UIBuilder.Button(canvas.transform, "Restart", "Restart", UIRect.At(UIAnchor.Center, 0, 0, 600, 200));
            int clicks = 0;
            button.onClick.AddListener(() => clicks++);
            rt.Frame(1f / 60f);
            var (ox, oy) = WindowOrigin();

            // Takes window pixels. Waiting for the held state between press and release keeps both
            // from falling into one frame, and the last frame gives the button time to react
            // before the clicks are counted.
            void Click(int px, int py)
            {
                x!.MoveTo(ox + px, oy + py);
                Until(rt, () => rt.Input.MousePosition == new Vector2(px, py), $"the pointer at ({px}, {py})");
                x.Button(1, true);
                Until(rt, () => rt.Input.GetMouseButton(0), "left button down");
                x.Button(1, false);
                Until(rt, () => !rt.Input.GetMouseButton(0), "left button up");
                rt.Frame(1f / 60f);
            }

            // The button reaches 200 pixels sideways and about 67 up and down from the centre at
            // (640, 360). An offset of (180, 50) is therefore inside, while (220, 0) is 20 pixels
            // past the right edge and must leave the count at 1.
            Click(640 + 180, 360 + 50);
            Assert.Equal(1, clicks);
            Click(640 + 220, 360);
            Assert.Equal(1, clicks);
            var shot = Path.Combine(WindowFixture.Artifacts, "button.png");
            Assert.True(_w.Backend.SaveScreenshot(shot));
        }
        finally { rt.Shutdown(); }
    }
}
