using System.Numerics;
using Compline.Engine;

namespace Compline.Game.Tests.Enemy;

public class NunNoiseTests
{
    // She waits in the north-west corner; the noise sounds in the north-east; the player stands
    // south of a wall that hides him from her whole way there, unless told otherwise.
    static (NunWorld w, NunNoise noise, MyTimer countdown) World(Vector3 player)
    {
        var w = new NunWorld(new[] { new Vector3(-8, 0, 8), new Vector3(-8, 0, 4) }, nunActive: false, playerFeet: player,
            configure: _ => NunWorld.Box("Wall", new Vector3(0, 0, -5), new Vector3(20, 3, 0.3f)), activity: 2);
        var timerGo = new GameObject("Countdown");
        var countdown = timerGo.AddComponent<MyTimer>();
        countdown.textCount = 100f;
        // The sound comes from a box on the floor; she is sent to stand in front of it.
        var noiseGo = new GameObject("MusicBox");
        noiseGo.transform.position = new Vector3(8, 0.5f, 9);
        var noise = noiseGo.AddComponent<NunNoise>();
        noise.countdown = countdown;
        var spot = new GameObject("Spot");
        spot.transform.position = new Vector3(8, 0.5f, 8);
        noise.spot = spot.transform;
        w.Step(2);
        return (w, noise, countdown);
    }

    [Fact]
    public void The_noise_wakes_her_through_the_countdown_she_goes_to_it_looks_into_it_then_patrols()
    {
        var (w, noise, countdown) = World(new Vector3(0, 0, -8));
        using var _ = w;
        Assert.False(w.Nun.activeSelf);
        noise.Sound();
        Assert.True(countdown.setval, "released through the countdown, which will not release her again");
        w.Step(2);
        Assert.Equal(EnemySightNew.states.CHASE, w.Sight.state);
        Assert.Equal(w.Sight.chaseSpeed, w.Agent.speed, 3);
        w.Host.Until(() => w.Sight.state == EnemySightNew.states.INVESTIGATE, 20, "she reaches the noise");
        Assert.False(noise.Calling);
        var at = w.Nun.transform.position;
        Assert.True(Vector2.Distance(new(at.X, at.Z), new(8, 8)) <= noise.arriveDistance + 0.1f);
        Assert.Equal(new Vector3(8, 0.5f, 8), w.Sight.investigateSpot);
        w.Host.Seconds(w.Sight.investigateWait + 0.5);
        Assert.Equal(EnemySightNew.states.PATROL, w.Sight.state);
        w.Host.AssertNoExceptions();
    }

    [Fact]
    public void Seeing_the_player_on_the_way_turns_the_call_into_a_chase_of_the_player()
    {
        // The player stands on her way to the noise.
        var (w, noise, _) = World(new Vector3(2, 0, 8));
        using var __ = w;
        noise.Sound();
        w.Host.Until(() => w.Sight.target == w.Player, 10, "she sees the player");
        w.Step(2);
        Assert.False(noise.Calling);
        Assert.Equal(w.Player, w.Sight.target);
        w.Host.AssertNoExceptions();
    }
}
