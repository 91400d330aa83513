// Draws a house banner in its rectangle: a strip with the creative's banner text, or, for
// tall sizes (medium rectangle), a small poster with the title, tagline and call to action.
using System.Numerics;
using Compline.Engine;

namespace Compline.Services;

internal static class HouseBanner
{
    public static void Draw(DrawList2D d, BannerView b, Vector2 screen, HouseAdCreative c, bool test, ITextMeasurer text)
    {
        var r = b.RectOn(screen);
        float x = r.X, y = r.Y, w = r.Z, h = r.W;
        ServiceStyle.Frame(d, r, ServiceStyle.PosterBack, ServiceStyle.Accent, 2f);
        string badge = test ? "Test Ad" : "Ad";
        float bs = Math.Clamp(h * 0.3f, 9f, 14f);
        var badgeRect = new Vector4(x + 4, y + 4, bs * (test ? 4.2f : 2.2f), bs + 4);
        if (h >= 150)
        {
            // Tall: title, wrapped tagline, call to action.
            float ts = Math.Clamp(h * 0.11f, 14f, 40f);
            d.Text(c.Title, new Vector4(x, y + h * 0.08f, w, ts * 1.3f), ts, ServiceStyle.TextMain, TextAlign.MiddleCenter, bold: true);
            float ls = Math.Clamp(h * 0.06f, 11f, 22f);
            var key = new Vector2(w, ls);
            if (b.WrapKey != key) { b.WrapKey = key; b.WrapLines = ServiceStyle.Wrap(c.Tagline, w - 24, ls, text); }
            ServiceStyle.Lines(d, b.WrapLines, new Vector4(x + 12, y + h * 0.08f + ts * 1.6f, w - 24, h * 0.45f), ls, ServiceStyle.TextDim, centre: true);
            var cta = new Vector4(x + w * 0.2f, y + h * 0.76f, w * 0.6f, h * 0.16f);
            ServiceStyle.ButtonBox(d, cta, c.CallToAction, ServiceStyle.Accent, Math.Clamp(cta.W * 0.45f, 11f, 24f));
        }
        else
        {
            float ts = Math.Clamp(h * 0.36f, 10f, 30f);
            d.Text(c.BannerText, new Vector4(x + badgeRect.Z + 8, y, w - badgeRect.Z - 12, h), ts, ServiceStyle.TextMain, TextAlign.MiddleCenter, bold: true);
        }
        d.Rect(badgeRect, ServiceStyle.Badge);
        d.Text(badge, badgeRect, bs, Color.black, TextAlign.MiddleCenter, bold: true);
    }
}
