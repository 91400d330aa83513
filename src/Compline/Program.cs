// Entry point: wires the desktop window backend into the host, then parses the command line
// and runs the game (window or headless).
using Compline.Engine;
using Compline.Raylib;

namespace Compline;

public static class Program
{
    public static int Main(string[] args)
    {
        GameHost.WindowBackendFactory = o => new RaylibBackend(new RaylibBackendOptions
        {
            Width = o.Width,
            Height = o.Height,
            Fullscreen = o.Fullscreen || DesktopSettings.Current.Fullscreen,
            VSync = o.VSync ?? DesktopSettings.Current.VSync,
            FrameCap = DesktopSettings.Current.FrameCap,
            ContentRoot = o.ContentRoot,
        });
        GameHost.AutoplayFactory = (rt, contentRoot) => Compline.Game.AutoplayBot.ForStoredActivity(contentRoot);
        return CommandLine.Run(args);
    }
}
