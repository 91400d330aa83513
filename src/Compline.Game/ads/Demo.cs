// The developer's ad test screen ("AdDemo", opened from the main menu with F9): drop-down
// lists that call the facade's ad, store and prompt operations, and a label naming the
// build's store target. Each handler acts on the selected option of its drop-down; option
// values without an action do nothing.
using Compline.Services;

namespace Compline.Game;

public class Demo : Component
{
    [Required] public Dropdown IndividualDropDown = null!;
    [Required] public Dropdown InHouseDropDown = null!;
    [Required] public Dropdown BannerDropDown = null!;
    [Required] public Dropdown RewardedvideoDropDown = null!;
    [Required] public Dropdown DevOpsDropDown = null!;
    [Required] public Text BuildName = null!;

    protected override void Start()
    {
        BuildName.text = Ads.Calling.apkFor.ToString();
    }

    public void DropDownForIndividualAds()
    {
        switch (IndividualDropDown.value)
        {
            case 1: Ads.Calling.ShowInterstitial(); break;
            case 2: Ads.Calling.ShowRewardedAd(); break;
            case 3: Ads.Calling.AdOpenAd(); break;
            case 4: Ads.Calling.ShowInterstitialRewardedAd(); break;
        }
    }

    public void DropDownForInHouseAds()
    {
    }

    public void DropDownForBanners()
    {
        switch (BannerDropDown.value)
        {
            case 0: AdmobScript.instance.DestroyAllBanners(); break;
            case 1: Ads.Calling.ShowTopBanner(); break;
            case 2: Ads.Calling.ShowBanner(AdSize.SmartBanner, AdPosition.Top); break;
            case 3: Ads.Calling.ShowCustomBanner(); break;
        }
    }

    public void DropDownForVelmora()
    {
        switch (DevOpsDropDown.value)
        {
            case 1: Ads.Calling.ShowAds(); break;
            case 2: Ads.Calling.Show_Rating(); break;
            case 3: Ads.Calling.More_Games(); break;
            case 4: Ads.Calling.OnRatePopUp(); break;
        }
    }

    public void DropDownForRewardedvideos()
    {
        switch (RewardedvideoDropDown.value)
        {
            case 1: Ads.Calling.AdOpenAd(); break;
            case 3: Ads.Calling.ShowRewardedAd(); break;
        }
    }
}
