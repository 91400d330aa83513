// Real input events for the window under test, injected into the X server with the XTEST
// extension (as a user's mouse and keyboard would send them), so they travel through GLFW
// and raylib like any other event.
using System.Runtime.InteropServices;

namespace Compline.Window.Tests;

public sealed class X11Input : IDisposable
{
    const string X11 = "libX11.so.6", Xtst = "libXtst.so.6";

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(X11)] static extern int XSync(IntPtr display, bool discard);
    [DllImport(X11)] static extern byte XKeysymToKeycode(IntPtr display, UIntPtr keysym);
    [DllImport(Xtst)] static extern bool XTestQueryExtension(IntPtr display, out int ev, out int err, out int major, out int minor);
    [DllImport(Xtst)] static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, UIntPtr delay);
    [DllImport(Xtst)] static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, UIntPtr delay);
    [DllImport(Xtst)] static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool press, UIntPtr delay);

    readonly IntPtr _display;

    X11Input(IntPtr display) => _display = display;

    /// <summary>A connection to the test display, or null with the reason when XTEST is not there.</summary>
    public static X11Input? Open(out string why)
    {
        why = "";
        IntPtr d;
        try { d = XOpenDisplay(IntPtr.Zero); }
        catch (DllNotFoundException e) { why = $"libX11 is missing ({e.Message})"; return null; }
        if (d == IntPtr.Zero) { why = "cannot open the X display"; return null; }
        try
        {
            if (!XTestQueryExtension(d, out _, out _, out _, out _)) { XCloseDisplay(d); why = "the X server has no XTEST extension"; return null; }
        }
        catch (DllNotFoundException e) { XCloseDisplay(d); why = $"libXtst is missing ({e.Message}; Debian: libxtst6)"; return null; }
        return new X11Input(d);
    }

    public void MoveTo(int x, int y) { XTestFakeMotionEvent(_display, -1, x, y, UIntPtr.Zero); XSync(_display, false); }

    /// <summary>Button 1 is left, 3 right.</summary>
    public void Button(uint button, bool press) { XTestFakeButtonEvent(_display, button, press, UIntPtr.Zero); XSync(_display, false); }

    /// <summary>A key by X keysym (e.g. 0x65 'e', 0xff1b Escape).</summary>
    public void Key(ulong keysym, bool press)
    {
        uint code = XKeysymToKeycode(_display, (UIntPtr)keysym);
        XTestFakeKeyEvent(_display, code, press, UIntPtr.Zero);
        XSync(_display, false);
    }

    public void Dispose() => XCloseDisplay(_display);
}
