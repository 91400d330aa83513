// Reports the application going to the background and coming back, from the window's
// pause notices (Application: focus lost or minimised, and back). Handlers run on the main
// thread, inside the notice.
using Compline.Engine;

namespace Compline.Services;

public static class AppStateEventNotifier
{
    public static event Action<AppState>? AppStateChanged
    {
        add => ServiceHost.Current.AppStateChanged += value;
        remove => ServiceHost.Current.AppStateChanged -= value;
    }
}
