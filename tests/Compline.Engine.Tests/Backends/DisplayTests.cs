using Compline.Engine;

namespace Compline.Engine.Tests.Backends;

public class DisplayTests
{
    [Fact]
    public void The_resolutions_offered_fit_the_monitor_and_keep_its_own_and_the_chosen_size()
    {
        var list = Display.Resolutions((1920, 1080), (1280, 720));
        Assert.Equal((1024, 768), list[0]);
        Assert.Contains((1920, 1080), list);
        Assert.DoesNotContain(list, r => r.Width > 1920 || r.Height > 1080);
        Assert.Equal(list.OrderBy(r => r.Width).ThenBy(r => r.Height), list);

        // An odd monitor is offered as it is; a size typed into the settings file stays a choice.
        var odd = Display.Resolutions((1700, 950), (1111, 555));
        Assert.Contains((1700, 950), odd);
        Assert.Contains((1111, 555), odd);
        Assert.Equal(odd.Distinct().Count(), odd.Count);

        // Without a window every common size is offered.
        Assert.Contains((3840, 2160), Display.Resolutions(null, (1280, 720)));
    }
}
