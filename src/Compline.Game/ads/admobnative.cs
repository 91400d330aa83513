// On a screen that carries the medium-rectangle banner instead of the top one: swaps the
// top banner for a new medium rectangle while enabled, and back when disabled.
namespace Compline.Game;

// The name is the scenes' own, all lower case.
#pragma warning disable CS8981

public class admobnative : Component
{
    protected override void OnEnable()
    {
        if (Ads.Calling == null) { Log.Warning($"{DebugPath}: no ad facade is registered; no banner"); return; }
        Ads.Calling.HideBanner();
        Ads.Calling.ShowCustomBanner();
    }

    protected override void OnDisable()
    {
        if (Ads.Calling == null) return;
        Ads.Calling.HideCustomBanner();
        Ads.Calling.ShowTopBanner();
    }
}
#pragma warning restore CS8981
