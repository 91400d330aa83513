// How the nun makes herself known beyond her behaviour: her sounds, the debug overlay, the run
// report, and steady play that allocates nothing.
using System.Numerics;
using Compline.Engine;

namespace Compline.Game.Tests.Enemy;

public class NunPresenceTests
{
    [Fact]
    public void Her_steps_sound_as_she_moves_and_the_heartbeat_rises_while_she_hunts()
    {
        using var w = new NunWorld(new[] { new Vector3(0, 0, -6), new Vector3(0, 0, 6) }, prefab: true, playerFeet: new Vector3(8, 0, 9));
        var sounds = w.Nun.GetComponent<NunSounds>()!;
        int steps = 0, beats = 0;
        w.Seconds(0.5);
        for (int i = 0; i < 150; i++)
        {
            w.Step();
            if (sounds.footsteps.isPlaying && sounds.footsteps.time < 0.021f) steps++;
        }
        // Three seconds of a 0.5 m/s patrol: a step each half metre.
        Assert.InRange(steps, 2, 4);
        Assert.Equal(0f, sounds.Fear);
        Assert.False(sounds.heartbeat.isPlaying);

        w.Sight.state = EnemySightNew.states.CHASE;
        w.Sight.target = w.Player;
        float early = 0f;
        for (int i = 0; i < 200; i++)
        {
            w.Step();
            if (i == 25) early = sounds.Fear;
            if (sounds.heartbeat.isPlaying && sounds.heartbeat.time < 0.021f) beats++;
        }
        Assert.InRange(early, 0.2f, 0.5f);
        Assert.Equal(1f, sounds.Fear);
        Assert.True(beats >= 5, $"{beats} beats in 4 s");
        Assert.True(sounds.heartbeat.volume > 0.5f);

        // Shot dead, the heartbeat calms away.
        w.Death.NunDie();
        w.Seconds(3.5);
        Assert.Equal(0f, sounds.Fear);
        w.Host.AssertNoExceptions();
    }

    [Fact]
    public void F3_shows_her_rays_state_route_and_zone_and_hides_them_again()
    {
        using var w = new NunWorld(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 5) }, playerFeet: new Vector3(0, 0, -6));
        w.Player.transform.rotation = Rotation.Euler(0, 0, 0);
        w.Step(3);
        int Drawn() => w.Host.Runtime.Overlay.Count;
        int before = Drawn();
        Assert.False(EnemyDebugOverlay.Of(w.Host.Runtime).Visible);

        w.Host.Press(Key.F3);
        w.Step();
        var cmds = w.Host.Runtime.Overlay.Commands.ToArray();
        Assert.True(EnemyDebugOverlay.Of(w.Host.Runtime).Visible);
        Assert.Contains(cmds, c => c.Kind == Draw2DKind.Text && c.Text == "PATROL");
        // Rays, route segments, the line to her next corner and the zone's circle.
        Assert.True(cmds.Count(c => c.Kind == Draw2DKind.Image && c.Text == "white") >= 3 + 2 + 20);

        w.Host.Press(Key.F3);
        w.Step();
        Assert.Equal(before, Drawn());
    }

    [Fact]
    public void The_run_report_tells_where_she_is_and_what_she_does()
    {
        using var w = new NunWorld(playerFeet: new Vector3(0, 0, 6));
        w.Step(4);
        var json = System.Text.Json.JsonDocument.Parse(RunReport.ToJson(w.Host.Runtime)).RootElement.GetProperty("enemy");
        Assert.Equal("CHASE", json.GetProperty("state").GetString());
        Assert.True(json.GetProperty("alive").GetBoolean());
        Assert.True(json.GetProperty("sees").GetBoolean());
        Assert.Equal(w.Nun.transform.position.Z, json.GetProperty("position")[2].GetSingle(), 3);
    }

    [Fact]
    public void Patrol_chase_and_attack_allocate_nothing_a_frame()
    {
        using var w = new NunWorld(new[] { new Vector3(0, 0, -6), new Vector3(0, 0, 6), new Vector3(6, 0, 6) }, prefab: true,
            playerFeet: new Vector3(-9, 0, 9), activity: 5);
        EnemyDebugOverlay.Of(w.Host.Runtime).Visible = true;
        long Measure(int frames)
        {
            long bytes = 0;
            // The measuring itself warms up over its first frames.
            w.Step(5);
            for (int i = 0; i < frames; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                w.Step();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            return bytes;
        }
        // The first frames of each state warm the caches up.
        w.Seconds(2);
        Assert.Equal(0, Measure(150));
        Assert.Equal(EnemySightNew.states.PATROL, w.Sight.state);

        w.Sight.state = EnemySightNew.states.CHASE;
        w.Sight.target = w.Player;
        w.Seconds(0.5);
        Assert.Equal(0, Measure(50));
        Assert.Equal(EnemySightNew.states.CHASE, w.Sight.state);

        // Close in front of her: the attack, the blow and the game over, then the held pose.
        w.PlacePlayer(w.Ahead(2f) + new Vector3(0, 0.9f, 0));
        w.Seconds(3.5);
        Assert.True(w.Damage.Die);
        Assert.Equal(1, w.GameOvers);
        Assert.Equal(0, Measure(60));
        w.Host.AssertNoExceptions();
    }
}
