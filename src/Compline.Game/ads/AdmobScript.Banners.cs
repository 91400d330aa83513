// Banner views: the standard view (replaced on each request), the custom medium rectangle
// (added on each request), and the list of every view made, for DestroyAllBanners.
using Compline.Services;

namespace Compline.Game;

public partial class AdmobScript
{
    public bool RequestBannerAd(AdSize size, AdPosition position)
    {
        if (bannerView != null) bannerView.Destroy();
        bannerView = new BannerView(AdIds.BannerId, size, position);
        bannerView.LoadAd(CreateAdRequest());
        banners.Add(bannerView);
        return true;
    }

    public bool CreateNewBanner(AdSize size, AdPosition position)
    {
        bannerView = new BannerView(AdIds.BannerId, size, position);
        bannerView.LoadAd(CreateAdRequest());
        banners.Add(bannerView);
        return true;
    }

    public bool RequestCustomBanner()
    {
        customBannerView = new BannerView(AdIds.BannerId, AdSize.MediumRectangle, 5, Screen.height / 13);
        banners.Add(customBannerView);
        customBannerView.LoadAd(CreateAdRequest());
        return true;
    }

    // A view that does not exist yet has nothing to show or hide: the call is ignored.
    public void ShowBanner() => bannerView?.Show();
    public void HideBanner() => bannerView?.Hide();
    public void ShowCustomBanner() => customBannerView?.Show();
    public void HideCustomBanner() => customBannerView?.Hide();

    public void DestroyBanner() => bannerView?.Destroy();
    public void DestroyCustomBanner() => customBannerView?.Destroy();

    /// <summary>Destroys every view made so far, in order; the list is kept, and destroying a view again is harmless.</summary>
    public void DestroyAllBanners()
    {
        foreach (var b in banners) b.Destroy();
    }
}
