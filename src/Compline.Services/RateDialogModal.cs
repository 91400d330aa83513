// The rate dialog on screen: title, wrapped message and its buttons, right-aligned in the
// platform's order (decline, later, rate).
using System.Numerics;
using Compline.Engine;

namespace Compline.Services;

/// <summary>
/// Turns the player's answer to a rate prompt into one result. ServiceHost calls Draw while the
/// modal is open and ServiceInputGate passes it presses; both compute the button rectangles from
/// the same helpers, so the drawn and the pressed areas agree. Pointer presses and RateDialog.Press
/// both end in Choose, which closes the modal through the host and queues the completion event.
/// </summary>
internal sealed class RateDialogModal : ServiceModal
{
    /// <summary>
    /// The screen size _lines was wrapped for; it starts at zero, so the first Draw on a real
    /// screen wraps the message.
    /// </summary>
    Vector2 _wrapScreen;
    string[] _lines = Array.Empty<string>();

    public RateDialog Dialog { get; }

    public RateDialogModal(ServiceHost host, RateDialog dialog) : base(host) => Dialog = dialog;

    // Sizes are those at 1280x720, scaled with the screen.
    static Vector4 Panel(Vector2 s) { float k = ServiceStyle.Scale(s); return ServiceStyle.Centered(s, MathF.Min(600f * k, s.X * 0.86f), MathF.Min(300f * k, s.Y * 0.8f)); }

    static Vector4 ButtonRect(Vector2 s, int slotFromRight)
    {
        var p = Panel(s);
        float k = ServiceStyle.Scale(s);
        // Slot 0 is rightmost. At 1280x720 the panel is 600x300 at (340, 210), so slot 0 starts at
        // x = 940 - 188 = 752 and slot 1 at 580, leaving 12 between buttons.
        return new Vector4(p.X + p.Z - (16 + (slotFromRight + 1) * 172) * k, p.Y + p.W - 64 * k, 160 * k, 48 * k);
    }

    /// <summary>
    /// Null means the button is absent, so an empty decline label can be neither pressed nor
    /// located.
    /// </summary>
    Vector4? RectOf(RateDialogResult r, Vector2 s) => r switch
    {
        RateDialogResult.Rated => ButtonRect(s, 0),
        RateDialogResult.Remind => ButtonRect(s, 1),
        RateDialogResult.Declined when Dialog.DeclineLabel.Length > 0 => ButtonRect(s, 2),
        _ => null,
    };

    public void Choose(RateDialogResult result)
    {
        // Once closed, or while still waiting its turn, the modal ignores choices, so it reports
        // at most one result.
        if (!IsOpen) return;
        Host.Close(this);
        if (result == RateDialogResult.Rated) Host.Runtime.App.OpenUrl(Dialog.AppLink);
        // Posted after Close, so handlers run in an update phase with this modal already gone.
        Host.Post(() => Host.RaiseRateDialogCompleted(result));
    }

    public override void Press(Vector2 p, Vector2 screen, double now)
    {
        foreach (var r in new[] { RateDialogResult.Rated, RateDialogResult.Remind, RateDialogResult.Declined })
            if (RectOf(r, screen) is { } rect && Inside(rect, p)) { Choose(r); return; }
    }

    public override string Describe => "the rate dialog (RateNow, RateLater, RateDecline)";

    public override Vector4? Locate(string name, Vector2 screen, double now) => name switch
    {
        "RateNow" => RectOf(RateDialogResult.Rated, screen),
        "RateLater" => RectOf(RateDialogResult.Remind, screen),
        "RateDecline" => RectOf(RateDialogResult.Declined, screen),
        _ => null,
    };

    public override void Draw(DrawList2D d, Vector2 screen, double now)
    {
        var p = Panel(screen);
        float k = ServiceStyle.Scale(screen);
        if (_wrapScreen != screen) { _wrapScreen = screen; _lines = ServiceStyle.Wrap(Dialog.Message, p.Z - 48 * k, 18 * k, Host.Text); }
        d.Rect(new Vector4(0, 0, screen.X, screen.Y), ServiceStyle.Scrim);
        ServiceStyle.Frame(d, p, ServiceStyle.Panel, ServiceStyle.PanelEdge, 2f * k);
        d.Text(Dialog.Title, new Vector4(p.X + 24 * k, p.Y + 20 * k, p.Z - 48 * k, 36 * k), 26 * k, ServiceStyle.TextMain, TextAlign.MiddleLeft, bold: true);
        // At 1280x720 the text area is 150 high and lines step by 23.4, so six fit; Lines leaves
        // out the rest.
        ServiceStyle.Lines(d, _lines, new Vector4(p.X + 24 * k, p.Y + 72 * k, p.Z - 48 * k, p.W - 150 * k), 18 * k, ServiceStyle.TextDim, centre: false);
        ServiceStyle.ButtonBox(d, ButtonRect(screen, 0), Dialog.RateLabel, ServiceStyle.Accent, 18 * k);
        ServiceStyle.ButtonBox(d, ButtonRect(screen, 1), Dialog.LaterLabel, ServiceStyle.Button, 18 * k);
        if (Dialog.DeclineLabel.Length > 0) ServiceStyle.ButtonBox(d, ButtonRect(screen, 2), Dialog.DeclineLabel, ServiceStyle.Button, 18 * k);
    }
}
