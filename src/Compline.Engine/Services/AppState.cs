// The application state the app-state notifier reports (the SDK's values).
namespace Compline.Engine.Services;

public enum AppState
{
    Background = 0,
    Foreground = 1,
}
