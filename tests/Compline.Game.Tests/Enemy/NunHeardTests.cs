// The nun as the player hears her, through the capture: her footsteps move from the left ear
// to the right as she walks round in front of the player, and a closed door between makes
// them quieter and duller.
using System.Numerics;
using Compline.Engine;
using Compline.Testing;

namespace Compline.Game.Tests.Enemy;

public class NunHeardTests
{
    // Half a circle of 6 m round the player (at the origin, looking along +Z), left to right:
    // beyond the reach of her proximity zone, so she keeps to her round.
    static readonly Vector3[] Round = Enumerable.Range(0, 7)
        .Select(i => { double a = Math.PI * (1 - i / 6.0); return new Vector3(6f * (float)Math.Cos(a), 0, 6f * (float)Math.Sin(a)); })
        .ToArray();

    sealed record Step(double Time, float X, double Pan, double Db, double Brightness);

    static List<Step> Walk(bool door)
    {
        using var w = new NunWorld(Round, prefab: true, playerFeet: Vector3.Zero, configure: w =>
        {
            if (!door) return;
            var leaf = new GameObject("ClosedDoor");
            leaf.transform.position = new Vector3(0, 1.2f, 3f);
            leaf.AddComponent<BoxCollider>().Size = new Vector3(2.4f, 2.4f, 0.08f);
        });
        var sounds = w.Nun.GetComponent<NunSounds>()!;
        // Her steps alone: no hymn over them.
        sounds.humVolume = 0f;
        var audio = AudioSystem.Of(w.Host.Runtime);
        audio.KeepStartLog = true;
        using var rec = SoundCapture.Record(w.Host);
        w.Host.Until(() => w.Nun.transform.position.X > 5.5f, 40, "her walk round");
        var c = rec.Stop();
        return audio.Starts.Where(s => ReferenceEquals(s.Source, sounds.footsteps) && s.Time + 0.15 < c.Seconds)
            .Select(s => new Step(s.Time, s.Position.X, c.Pan(s.Time, s.Time + 0.12), SoundCapture.Db(c.Rms(s.Time, s.Time + 0.12)), c.Brightness(s.Time, s.Time + 0.12)))
            .ToList();
    }

    [Fact]
    public void Her_steps_move_from_left_to_right_as_she_walks_round_and_a_closed_door_muffles_them()
    {
        var open = Walk(door: false);
        Assert.True(open.Count >= 12, $"{open.Count} steps");
        var left = open.Where(s => s.X < -4).ToList();
        var ahead = open.Where(s => MathF.Abs(s.X) < 1).ToList();
        var right = open.Where(s => s.X > 4).ToList();
        Assert.NotEmpty(left); Assert.NotEmpty(ahead); Assert.NotEmpty(right);
        Assert.True(left.Average(s => s.Pan) < -0.5, $"left {left.Average(s => s.Pan):0.00}");
        Assert.InRange(ahead.Average(s => s.Pan), -0.3, 0.3);
        Assert.True(right.Average(s => s.Pan) > 0.5, $"right {right.Average(s => s.Pan):0.00}");

        var shut = Walk(door: true).Where(s => MathF.Abs(s.X) < 1).ToList();
        Assert.NotEmpty(shut);
        double louder = ahead.Average(s => s.Db) - shut.Average(s => s.Db);
        Assert.True(louder > 5, $"behind the door only {louder:0.0} dB quieter");
        Assert.True(shut.Average(s => s.Brightness) < 0.6 * ahead.Average(s => s.Brightness), "behind the door her steps should lose their highs");
    }
}
