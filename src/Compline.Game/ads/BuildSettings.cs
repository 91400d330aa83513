// The build configuration of the ad layer (content/config/build.yaml): ad unit
// identifiers, web addresses, store target, default banner kind, the consent test device
// and the ad request keyword. The defaults here are placeholders of the right form, used
// only where no build file was loaded (tests and tools).
namespace Compline.Game;

public sealed class BuildSettings
{
    public string BannerId { get; init; } = "ca-app-pub-0000000000000000/0000000001";
    public string NativeBannerId { get; init; } = "ca-app-pub-0000000000000000/0000000002";
    public string InterstitialId { get; init; } = "ca-app-pub-0000000000000000/0000000003";
    public string RewardedId { get; init; } = "ca-app-pub-0000000000000000/0000000004";
    public string InterstitialRewardedId { get; init; } = "ca-app-pub-0000000000000000/0000000005";
    public string AppOpenId { get; init; } = "ca-app-pub-0000000000000000/0000000006";
    public string MoreGamesURL { get; init; } = "https://play.google.com/store/apps/dev?id=0000000000000000000";
    public string PrivacyURL { get; init; } = "https://example.invalid/privacy.html";
    public APKFor apkFor { get; init; } = APKFor.Android;
    public BannerType defaultBannerType { get; init; } = BannerType.Banner;
    public string ConsentTestDeviceId { get; init; } = "00000000-0000-0000-0000-000000000000";
    public string RequestKeyword { get; init; } = "unity-admob-sample";

    public static readonly BuildSettings Defaults = new();
}
