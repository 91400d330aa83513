// The consent dialog: a title, an explanation and two choices.
using System.Numerics;

namespace Compline.Engine.Services;

/// <summary>
/// Asks for consent and passes the answer to a callback. Panel and both button rectangles are
/// worked out from the screen size on each call, so Press, Locate and Draw agree on where things
/// are. Both buttons end in Answer, which closes the form before reporting.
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

    static Vector4 Panel(Vector2 s) => ServiceStyle.Centered(s, MathF.Min(640f, s.X * 0.86f), MathF.Min(380f, s.Y * 0.8f));

    /// <summary>
    /// Leaves a 16 unit margin at the right and bottom (196 - 180, 64 - 48); NoRect sits 196
    /// further left, which leaves the same gap between the buttons.
    /// </summary>
    static Vector4 YesRect(Vector2 s) { var p = Panel(s); return new Vector4(p.X + p.Z - 196, p.Y + p.W - 64, 180, 48); }

    static Vector4 NoRect(Vector2 s) { var p = Panel(s); return new Vector4(p.X + p.Z - 392, p.Y + p.W - 64, 180, 48); }

    public void Answer(bool consent)
    {
        // A form that is no longer open ignores further answers.
        if (!IsOpen) return;
        Host.Close(this);
        _answered(consent);
    }

    /// <summary>
    /// A press outside both buttons does nothing, so it cannot dismiss the form unanswered.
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
        // Wraps again only when the screen size changes. The width and text size here must match
        // those used to draw the lines below.
        if (_wrapScreen != screen) { _wrapScreen = screen; _lines = ServiceStyle.Wrap(Body, p.Z - 48, 18, Host.Text); }
        d.Rect(new Vector4(0, 0, screen.X, screen.Y), ServiceStyle.Scrim);
        ServiceStyle.Frame(d, p, ServiceStyle.Panel, ServiceStyle.PanelEdge);
        d.Text(Title, new Vector4(p.X + 24, p.Y + 20, p.Z - 48, 36), 26, ServiceStyle.TextMain, TextAlign.MiddleLeft, bold: true);
        ServiceStyle.Lines(d, _lines, new Vector4(p.X + 24, p.Y + 72, p.Z - 48, p.W - 150), 18, ServiceStyle.TextDim, centre: false);
        ServiceStyle.ButtonBox(d, NoRect(screen), No, ServiceStyle.Button, 18);
        ServiceStyle.ButtonBox(d, YesRect(screen), Yes, ServiceStyle.Accent, 18);
    }
}
