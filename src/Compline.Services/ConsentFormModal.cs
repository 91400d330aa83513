// The consent dialog: a title, an explanation and two choices.
using System.Numerics;
using Compline.Engine;

namespace Compline.Services;

/// <summary>
/// Draws and hit-tests the consent dialog. Panel sizes the box from the screen, both button
/// rectangles are derived from it, and Draw, Press and Locate share those rectangles, so the drawn
/// buttons match the pressed ones. A press, or ConsentSimulation.Choose, ends in Answer, which
/// hands the choice to the callback given at construction.
/// </summary>
internal sealed class ConsentFormModal : ServiceModal
{
    const string Title = "Your privacy";
    const string Body = "This app shows ads. With your consent, ads may be chosen using data about how you use the app. You can decide now; your choice is kept on this device.";
    const string Yes = "Consent", No = "Do not consent";

    readonly Action<bool> _answered;
    Vector2 _wrapScreen;
    string[] _lines = Array.Empty<string>();

    public ConsentFormModal(ServiceHost host, Action<bool> answered) : base(host) => _answered = answered;

    // Sizes are those at 1280x720, scaled with the screen.
    static Vector4 Panel(Vector2 s) { float k = ServiceStyle.Scale(s); return ServiceStyle.Centered(s, MathF.Min(640f * k, s.X * 0.86f), MathF.Min(380f * k, s.Y * 0.8f)); }

    /// <summary>
    /// Z is width and W height. The button sits 16k from the right edge (196 - 180) and from the
    /// bottom (64 - 48).
    /// </summary>
    static Vector4 YesRect(Vector2 s) { var p = Panel(s); float k = ServiceStyle.Scale(s); return new Vector4(p.X + p.Z - 196 * k, p.Y + p.W - 64 * k, 180 * k, 48 * k); }

    /// <summary>
    /// Leaves a 16k gap before the other button: 392 - 180 - 196.
    /// </summary>
    static Vector4 NoRect(Vector2 s) { var p = Panel(s); float k = ServiceStyle.Scale(s); return new Vector4(p.X + p.Z - 392 * k, p.Y + p.W - 64 * k, 180 * k, 48 * k); }

    /// <summary>
    /// Does nothing unless the dialog is open. Close is called before the callback, which stores
    /// the decision.
    /// </summary>
    public void Answer(bool consent)
    {
        if (!IsOpen) return;
        Host.Close(this);
        _answered(consent);
    }

    /// <summary>
    /// A press outside both buttons is ignored, so it cannot count as an answer.
    /// </summary>
    public override void Press(Vector2 p, Vector2 screen, double now)
    {
        if (Inside(YesRect(screen), p)) Answer(true);
        else if (Inside(NoRect(screen), p)) Answer(false);
    }

    public override string Describe => "the consent form (ConsentYes, ConsentNo)";

    public override Vector4? Locate(string name, Vector2 screen, double now) => name switch
    {
        "ConsentYes" => YesRect(screen),
        "ConsentNo" => NoRect(screen),
        _ => null,
    };

    public override void Draw(DrawList2D d, Vector2 screen, double now)
    {
        var p = Panel(screen);
        float k = ServiceStyle.Scale(screen);
        // Wrapping is redone only when the screen size changes, since the width and text size
        // depend on it.
        if (_wrapScreen != screen) { _wrapScreen = screen; _lines = ServiceStyle.Wrap(Body, p.Z - 48 * k, 18 * k, Host.Text); }
        d.Rect(new Vector4(0, 0, screen.X, screen.Y), ServiceStyle.Scrim);
        ServiceStyle.Frame(d, p, ServiceStyle.Panel, ServiceStyle.PanelEdge, 2f * k);
        d.Text(Title, new Vector4(p.X + 24 * k, p.Y + 20 * k, p.Z - 48 * k, 36 * k), 26 * k, ServiceStyle.TextMain, TextAlign.MiddleLeft, bold: true);
        // The text area ends 78k above the panel's bottom (150 - 72), clear of the buttons, which
        // start at 64k.
        ServiceStyle.Lines(d, _lines, new Vector4(p.X + 24 * k, p.Y + 72 * k, p.Z - 48 * k, p.W - 150 * k), 18 * k, ServiceStyle.TextDim, centre: false);
        ServiceStyle.ButtonBox(d, NoRect(screen), No, ServiceStyle.Button, 18 * k);
        ServiceStyle.ButtonBox(d, YesRect(screen), Yes, ServiceStyle.Accent, 18 * k);
    }
}
