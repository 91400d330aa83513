// A full-screen house ad on screen: the creative's poster (title, tagline, one card per
// entry, call to action), an "Ad" badge, and the close button, which appears after the
// close delay with a countdown before it. Rewarded kinds show how long until the reward;
// app-open ads carry a welcome-back heading. Tapping anywhere but the close button is the
// ad's click.
using System.Numerics;
using Compline.Engine;

namespace Compline.Services;

/// <summary>
/// Lays out the poster from fractions of the screen size and passes presses on to Host.Ads, which
/// changes the ad's state. The countdowns and the reward bar are worked out in Draw from the time
/// since ShownAt, so no timer is kept here. Wrapped text is the exception: Rewrap stores it, and
/// Draw reuses it until the screen size or the number of cards changes.
/// </summary>
internal sealed class AdPosterModal : ServiceModal
{
    readonly FullScreenAd _ad;
    Vector2 _wrapScreen;
    string[] _tagline = Array.Empty<string>();
    /// <summary>
    /// One entry per card, in the order of the creative's Cards; Draw indexes both with the same i.
    /// </summary>
    string[][] _cardLines = Array.Empty<string[]>();

    public AdPosterModal(ServiceHost host, FullScreenAd ad) : base(host) => _ad = ad;

    /// <summary>
    /// Static because AdSimulation.CloseButtonRect also uses it, with or without a poster open. The
    /// side is 7% of the screen height but at least 44: 50.4 at 720 high, 44 at 600.
    /// </summary>
    public static Vector4 CloseRect(Vector2 screen)
    {
        float s = MathF.Max(44f, screen.Y * 0.07f);
        return new Vector4(screen.X - s - 16f, 16f, s, s);
    }

    static Vector4 CallRect(Vector2 screen)
    {
        float w = MathF.Min(screen.X * 0.4f, 420f), h = MathF.Max(40f, screen.Y * 0.085f);
        return new Vector4((screen.X - w) / 2f, screen.Y * 0.79f, w, h);
    }

    /// <summary>
    /// The tiny addend keeps floating-point rounding from holding the button back at the exact
    /// delay. AdSimulation.CloseButtonVisible makes the same test, so keep the two alike.
    /// </summary>
    bool CloseUp(double now) => now - _ad.ShownAt + 1e-9 >= Host.Ads.CloseButtonDelay;

    public override void Press(Vector2 p, Vector2 screen, double now)
    {
        // Before the close button is up, a press in its corner counts as a click on the ad.
        // ClickShowing ignores repeats within one show.
        if (CloseUp(now) && Inside(CloseRect(screen), p)) Host.Ads.Close(_ad);
        else Host.Ads.ClickShowing();
    }

    public override string Describe => "a full-screen ad (AdClose, AdCall)";

    /// <summary>
    /// AdClose has no location until the button has appeared, whereas AdCall can be found at once.
    /// </summary>
    public override Vector4? Locate(string name, Vector2 screen, double now) => name switch
    {
        "AdClose" when CloseUp(now) => CloseRect(screen),
        "AdCall" => CallRect(screen),
        _ => null,
    };

    void Rewrap(Vector2 screen, HouseAdCreative c)
    {
        _wrapScreen = screen;
        var m = Host.Text;
        _tagline = ServiceStyle.Wrap(c.Tagline, screen.X * 0.8f, screen.Y * 0.035f, m);
        // At least 1, so that a creative without cards does not divide by zero in CardWidth.
        int n = Math.Max(1, c.Cards.Count);
        float cardW = CardWidth(screen, n);
        // The 24 is the 12 pixel inset that Draw leaves on both sides of a card. The font sizes
        // here and for the tagline must match those in Draw, or lines would be broken for the
        // wrong width.
        _cardLines = c.Cards.Select(card => ServiceStyle.Wrap(card.Subtitle, cardW - 24, screen.Y * 0.03f, m)).ToArray();
    }

    /// <summary>
    /// An equal share of 84% of the width, less 16 for the gap, up to 440. At 1280 wide, three
    /// cards get 342.4 each, while two would get 521.6 and are held to 440.
    /// </summary>
    static float CardWidth(Vector2 screen, int n) => MathF.Min(screen.X * 0.84f / n - 16f, 440f);

    public override void Draw(DrawList2D d, Vector2 screen, double now)
    {
        var c = Host.Ads.Creative;
        // The length check also keeps _cardLines[i] in range below when the creative gains or
        // loses cards.
        if (_wrapScreen != screen || _cardLines.Length != c.Cards.Count) Rewrap(screen, c);
        float W = screen.X, H = screen.Y;
        d.Rect(new Vector4(0, 0, W, H), ServiceStyle.PosterBack);

        if (_ad.Format == AdFormat.AppOpen)
            d.Text(c.AppOpenHeading, new Vector4(0, H * 0.035f, W, H * 0.05f), H * 0.03f, ServiceStyle.TextDim, TextAlign.MiddleCenter);

        // Title with an accent rule beneath it.
        d.Text(c.Title, new Vector4(0, H * 0.08f, W, H * 0.12f), H * 0.09f, ServiceStyle.TextMain, TextAlign.MiddleCenter, bold: true);
        d.Rect(new Vector4(W * 0.4f, H * 0.205f, W * 0.2f, MathF.Max(2f, H * 0.004f)), ServiceStyle.Accent);
        ServiceStyle.Lines(d, _tagline, new Vector4(W * 0.1f, H * 0.23f, W * 0.8f, H * 0.1f), H * 0.035f, ServiceStyle.TextDim, centre: true);

        int n = c.Cards.Count;
        if (n > 0)
        {
            float cw = CardWidth(screen, n), ch = H * 0.36f, gap = 16f;
            // Centres the row: three cards of 342.4 with two gaps take 1059.2, so at 1280 wide the
            // first starts at 110.4.
            float x0 = (W - (n * cw + (n - 1) * gap)) / 2f, y0 = H * 0.36f;
            for (int i = 0; i < n; i++)
            {
                var r = new Vector4(x0 + i * (cw + gap), y0, cw, ch);
                ServiceStyle.Frame(d, r, ServiceStyle.Card, ServiceStyle.Accent, 2f);
                d.Text(c.Cards[i].Title, new Vector4(r.X, r.Y + ch * 0.08f, cw, H * 0.06f), H * 0.045f, ServiceStyle.TextMain, TextAlign.MiddleCenter, bold: true);
                ServiceStyle.Lines(d, _cardLines[i], new Vector4(r.X + 12, r.Y + ch * 0.32f, cw - 24, ch * 0.6f), H * 0.03f, ServiceStyle.TextDim, centre: true);
            }
        }

        ServiceStyle.ButtonBox(d, CallRect(screen), c.CallToAction, ServiceStyle.Accent, MathF.Max(14f, H * 0.035f));

        if (_ad.IsRewardedKind)
        {
            // Goes negative once the delay has passed, hence the clamps below.
            double left = Host.Ads.RewardDelay - (now - _ad.ShownAt);
            var bar = new Vector4(W * 0.2f, H * 0.92f, W * 0.6f, MathF.Max(6f, H * 0.012f));
            d.Rect(bar, ServiceStyle.Button);
            // A delay of zero or less shows a full bar and avoids the division. With a delay of 5
            // and 2 seconds watched, left is 3 and the bar is 0.4 full.
            float done = Host.Ads.RewardDelay <= 0 ? 1f : (float)Math.Clamp(1.0 - left / Host.Ads.RewardDelay, 0.0, 1.0);
            d.Rect(new Vector4(bar.X, bar.Y, bar.Z * done, bar.W), ServiceStyle.Badge);
            var label = new Vector4(0, bar.Y - H * 0.045f, W, H * 0.04f);
            // Follows the flag set by AdSimulation.Tick rather than the countdown, so the earned
            // text appears only once the reward is granted.
            if (_ad.RewardGranted) d.Text(c.RewardEarned, label, H * 0.028f, ServiceStyle.TextMain, TextAlign.MiddleCenter);
            else
            {
                d.Text(c.RewardPrompt, new Vector4(0, label.Y, W / 2f + 2f, label.W), H * 0.028f, ServiceStyle.TextMain, TextAlign.MiddleRight);
                // Rounded up, so 2.1 seconds left reads 3 and 0 appears only when the time is up.
                d.Text(ServiceStyle.Number((int)Math.Ceiling(Math.Max(0, left))), new Vector4(W / 2f + 8f, label.Y, W / 2f, label.W), H * 0.028f, ServiceStyle.TextMain, TextAlign.MiddleLeft, bold: true);
            }
        }

        bool test = Host.Ads.RequestConfiguration.IsTestDevice;
        var badge = new Vector4(16, 16, test ? 86 : 44, 26);
        d.Rect(badge, ServiceStyle.Badge);
        d.Text(test ? "Test Ad" : "Ad", badge, 16, Color.black, TextAlign.MiddleCenter, bold: true);

        var close = CloseRect(screen);
        if (CloseUp(now)) ServiceStyle.ButtonBox(d, close, "X", ServiceStyle.Button, close.W * 0.5f);
        else
        {
            int secs = (int)Math.Ceiling(Math.Max(0, Host.Ads.CloseButtonDelay - (now - _ad.ShownAt)));
            d.Text(ServiceStyle.Number(secs), close, close.W * 0.45f, ServiceStyle.TextDim, TextAlign.MiddleCenter);
        }
    }
}
