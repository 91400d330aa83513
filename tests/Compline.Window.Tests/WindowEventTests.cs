// The window's own events: the fullscreen toggle, losing and regaining focus, and closing.
using Compline.Engine;

namespace Compline.Window.Tests;

[Collection("window")]
public sealed class WindowEventTests
{
    readonly WindowFixture _w;

    public WindowEventTests(WindowFixture w) => _w = w;


    static void Until(Runtime rt, Func<bool> done, string what)
    {
        for (int i = 0; i < 120 && !done(); i++) rt.Frame(1f / 60f);
        Assert.True(done(), $"not seen within 120 frames: {what}");
    }

    [WindowFact]
    public void F11_and_alt_enter_toggle_borderless_fullscreen_and_alt_enter_is_no_enter_for_the_game()
    {
        using var x = X11Input.Open(out var why);
        Assert.True(x is not null, why);
        var rt = _w.NewRuntime();
        try
        {
            var origin = Raylib_cs.Raylib.GetWindowPosition();
            x!.MoveTo((int)origin.X + 100, (int)origin.Y + 100);
            rt.Frame(1f / 60f);
            bool before = _w.Backend.IsFullscreen;
            x.Key(0xffc8, true); // F11
            x.Key(0xffc8, false);
            Until(rt, () => _w.Backend.IsFullscreen != before, "fullscreen after F11");
            bool enterSeen = false;
            x.Key(0xffe9, true); // Alt
            x.Key(0xff0d, true); // Enter
            for (int i = 0; i < 120 && _w.Backend.IsFullscreen != before; i++) { rt.Frame(1f / 60f); enterSeen |= rt.Input.GetKey(Key.Enter); }
            x.Key(0xff0d, false);
            x.Key(0xffe9, false);
            rt.Frame(1f / 60f);
            Assert.Equal(before, _w.Backend.IsFullscreen);
            Assert.False(enterSeen, "Alt+Enter reached the game as Enter");
        }
        finally { rt.Shutdown(); }
    }

    [WindowFact]
    public void Losing_focus_tells_the_game_and_releases_held_keys_and_getting_it_back_tells_it_too()
    {
        using var x = X11Input.Open(out var why);
        Assert.True(x is not null, why);
        var rt = _w.NewRuntime();
        var notices = new List<string>();
        rt.App.FocusChanged += f => notices.Add(f ? "focus" : "blur");
        rt.App.PauseChanged += p => notices.Add(p ? "pause" : "resume");
        UIntPtr other = UIntPtr.Zero;
        try
        {
            var window = x!.FindWindow("Compline");
            Assert.NotEqual(UIntPtr.Zero, window);
            x.Focus(window);
            Until(rt, () => rt.App.IsFocused, "focus at the start");
            x.Key(0x77, true); // w, held
            Until(rt, () => rt.Input.GetKey(Key.W), "W held");
            other = x.FocusElsewhere();
            Until(rt, () => !rt.App.IsFocused, "focus lost");
            Assert.False(rt.Input.GetKey(Key.W), "held keys are released when focus goes");
            x.Key(0x77, false);
            x.Focus(window);
            Until(rt, () => rt.App.IsFocused, "focus back");
            Assert.Equal(new[] { "blur", "pause", "focus", "resume" }, notices);
        }
        finally
        {
            if (other != UIntPtr.Zero) x!.DestroyWindow(other);
            rt.Shutdown();
        }
    }

    [WindowFact]
    public void Closing_the_window_quits_through_the_runtime()
    {
        using var x = X11Input.Open(out var why);
        Assert.True(x is not null, why);
        var rt = _w.NewRuntime();
        try
        {
            rt.Frame(1f / 60f);
            Assert.False(rt.QuitRequested);
            var window = x!.FindWindow("Compline");
            Assert.NotEqual(UIntPtr.Zero, window);
            x.RequestClose(window);
            Until(rt, () => rt.QuitRequested, "quit after the close request");
        }
        finally
        {
            rt.Shutdown();
            _w.Reopen();
        }
    }
}
