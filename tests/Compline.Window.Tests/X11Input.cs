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
        try
        {
            // A loaded virtual screen can turn a connection away for a moment: try a few times before giving up.
            d = XOpenDisplay(IntPtr.Zero);
            for (int attempt = 1; d == IntPtr.Zero && attempt < 5; attempt++)
            {
                Thread.Sleep(200);
                d = XOpenDisplay(IntPtr.Zero);
            }
        }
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

    [StructLayout(LayoutKind.Sequential)]
    struct XClientMessageEvent
    {
        public int type;
        public UIntPtr serial;
        public int send_event;
        public IntPtr display;
        public UIntPtr window;
        public UIntPtr message_type;
        public int format;
        public IntPtr l0, l1, l2, l3, l4;
    }

    // XEvent is a union of 24 longs; the client message is sent inside one that size.
    [StructLayout(LayoutKind.Explicit, Size = 24 * 8)]
    struct XEvent
    {
        [FieldOffset(0)] public XClientMessageEvent ClientMessage;
    }

    [DllImport(X11)] static extern UIntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(X11)] static extern int XSendEvent(IntPtr display, UIntPtr window, bool propagate, IntPtr mask, ref XEvent e);
    [DllImport(X11)] static extern UIntPtr XCreateSimpleWindow(IntPtr display, UIntPtr parent, int x, int y, uint w, uint h, uint border, UIntPtr borderColor, UIntPtr background);
    [DllImport(X11)] static extern UIntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XMapWindow(IntPtr display, UIntPtr window);
    [DllImport(X11)] static extern int XDestroyWindow(IntPtr display, UIntPtr window);
    [DllImport(X11)] static extern int XSetInputFocus(IntPtr display, UIntPtr window, int revertTo, UIntPtr time);

    [DllImport(X11)] static extern int XQueryTree(IntPtr display, UIntPtr window, out UIntPtr root, out UIntPtr parent, out IntPtr children, out uint count);
    [DllImport(X11)] static extern int XFetchName(IntPtr display, UIntPtr window, out IntPtr name);
    [DllImport(X11)] static extern int XFree(IntPtr data);

    /// <summary>The top-level window with that title (raylib's handle on Linux is GLFW's, not the X window).</summary>
    public UIntPtr FindWindow(string title)
    {
        XQueryTree(_display, XDefaultRootWindow(_display), out _, out _, out var children, out uint count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var w = (UIntPtr)(ulong)Marshal.ReadInt64(children, i * 8);
                if (XFetchName(_display, w, out var name) != 0 && name != IntPtr.Zero)
                {
                    string? n = Marshal.PtrToStringUTF8(name);
                    XFree(name);
                    if (n == title) return w;
                }
            }
        }
        finally { if (children != IntPtr.Zero) XFree(children); }
        return UIntPtr.Zero;
    }

    /// <summary>Asks a window to close, as a window manager's close button does (WM_DELETE_WINDOW).</summary>
    public void RequestClose(UIntPtr window)
    {
        var e = new XEvent();
        e.ClientMessage.type = 33; // ClientMessage
        e.ClientMessage.window = window;
        e.ClientMessage.message_type = XInternAtom(_display, "WM_PROTOCOLS", false);
        e.ClientMessage.format = 32;
        e.ClientMessage.l0 = (IntPtr)(long)XInternAtom(_display, "WM_DELETE_WINDOW", false);
        XSendEvent(_display, window, false, IntPtr.Zero, ref e);
        XSync(_display, false);
    }

    /// <summary>Moves the keyboard focus to a new window of its own (another application coming forward); returns it.</summary>
    public UIntPtr FocusElsewhere()
    {
        var w = XCreateSimpleWindow(_display, XDefaultRootWindow(_display), 0, 0, 50, 50, 0, UIntPtr.Zero, UIntPtr.Zero);
        XMapWindow(_display, w);
        XSync(_display, false);
        Thread.Sleep(50);
        XSetInputFocus(_display, w, 1, UIntPtr.Zero);
        XSync(_display, false);
        return w;
    }

    public void Focus(UIntPtr window) { XSetInputFocus(_display, window, 1, UIntPtr.Zero); XSync(_display, false); }

    public void DestroyWindow(UIntPtr window) { XDestroyWindow(_display, window); XSync(_display, false); }

    public void Dispose() => XCloseDisplay(_display);
}
