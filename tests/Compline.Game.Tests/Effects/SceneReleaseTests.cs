// A scene that is replaced must be collectable: anything that keeps one of its objects (a
// static cache keyed by collider, an event subscription) keeps the whole scene through the
// object's transform, and a long session grows with every level load.
using System.Runtime.CompilerServices;
using Compline.Engine;
using Compline.Game.Tests.Scripting;
using Compline.Testing;

namespace Compline.Game.Tests.Effects;

public class SceneReleaseTests
{
    [Fact]
    public void A_level_scene_is_collected_once_the_next_one_replaces_it()
    {
        using var host = new TestHost();
        GameContent.Load(host, "GamePlay");
        var old = PlayAndForget(host);
        host.Load("GamePlay");
        host.Frame(2);
        for (int i = 0; i < 3; i++) { GC.Collect(); GC.WaitForPendingFinalizers(); }
        Assert.False(old.IsAlive, "something still holds the replaced scene's objects");
        host.AssertNoExceptions();
    }

    // Steps and impacts ask what the colliders under them are made of; returns a weak handle on one of those colliders.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference PlayAndForget(TestHost host)
    {
        host.Frame(30);
        var collider = host.Runtime.Scenes.ActiveScene.AllObjects().SelectMany(o => o.GetComponents<Collider>()).First(c => !c.IsTrigger);
        Sfx.SurfaceOf(collider);
        return new WeakReference(collider);
    }
}
