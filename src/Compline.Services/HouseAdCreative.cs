// What the house ads show: the poster of full-screen ads, the text of banners. The
// application supplies its own (AdSimulation.Creative); the neutral one says only that it
// is an ad.
using Compline.Engine;

namespace Compline.Services;

public sealed class HouseAdCreative
{
    public static readonly HouseAdCreative Neutral = new() { Title = "House ad", Tagline = "Shown by the application on this machine.", BannerText = "House ad" };

    public string Title { get; init; } = "";
    public string Tagline { get; init; } = "";
    public IReadOnlyList<HouseAdCard> Cards { get; init; } = Array.Empty<HouseAdCard>();
    public string CallToAction { get; init; } = "Learn more";
    public string BannerText { get; init; } = "";
    public string RewardPrompt { get; init; } = "Reward in";
    public string RewardEarned { get; init; } = "Reward earned";
    public string AppOpenHeading { get; init; } = "Welcome back";
}
