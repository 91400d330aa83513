// Entry point: wires the desktop window backend into the host, then parses the command line
// and runs the game (window or headless).
using Compline.Engine;
using Compline.Raylib;

namespace Compline;

public static class Program
{
    /// <summary>Exit code of a run that died of an exception (EX_SOFTWARE).</summary>
    public const int CrashExit = 70;

    public static int Main(string[] args)
    {
        // Before anything hashes: the physics engine's contact order follows HashCode, so runs and replays agree only under one seed.
        if (!StableHashing.Pin()) Console.Error.WriteLine("compline: this .NET runtime's hash seed cannot be fixed; replays may not end where their runs ended");
        // The settings file's display choices, unless the command line names them for this run.
        GameHost.WindowBackendFactory = o =>
        {
            var s = DesktopSettings.Current;
            return new RaylibBackend(new RaylibBackendOptions
            {
                Width = o.SizeGiven ? o.Width : s.WindowWidth,
                Height = o.SizeGiven ? o.Height : s.WindowHeight,
                DisplayMode = o.Fullscreen && s.DisplayMode == DisplayMode.Windowed ? DisplayMode.Borderless : s.DisplayMode,
                VSync = o.VSync ?? s.VSync,
                FrameCap = s.FrameCap,
                ContentRoot = o.ContentRoot,
            });
        };
        GameHost.AutoplayFactory = (rt, contentRoot) => Compline.Game.AutoplayBot.ForStoredActivity(contentRoot);
        CrashReport.InstallHandler();
        try
        {
            return CommandLine.Run(args);
        }
        catch (Exception e)
        {
            var path = CrashReport.ReportOnce(e);
            Console.Error.WriteLine($"compline: the game crashed: {e.Message}");
            Console.Error.WriteLine(path is null ? "The crash report could not be written." : $"A crash report was written to {path}");
            return CrashExit;
        }
    }
}
