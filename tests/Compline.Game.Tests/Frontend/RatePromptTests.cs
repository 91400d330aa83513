// The store's rate prompt: answered for good it never returns; asked "Later" it waits three
// launches and two days; the banner says how many levels there are to play.
using Compline.Engine;
using Compline.Services;

namespace Compline.Game.Tests.Frontend;

public class RatePromptTests
{
    static readonly DateTime Now = new(2026, 12, 25, 18, 0, 0, DateTimeKind.Utc);

    [Theory]
    [InlineData(RateDialogResult.Rated)]
    [InlineData(RateDialogResult.Declined)]
    public void Rated_or_declined_it_never_comes_back(RateDialogResult answer)
    {
        var s = new DesktopSettings();
        Assert.True(RatePrompt.DueAtLaunch(s, Now));
        RatePrompt.Answered(s, answer, Now);
        for (int i = 1; i < 10; i++) Assert.False(RatePrompt.DueAtLaunch(s, Now.AddDays(i * 30)));
    }

    [Theory]
    [InlineData(1, 3, false)]   // the next launch, days later: too few launches
    [InlineData(4, 1, false)]   // enough launches within a day: too soon
    [InlineData(4, 3, true)]    // three launches passed and two days gone
    public void Asked_later_it_waits_some_launches_and_days(int launches, int days, bool due)
    {
        var s = new DesktopSettings();
        RatePrompt.Answered(s, RateDialogResult.Remind, Now);
        bool shown = false;
        for (int i = 1; i <= launches; i++) shown = RatePrompt.DueAtLaunch(s, Now.AddDays(days * (double)i / launches));
        Assert.Equal(due, shown);
    }

    [Fact]
    public void The_banner_says_how_many_levels_there_are()
    {
        Assert.Equal("COMPLINE  ·  2 levels to play", HousePoster.Banner(2));
        Assert.Equal("COMPLINE  ·  1 level to play", HousePoster.Banner(1));
        Assert.DoesNotContain("twenty", HousePoster.Creative.BannerText);
    }
}
