// The ad unit identifiers and web addresses the ad facade and controller read, from the
// run's build configuration (BuildConfig.Current) each time.
namespace Compline.Game;

public static class AdIds
{
    public static string BannerId => BuildConfig.Current.BannerId;
    public static string NativeBannerId => BuildConfig.Current.NativeBannerId;
    public static string InterstitialId => BuildConfig.Current.InterstitialId;
    public static string RewardedId => BuildConfig.Current.RewardedId;
    public static string InterstitialRewardedId => BuildConfig.Current.InterstitialRewardedId;
    public static string AppOpenId => BuildConfig.Current.AppOpenId;
    public static string MoreGamesURL => BuildConfig.Current.MoreGamesURL;
    public static string PrivacyURL => BuildConfig.Current.PrivacyURL;
    public const string propertyID = "";
}
