// Application services: identity, quitting, opening web and store addresses, internet
// reachability, screen sleep and the pause/focus notices the window reports.
using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Compline.Engine;

/// <summary>Static front of the application services, as game code calls them.</summary>
public static class Application
{
    static ApplicationState S => Runtime.Current.App;

    public static string identifier => ApplicationState.Identifier;
    public static NetworkReachability internetReachability => S.Reachability;
    public static bool isFocused => S.IsFocused;
    public static void Quit() => Runtime.Current.RequestQuit();
    public static void OpenURL(string url) => S.OpenUrl(url);
    public static bool isHeadless => Runtime.Current.Backend.IsHeadless;
}
