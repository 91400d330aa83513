// A window run that starts in a level shows the front end's loading panel first; it takes no
// game time and the level's switch leaves nothing of it behind.
using Compline.Engine;
using Compline.Game.Tests.Scripting;
using Compline.Testing;

namespace Compline.Game.Tests.Host;

public class LoadingPanelFirstTests
{
    [Fact]
    public void The_loading_panel_is_drawn_at_no_game_time_and_the_level_replaces_it()
    {
        using var host = new TestHost();
        GameContent.Register(host);
        var rt = host.Runtime;

        Assert.True(GameHost.ShowLoadingPanel(rt));
        var panel = rt.Scenes.ActiveScene.AllObjects().Single(o => o.Name == "loading");
        Assert.True(panel.activeInHierarchy);
        Assert.True(rt.Overlay.CoversScreen(1280, 720));
        Assert.Equal(0.0, rt.Clock.UnscaledTime);

        Compline.ContentBootstrap.BeforeFirstScene(rt, "GamePlay");
        rt.Scenes.LoadNow("GamePlay");
        Assert.Null(rt.Scenes.LastLoadError);
        Assert.Equal("GamePlay", rt.Scenes.ActiveScene.name);
        Assert.True(panel.IsDestroyed);
        Assert.DoesNotContain(rt.Scenes.LoadedScenes(), s => s.name == "Loading");
    }

    [Fact]
    public void Without_the_panel_in_the_content_nothing_is_shown()
    {
        using var host = new TestHost();
        var lib = new ContentLibrary();
        lib.RegisterScenes(host.Runtime.Scenes);
        Assert.False(GameHost.ShowLoadingPanel(host.Runtime));
        Assert.Equal(0, host.Runtime.Clock.FrameCount);
    }
}
