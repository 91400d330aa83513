/*
 * Checks that, whichever scene opens first, one object carries both ad services and survives the
 * later scene loads. The count covers all loaded scenes, so a second set made by a later load
 * would show up as 2.
 */
using Compline.Engine;
using Compline.Game;

namespace Compline.Game.Tests.Frontend;

public class PersistentServicesTests
{
    /// <summary>
    /// An object holding both components counts once, while the two services on separate objects
    /// would count as 2.
    /// </summary>
    static int ServiceObjects(FrontWorld w)
        => w.Runtime.Scenes.LoadedScenes().SelectMany(s => s.AllObjects()).Count(o => o.GetComponent<Game.Ads>() is not null || o.GetComponent<AdmobScript>() is not null);

    [Theory]
    [InlineData("Splash")]
    [InlineData("MainMenu")]
    [InlineData("GameModes")]
    [InlineData("AdDemo")]
    public void Every_first_scene_has_one_set_of_ad_services_that_outlives_the_next_loads(string first)
    {
        using var w = new FrontWorld(first);
        w.Host.Frame();
        Assert.Equal(1, ServiceObjects(w));
        var services = Game.Ads.Calling.gameObject;
        Assert.Same(services, AdmobScript.instance.gameObject);
        Assert.Equal(PersistentServices.PrefabName, services.Name);
        // Asking again makes nothing new.
        Assert.Null(PersistentServices.Ensure());

        w.Runtime.Scenes.LoadNow("MainMenu");
        w.Runtime.Scenes.LoadNow("GameModes");
        w.Host.Frame();
        Assert.Equal(1, ServiceObjects(w));
        Assert.Same(services, Game.Ads.Calling.gameObject);
        // The facade's start-up ran once: one load of each full-screen kind.
        Assert.Equal(1, w.Ads.LoadCount(Compline.Services.AdFormat.Interstitial));
        w.Host.AssertNoExceptions();
    }
}
