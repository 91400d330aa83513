// The window's display mode while the game runs: windowed at a size, borderless over the
// monitor, or exclusive fullscreen at a resolution; vsync and the frame cap. raylib keeps one
// of its two full-screen states at a time, so a switch leaves the current one first.
using Compline.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Compline.Raylib;

public sealed unsafe partial class RaylibBackend : IDisplayControl
{
    public DisplayMode DisplayMode
        => IsWindowFullscreen() ? DisplayMode.Fullscreen
        : IsWindowState(ConfigFlags.BorderlessWindowMode) ? DisplayMode.Borderless
        : DisplayMode.Windowed;

    public (int Width, int Height) MonitorSize
    {
        get
        {
            int m = GetCurrentMonitor();
            return (GetMonitorWidth(m), GetMonitorHeight(m));
        }
    }

    public void ApplyDisplay(DisplayMode mode, int width, int height, bool vsync, int frameCap)
    {
        if (_disposed) return;
        var (mw, mh) = MonitorSize;
        if (mw > 0 && mh > 0) { width = Math.Min(width, mw); height = Math.Min(height, mh); }
        width = Math.Max(320, width);
        height = Math.Max(240, height);

        var now = DisplayMode;
        if (now != mode)
        {
            if (now == DisplayMode.Fullscreen) Raylib_cs.Raylib.ToggleFullscreen();
            else if (now == DisplayMode.Borderless) ToggleBorderlessWindowed();
        }
        switch (mode)
        {
            case DisplayMode.Windowed:
                if (GetScreenWidth() != width || GetScreenHeight() != height)
                {
                    SetWindowSize(width, height);
                    CentreOnMonitor(width, height);
                }
                break;
            case DisplayMode.Borderless:
                if (!IsWindowState(ConfigFlags.BorderlessWindowMode)) ToggleBorderlessWindowed();
                break;
            case DisplayMode.Fullscreen:
                if (GetScreenWidth() != width || GetScreenHeight() != height) SetWindowSize(width, height);
                if (!IsWindowFullscreen()) Raylib_cs.Raylib.ToggleFullscreen();
                break;
        }

        if (vsync != IsWindowState(ConfigFlags.VSyncHint))
        {
            // raylib's SetWindowState toggles exclusive fullscreen whenever the flags passed differ
            // from the window's in that bit, so the fullscreen bit goes along as it is.
            if (vsync) SetWindowState(ConfigFlags.VSyncHint | (IsWindowFullscreen() ? ConfigFlags.FullscreenMode : 0));
            else ClearWindowState(ConfigFlags.VSyncHint);
        }
        SetTargetFPS(Math.Max(0, frameCap));
        Log.Info($"Display: {DisplayMode} (fs {IsWindowFullscreen()} bl {IsWindowState(ConfigFlags.BorderlessWindowMode)} asked {mode}) {GetScreenWidth()}x{GetScreenHeight()}, vsync {(vsync ? "on" : "off")}, frame cap {(frameCap > 0 ? frameCap.ToString(System.Globalization.CultureInfo.InvariantCulture) : "off")}");
    }

    static void CentreOnMonitor(int width, int height)
    {
        int m = GetCurrentMonitor();
        var at = GetMonitorPosition(m);
        int x = (int)at.X + Math.Max(0, (GetMonitorWidth(m) - width) / 2);
        int y = (int)at.Y + Math.Max(0, (GetMonitorHeight(m) - height) / 2);
        SetWindowPosition(x, y);
    }

    // A window the player drags to a new size opens at that size next time: saved once the
    // edges have been still for half a second, not on every step of the drag.
    long _resizedAt;

    void RememberDraggedSize()
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (IsWindowResized() && DisplayMode == DisplayMode.Windowed) _resizedAt = now;
        if (_resizedAt == 0 || now - _resizedAt < System.Diagnostics.Stopwatch.Frequency / 2) return;
        _resizedAt = 0;
        if (DisplayMode != DisplayMode.Windowed) return;
        var settings = DesktopSettings.Current;
        int w = GetScreenWidth(), h = GetScreenHeight();
        if (settings.WindowWidth == w && settings.WindowHeight == h) return;
        settings.WindowWidth = w;
        settings.WindowHeight = h;
        settings.Save();
    }

    // F11 and Alt+Enter: a full-screen window goes back to a window, a window goes borderless;
    // the choice is the player's, so the next launch opens the same way.
    void ToggleFromKeys()
    {
        var settings = DesktopSettings.Current;
        settings.DisplayMode = DisplayMode == DisplayMode.Windowed ? DisplayMode.Borderless : DisplayMode.Windowed;
        ApplyDisplay(settings.DisplayMode, settings.WindowWidth, settings.WindowHeight, settings.VSync, settings.FrameCap);
        settings.Save();
    }
}
