// Optional on a backend: the window's display mode, size, vsync and frame cap, changed while
// the game runs. A backend without a window (headless) does not offer it.
namespace Compline.Engine;

public interface IDisplayControl
{
    DisplayMode DisplayMode { get; }

    /// <summary>The monitor the window is on, in pixels.</summary>
    (int Width, int Height) MonitorSize { get; }

    /// <summary>Switches the window: <paramref name="width"/> x <paramref name="height"/> is the window's size when windowed and the monitor's resolution in exclusive fullscreen (borderless keeps the monitor's own).</summary>
    void ApplyDisplay(DisplayMode mode, int width, int height, bool vsync, int frameCap);
}
