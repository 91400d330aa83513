// What this game's house ads show: a poster of its two modes, and the banner line.
using Compline.Services;

namespace Compline.Game;

public static class HousePoster
{
    public static readonly HouseAdCreative Creative = new()
    {
        Title = "COMPLINE",
        Tagline = "The last prayer has been said. Something still walks the halls.",
        Cards = new[]
        {
            new HouseAdCard("Mode 1", "Ten levels in the house. Find the keys, keep quiet, get out before she finds you."),
            new HouseAdCard("Mode 2", "Ten more levels and new tasks, with the nun still on your trail."),
        },
        CallToAction = "Play now",
        BannerText = "COMPLINE  ·  twenty levels",
        AppOpenHeading = "Welcome back to Compline",
        RewardPrompt = "Reward in",
        RewardEarned = "Reward earned",
    };
}
