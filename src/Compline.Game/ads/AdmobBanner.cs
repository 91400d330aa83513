// On a screen that carries the top banner: requested while the screen is enabled, hidden
// when it is disabled.
namespace Compline.Game;

public class AdmobBanner : Component
{
    protected override void OnEnable()
    {
        if (Ads.Calling == null) { Log.Warning($"{DebugPath}: no ad facade is registered; no banner"); return; }
        Ads.Calling.ShowTopBanner();
    }

    protected override void OnDisable()
    {
        if (Ads.Calling == null) return;
        Ads.Calling.HideBanner();
    }
}
