// Takes the pointer for the stand-in services' modal dialogs before anything else reads
// input (lowest Order): a press goes to the topmost dialog, then the frame's pointer is
// hidden from the UI and the game. F10 toggles the ad inspector. Input scripts can press a
// dialog's buttons by name ("click AdClose"): the element locator is wrapped so dialog
// buttons are found first, and nothing beneath a dialog can be found while it is up.
using System.Numerics;
using Compline.Engine;

namespace Compline.Services;

internal sealed class ServiceInputGate : IEngineSystem
{
    public const Key InspectorKey = Key.F10;

    readonly ServiceHost _host;
    readonly Func<string, Vector2?> _locator;
    Func<string, Vector2?>? _inner;

    public int Order => SystemOrder.ServiceGate;

    public ServiceInputGate(ServiceHost host)
    {
        _host = host;
        _locator = Locate;
    }

    public void OnInput()
    {
        var input = _host.Runtime.Input;
        if (!ReferenceEquals(input.ElementLocator, _locator))
        {
            _inner = input.ElementLocator;
            input.ElementLocator = _locator;
            input.CoveredBy = Covering;
        }
        if (input.GetKeyDown(InspectorKey)) _host.ToggleInspector();
        var top = _host.TopModal;
        if (top is null) return;
        bool pressed = input.GetMouseButtonDown(0);
        var at = input.MousePosition;
        if (!pressed)
        {
            var touches = input.Touches;
            for (int i = 0; i < touches.Count; i++)
            {
                if (touches[i].phase != TouchPhase.Began) continue;
                pressed = true;
                at = touches[i].position;
                break;
            }
        }
        if (pressed) top.Press(at, _host.ScreenSize, _host.Now);
        input.ConsumePointer();
    }

    // An element that would be found but for the dialog on top.
    string? Covering(string name)
    {
        var top = _host.TopModal;
        if (top is null || top.Locate(name, _host.ScreenSize, _host.Now) is not null) return null;
        return _inner?.Invoke(name) is not null ? top.Describe : null;
    }

    Vector2? Locate(string name)
    {
        var top = _host.TopModal;
        if (top is null) return _inner?.Invoke(name);
        var r = top.Locate(name, _host.ScreenSize, _host.Now);
        return r is { } rect ? new Vector2(rect.X + rect.Z / 2, rect.Y + rect.W / 2) : null;
    }
}
