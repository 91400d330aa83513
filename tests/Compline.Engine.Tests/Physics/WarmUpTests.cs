/*
 * Checks that the physics warm-up, run in the middle of a live simulation, leaves the current
 * runtime, its world, its step count and its bodies as they were and logs no trouble.
 */
using System.Numerics;
using Compline.Engine;
using Compline.Testing;

namespace Compline.Engine.Tests.PhysicsSystem;

public class WarmUpTests
{
    [Fact]
    public void Warm_up_runs_on_a_runtime_of_its_own_and_leaves_the_callers_untouched()
    {
        using var host = new TestHost();
        host.NewScene();
        var box = Build.Box("Crate", new Vector3(0, 3, 0), Vector3.One, body: true);
        host.Steps(5);
        var y = box.transform.position.Y;
        var world = PhysicsWorld.Of(host.Runtime);
        int steps = world.StepCount;

        PhysicsWorld.RunEngineWarmUp();

        Assert.Same(host.Runtime, Runtime.Current);
        Assert.Same(world, PhysicsWorld.Of(Runtime.Current));
        Assert.Equal(steps, world.StepCount);
        Assert.Equal(y, box.transform.position.Y);
        Assert.DoesNotContain(Log.Sink.DistinctLines(), l => l.Level == LogLevel.Error || l.Text.Contains("warm-up"));
        // The crate must go on falling afterwards, which shows that the caller's world still
        // simulates and was not just left looking unchanged.
        host.Steps(5);
        Assert.True(box.transform.position.Y < y);
        host.AssertNoExceptions();
    }
}
