// Static front of the current runtime's screen size and sleep setting.
using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Compline.Engine;

public static class Screen
{
    public static int width => (int)Runtime.Current.Input.ScreenSize.X;
    public static int height => (int)Runtime.Current.Input.ScreenSize.Y;

    /// <summary>-1 keeps the screen awake (the game asks for it); -2 follows the system.</summary>
    public static int sleepTimeout { get => Runtime.Current.App.SleepTimeout; set => Runtime.Current.App.SleepTimeout = value; }
}
