// The application state the app-state notifier reports (the SDK's values).
using Compline.Engine;

namespace Compline.Services;

public enum AppState
{
    Background = 0,
    Foreground = 1,
}
