// What this game's house ads show: a poster of its two modes, and the banner line, which says
// how many levels there are to play now (from the level files, never a promise).
using Compline.Services;

namespace Compline.Game;

public static class HousePoster
{
    public static HouseAdCreative Creative => new()
    {
        Title = "COMPLINE",
        Tagline = "The last prayer has been said. Something still walks the halls.",
        Cards = new[]
        {
            new HouseAdCard("Mode 1", "Levels in the house. Find the keys, keep quiet, get out before she finds you."),
            new HouseAdCard("Mode 2", "More levels and new tasks, with the nun still on your trail."),
        },
        CallToAction = "Play now",
        BannerText = Banner(LevelCatalog.Built()?.Count ?? LevelCatalog.ActivityCount),
        AppOpenHeading = "Welcome back to Compline",
        RewardPrompt = "Reward in",
        RewardEarned = "Reward earned",
    };

    public static string Banner(int built) => built == 1 ? "COMPLINE  ·  1 level to play" : $"COMPLINE  ·  {built} levels to play";
}
