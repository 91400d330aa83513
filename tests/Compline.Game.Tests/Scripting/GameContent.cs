// The game's own content/ registered with a test host as the executable registers it
// (clips, timelines, prefabs, scenes), without the ad services a start past the splash adds.
using Compline.Engine;
using Compline.Testing;

namespace Compline.Game.Tests.Scripting;

public static class GameContent
{
    public static readonly string Root = Compline.ContentBootstrap.FindContentRoot(null)
        ?? throw new InvalidOperationException("no content/ folder above the test's working directory");

    /// <summary>Registers all content with the host; fails on any content error.</summary>
    public static void Register(TestHost host)
    {
        DesktopSettings.Current = new DesktopSettings();
        var errors = Compline.ContentBootstrap.Load(Root, host.Runtime);
        Assert.Empty(errors);
    }

    /// <summary>Registers all content and loads a scene from it.</summary>
    public static Scene Load(TestHost host, string scene)
    {
        Register(host);
        var s = host.Load(scene);
        Assert.Null(host.Runtime.Scenes.LastLoadError);
        return s;
    }

    public static GameObject Any(string name)
        => Runtime.Current.Scenes.ActiveScene.AllObjects().FirstOrDefault(o => o.Name == name)
           ?? throw new Xunit.Sdk.XunitException($"no object '{name}' in the scene");
}
