// The window's own events: the fullscreen toggle, losing and regaining focus, and closing.
using Compline.Engine;

namespace Compline.Window.Tests;

/// <summary>
/// Drives the fixture's real window, with X input or display calls, and checks what the backend,
/// input state and app report back. Each test builds its own runtime and pumps frames by hand,
/// because window events are taken up only as frames run. The window outlives the test, so one that
/// changes its mode or closes it has to leave a usable window behind.
/// </summary>
[Collection("window")]
public sealed class WindowEventTests
{
    readonly WindowFixture _w;

    public WindowEventTests(WindowFixture w) => _w = w;


    /// <summary>
    /// The condition is tested before each frame, so one that already holds costs no frame; 120
    /// frames at 1/60 s give it two seconds of game time. It is evaluated once more for the assert,
    /// so it must not change anything itself.
    /// </summary>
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
            // XTEST moves the pointer in screen coordinates, so the window's origin is added to
            // land 100 pixels inside it.
            var origin = Raylib_cs.Raylib.GetWindowPosition();
            x!.MoveTo((int)origin.X + 100, (int)origin.Y + 100);
            rt.Frame(1f / 60f);
            bool before = _w.Backend.IsFullscreen;
            x.Key(0xffc8, true); // F11
            x.Key(0xffc8, false);
            Until(rt, () => _w.Backend.IsFullscreen != before, "fullscreen after F11");
            Assert.Equal(!before, DesktopSettings.Current.Fullscreen);
            bool enterSeen = false;
            x.Key(0xffe9, true); // Alt
            x.Key(0xff0d, true); // Enter
            // Enter is sampled after every frame, up to and including the one that switches the
            // mode back; a single look at the end could miss a short press.
            for (int i = 0; i < 120 && _w.Backend.IsFullscreen != before; i++) { rt.Frame(1f / 60f); enterSeen |= rt.Input.GetKey(Key.Enter); }
            x.Key(0xff0d, false);
            x.Key(0xffe9, false);
            rt.Frame(1f / 60f);
            Assert.Equal(before, _w.Backend.IsFullscreen);
            Assert.False(enterSeen, "Alt+Enter reached the game as Enter");
            // The choice is kept for the next launch.
            Assert.Equal(before, DesktopSettings.Current.Fullscreen);
        }
        finally { rt.Shutdown(); }
    }

    // The settings' display choices reach the real window while it runs, and F11 is kept in them.
    [WindowFact]
    public void The_display_mode_size_and_vsync_switch_while_the_window_runs()
    {
        var rt = _w.NewRuntime();
        var saved = DesktopSettings.Current;
        // A fresh settings object takes whatever the test changes, and the earlier one is put back
        // in the finally.
        DesktopSettings.Current = new DesktopSettings();
        var b = _w.Backend;
        try
        {
            // Ten frames let a mode change arrive before sizes are read.
            void Settle() { for (int i = 0; i < 10; i++) rt.Frame(1f / 60f); }
            var monitor = b.MonitorSize;
            b.ApplyDisplay(DisplayMode.Windowed, 1024, 600, vsync: false, frameCap: 0);
            Settle();
            Assert.Equal((DisplayMode.Windowed, 1024f, 600f), (b.DisplayMode, b.ScreenSize.X, b.ScreenSize.Y));
            // NewRuntime copied the window's size into the input once; this shows the input
            // follows a later resize.
            Assert.Equal(new System.Numerics.Vector2(1024, 600), rt.Input.ScreenSize);

            // Borderless takes the monitor's size, so the 1024x600 passed here must not show up in
            // ScreenSize.
            b.ApplyDisplay(DisplayMode.Borderless, 1024, 600, vsync: true, frameCap: 60);
            Settle();
            Assert.Equal(DisplayMode.Borderless, b.DisplayMode);
            Assert.Equal(((float)monitor.Width, (float)monitor.Height), (b.ScreenSize.X, b.ScreenSize.Y));
            Assert.True(Raylib_cs.Raylib.IsWindowState(Raylib_cs.ConfigFlags.VSyncHint));

            b.ApplyDisplay(DisplayMode.Fullscreen, 1280, 720, vsync: true, frameCap: 0);
            Settle();
            Assert.Equal(DisplayMode.Fullscreen, b.DisplayMode);
            // Vsync switched off in exclusive fullscreen must not drop it to a window.
            b.ApplyDisplay(DisplayMode.Fullscreen, 1280, 720, vsync: false, frameCap: 0);
            b.ApplyDisplay(DisplayMode.Fullscreen, 1280, 720, vsync: true, frameCap: 0);
            Settle();
            Assert.Equal(DisplayMode.Fullscreen, b.DisplayMode);

            b.ApplyDisplay(DisplayMode.Windowed, 1280, 720, vsync: false, frameCap: 0);
            Settle();
            Assert.Equal((DisplayMode.Windowed, 1280f, 720f), (b.DisplayMode, b.ScreenSize.X, b.ScreenSize.Y));
        }
        finally
        {
            // Matches the size and vsync the fixture opens the window with, even when an assert
            // failed halfway.
            b.ApplyDisplay(DisplayMode.Windowed, 1280, 720, vsync: false, frameCap: 0);
            DesktopSettings.Current = saved;
            rt.Shutdown();
        }
    }

    [WindowFact]
    public void Losing_focus_tells_the_game_and_releases_held_keys_and_getting_it_back_tells_it_too()
    {
        using var x = X11Input.Open(out var why);
        Assert.True(x is not null, why);
        var rt = _w.NewRuntime();
        // Both events write to one list, so the final comparison also checks their order: blur
        // before pause, focus before resume.
        var notices = new List<string>();
        rt.App.FocusChanged += f => notices.Add(f ? "focus" : "blur");
        rt.App.PauseChanged += p => notices.Add(p ? "pause" : "resume");
        UIntPtr other = UIntPtr.Zero;
        try
        {
            var window = x!.FindWindow("Compline");
            Assert.NotEqual(UIntPtr.Zero, window);
            x.Focus(window);
            // Gaining focus here must add no notice, as the expected list begins with blur.
            Until(rt, () => rt.App.IsFocused, "focus at the start");
            x.Key(0x77, true); // w, held
            Until(rt, () => rt.Input.GetKey(Key.W), "W held");
            other = x.FocusElsewhere();
            Until(rt, () => !rt.App.IsFocused, "focus lost");
            Assert.False(rt.Input.GetKey(Key.W), "held keys are released when focus goes");
            // The X server holds w down until this release, so the check above can pass only if
            // the focus loss cleared the key.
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
            // This only asks: the window stays open, and the request shows up as QuitRequested.
            x.RequestClose(window);
            Until(rt, () => rt.QuitRequested, "quit after the close request");
        }
        finally
        {
            rt.Shutdown();
            // Drops the backend that was told to close, after the runtime using it has shut down,
            // so the next test opens a new window.
            _w.Reopen();
        }
    }
}
