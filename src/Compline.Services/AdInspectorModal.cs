// The ad inspector: a developer overlay listing every ad object (banners and full-screen
// ads) with its unit and state, and the consent status. Toggled with F10 or opened with
// MobileAds.OpenAdInspector; closed with F10 or its Close button.
using System.Numerics;
using Compline.Engine;

namespace Compline.Services;

/// <summary>
/// Draws a centred panel from the current lists in Host.Ads and closes when a press lands on its
/// Close button. Panel and CloseRect depend on the screen size alone, so Draw, Press and Locate
/// agree on where the button is without storing a layout. The header and consent strings are kept
/// between draws and rebuilt when the count or status behind them changes.
/// </summary>
internal sealed class AdInspectorModal : ServiceModal
{
    readonly Action<AdInspectorError?>? _onClosed;
    /// <summary>
    /// No count can be -1, so the first Draw builds the header.
    /// </summary>
    int _countShown = -1;
    string _header = "";
    ConsentStatus _consentShown = (ConsentStatus)(-1);
    string _consentLine = "";

    public AdInspectorModal(ServiceHost host, Action<AdInspectorError?>? onClosed) : base(host) => _onClosed = onClosed;

    static Vector4 Panel(Vector2 screen) => ServiceStyle.Centered(screen, screen.X * 0.86f, screen.Y * 0.84f);

    static Vector4 CloseRect(Vector2 screen)
    {
        // Rectangles are x, y, width, height, so p.Z is the panel's width; 132 is the button's 120
        // plus a 12 pixel margin.
        var p = Panel(screen);
        return new Vector4(p.X + p.Z - 132, p.Y + 12, 120, 40);
    }

    public void Dismiss()
    {
        // A call while the modal is not open ends here and posts no callback.
        if (!IsOpen) return;
        Host.Close(this);
        var cb = _onClosed;
        // Null tells the caller that the inspector closed without an error.
        if (cb is not null) Host.Post(() => cb(null));
    }

    public override void Press(Vector2 p, Vector2 screen, double now)
    {
        if (Inside(CloseRect(screen), p)) Dismiss();
    }

    public override string Describe => "the ad inspector (InspectorClose)";

    public override Vector4? Locate(string name, Vector2 screen, double now) => name == "InspectorClose" ? CloseRect(screen) : null;

    public override void Draw(DrawList2D d, Vector2 screen, double now)
    {
        var ads = Host.Ads;
        int count = ads.Banners.Count + ads.FullScreenAds.Count;
        if (count != _countShown)
        {
            _countShown = count;
            _header = $"Ad inspector: {count} ad object(s), house ads only, no network (F10 closes)";
        }
        var consent = Host.Consent.Status;
        if (consent != _consentShown) { _consentShown = consent; _consentLine = $"Consent: {consent}"; }

        d.Rect(new Vector4(0, 0, screen.X, screen.Y), ServiceStyle.Scrim);
        var p = Panel(screen);
        ServiceStyle.Frame(d, p, ServiceStyle.Panel, ServiceStyle.PanelEdge);
        d.Text(_header, new Vector4(p.X + 16, p.Y + 12, p.Z - 170, 40), 20, ServiceStyle.TextMain, TextAlign.MiddleLeft, bold: true);
        ServiceStyle.ButtonBox(d, CloseRect(screen), "Close", ServiceStyle.Button, 18);
        // Rows stop 12 pixels above the panel's lower edge. On a 720 pixel high screen the panel
        // is 604.8 high and the list starts 100.4 down, which leaves room for 18 rows of 26.
        float y = p.Y + 64, step = 26, bottom = p.Y + p.W - 12;
        d.Text(_consentLine, new Vector4(p.X + 16, y, p.Z - 32, step), 16, ServiceStyle.TextDim, TextAlign.MiddleLeft);
        y += step * 1.4f;
        for (int i = 0; i < ads.Banners.Count && y + step <= bottom; i++, y += step)
            d.Text(ads.Banners[i].Describe(), new Vector4(p.X + 16, y, p.Z - 32, step), 16, ServiceStyle.TextMain, TextAlign.MiddleLeft);
        // Continues from the y the banners reached, so full-screen ads get the rows left over and
        // those that do not fit are not drawn.
        for (int i = 0; i < ads.FullScreenAds.Count && y + step <= bottom; i++, y += step)
            d.Text(ads.FullScreenAds[i].Describe(), new Vector4(p.X + 16, y, p.Z - 32, step), 16, ServiceStyle.TextMain, TextAlign.MiddleLeft);
    }
}
