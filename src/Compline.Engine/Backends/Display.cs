// The settings' display choices applied to the running backend, and the resolutions the
// settings offer: the common 16:9, 16:10 and 4:3 sizes that fit the monitor, the monitor's
// own, and the size in the settings (a hand-edited one is kept as a choice, not thrown away).
namespace Compline.Engine;

public static class Display
{
    static readonly (int Width, int Height)[] s_common =
    {
        (1024, 768), (1280, 720), (1280, 800), (1366, 768), (1440, 900), (1600, 900), (1680, 1050),
        (1920, 1080), (1920, 1200), (2560, 1080), (2560, 1440), (2560, 1600), (3440, 1440), (3840, 2160),
    };

    /// <summary>Sizes to offer, smallest first, none larger than the monitor (when it is known).</summary>
    public static List<(int Width, int Height)> Resolutions((int Width, int Height)? monitor, (int Width, int Height) current)
    {
        var list = new List<(int Width, int Height)>();
        foreach (var r in s_common)
            if (monitor is not { } m || r.Width <= m.Width && r.Height <= m.Height) list.Add(r);
        if (monitor is { } mon && mon.Width > 0 && mon.Height > 0 && !list.Contains(mon)) list.Add(mon);
        if (!list.Contains(current)) list.Add(current);
        list.Sort((a, b) => a.Width != b.Width ? a.Width.CompareTo(b.Width) : a.Height.CompareTo(b.Height));
        return list;
    }

    /// <summary>The backend's display control, or null where there is none (headless).</summary>
    public static IDisplayControl? Control => Runtime.CurrentOrNull?.Backend as IDisplayControl;

    /// <summary>Applies the settings' display mode, size, vsync and frame cap to the window now; false where the backend has no window to change.</summary>
    public static bool Apply(DesktopSettings s)
    {
        if (Control is not { } c)
        {
            Log.Info($"Display settings: not available on the {Runtime.CurrentOrNull?.Backend.Name ?? "missing"} backend; kept for the next windowed run");
            return false;
        }
        c.ApplyDisplay(s.DisplayMode, s.WindowWidth, s.WindowHeight, s.VSync, s.FrameCap);
        return true;
    }
}
