// The player's desktop look through the real window: a click in the play area locks the
// cursor, relative mouse movement (as a real mouse makes) turns the player, Escape frees it.
using System.Numerics;
using System.Runtime.InteropServices;
using Compline.Engine;
using Compline.Game;

namespace Compline.Window.Tests;

[Collection("window")]
public sealed class PlayerLookTests
{
    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XSync(IntPtr display, bool discard);
    [DllImport("libXtst.so.6")] static extern int XTestFakeRelativeMotionEvent(IntPtr display, int x, int y, UIntPtr delay);

    readonly WindowFixture _w;

    public PlayerLookTests(WindowFixture w) => _w = w;

    static void Frames(Runtime rt, int n)
    {
        for (int i = 0; i < n; i++) rt.Frame(1f / 60f);
    }

    [WindowFact]
    public void A_click_locks_the_cursor_the_mouse_turns_the_player_and_escape_frees_it()
    {
        using var x = X11Input.Open(out var why);
        Assert.True(x is not null, why);
        var rt = _w.NewRuntime();
        var display = XOpenDisplay(IntPtr.Zero);
        try
        {
            var floor = new GameObject("Floor");
            floor.transform.position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(50f, 1f, 50f);
            var canvas = UIBuilder.Canvas();
            var controls = PlayerRig.BuildControls(canvas.transform);
            var player = PlayerRig.Build(Vector3.Zero);
            PlayerRig.Bind(player, controls);
            Frames(rt, 10);

            var origin = Raylib_cs.Raylib.GetWindowPosition();
            x!.MoveTo((int)origin.X + 900, (int)origin.Y + 300);
            Frames(rt, 5);
            // A window an earlier test opened on this screen (the release's) may have taken the focus on its way out:
            // the cursor locks only in a focused window, so take it back before the click.
            if (!rt.App.IsFocused) Raylib_cs.Raylib.SetWindowFocused();
            for (int i = 0; i < 120 && !rt.App.IsFocused; i++) Frames(rt, 1);
            Assert.True(rt.App.IsFocused, "the window has no focus");
            x.Button(1, true);
            Frames(rt, 2);
            x.Button(1, false);
            Frames(rt, 5);
            Assert.Equal(CursorLockMode.Locked, rt.Input.CursorLock);
            Assert.False(rt.Input.CursorVisible);
            // Locking warps the pointer to the window's centre; that is no look.
            Assert.Equal(0f, player.transform.eulerAngles.Y, 2);

            for (int i = 0; i < 10; i++)
            {
                XTestFakeRelativeMotionEvent(display, 10, 0, UIntPtr.Zero);
                XSync(display, false);
                Frames(rt, 1);
            }
            Frames(rt, 3);
            // 100 counts of real pointer motion at the default tenth of a degree a count.
            Assert.Equal(10f, player.transform.eulerAngles.Y, 1);

            x.Key(0xff1b, true);
            Frames(rt, 2);
            x.Key(0xff1b, false);
            Frames(rt, 3);
            Assert.Equal(CursorLockMode.None, rt.Input.CursorLock);
            Assert.True(rt.Input.CursorVisible);
        }
        finally
        {
            XCloseDisplay(display);
            rt.Shutdown();
        }
    }
}
