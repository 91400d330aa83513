/*
 * Checks rotation conventions, parenting poses, the input script's parser and playback, and the
 * log's folding of repeats. The rotation, parser and log tests call their code directly; those
 * that need transforms or live input open a scene in a test host of their own.
 */
using System.Numerics;
using Compline.Engine;
using Compline.Testing;

namespace Compline.Engine.Tests.Core;

public class MathAndInputTests
{
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]     // yaw right: forward turns to +X
    [InlineData(30, 0, 0, 0, -0.5f, 0.866f)] // positive pitch looks down
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_follow_the_left_handed_convention(float x, float y, float z, float fx, float fy, float fz)
    {
        var f = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(x, y, z));
        // Compared to three decimals: a pitch of 30 gives Y = -sin 30 = -0.5 and Z = cos 30 =
        // 0.866.
        Assert.Equal(fx, f.X, 3); Assert.Equal(fy, f.Y, 3); Assert.Equal(fz, f.Z, 3);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 90, 0)]
    [InlineData(45, 270, 15)]
    [InlineData(0, 0, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        var back = Rotation.Euler(Rotation.ToEuler(q));
        // The rotations are compared, not the angles, because different angles can describe the
        // same rotation, such as 350 and -10.
        Assert.True(Rotation.Angle(q, back) < 0.05f, $"{Rotation.ToEuler(q)}");
    }

    [Fact]
    public void World_pose_survives_reparenting_when_asked_and_local_pose_otherwise()
    {
        using var host = new TestHost();
        host.NewScene();
        var p = new GameObject("p");
        p.transform.position = new Vector3(5, 0, 0);
        p.transform.rotation = Rotation.Euler(0, 90, 0);
        var c = new GameObject("c");
        c.transform.position = new Vector3(1, 2, 3);
        c.transform.SetParent(p.transform, true);
        Assert.Equal(1, c.transform.position.X, 4); Assert.Equal(3, c.transform.position.Z, 4);
        var d = new GameObject("d");
        d.transform.position = new Vector3(0, 0, 1);
        d.transform.SetParent(p.transform, false);
        // The local pose (0, 0, 1) is kept. The parent's yaw of 90 turns local Z to world X, so X
        // is 5 + 1 = 6.
        Assert.Equal(6, d.transform.position.X, 4);
        Assert.Equal("p/d", d.transform.Path);
        Assert.Same(d.transform, p.transform.Find("d"));
    }

    [Theory]
    [InlineData("1.0 key down Nope", "<t>:1: unknown key 'Nope'")]
    [InlineData("x key down W", "<t>:1: 'x' is not a time in seconds")]
    [InlineData("1 jump", "<t>:1: unknown verb 'jump'")]
    [InlineData("# c\n1 mouse down thumb", "<t>:2: mouse button must be left, right or middle, not 'thumb'")]
    [InlineData("1 touch down a 1 2", "<t>:1: touch id 'a' must be a whole number of 0 or more")]
    [InlineData("1 mouse move 3", "<t>:1: expected 'mouse move X Y' or 'mouse down|up left|right'")]
    public void Bad_script_lines_name_file_line_and_problem(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text, "<t>"));
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void A_script_holds_keys_until_released_and_types_text()
    {
        using var host = new TestHost();
        host.NewScene();
        // A # inside typed text is part of the text and does not start a comment.
        host.Script("0.05 key down W\n0.05 text ab#c\n0.2 key up W\n0.3 quit");
        bool sawDown = false, sawText = false;
        // The key press and the typed text are each visible for a short time only, so both are
        // gathered on every check until W reads as held.
        host.Until(() => { sawDown |= Input.GetKeyDown(Key.W); sawText |= Input.inputString == "ab#c"; return Input.GetKey(Key.W); }, 1);
        // W goes down at about 0.05, so this reaches about 0.15, before the release at 0.2; the
        // next wait passes it.
        host.Seconds(0.1);
        Assert.True(Input.GetKey(Key.W));
        host.Seconds(0.1);
        Assert.False(Input.GetKey(Key.W));
        host.Until(() => host.Runtime.QuitRequested, 1);
        Assert.True(sawDown && sawText);
    }

    [Fact]
    public void The_log_folds_repeats_and_counts_distinct_lines()
    {
        var sink = new LogSink { WriteToConsole = false };
        for (int i = 0; i < 5; i++) sink.Write(LogLevel.Info, "Chasing");
        sink.Write(LogLevel.Warning, "HIT");
        sink.Write(LogLevel.Info, "Chasing");
        var recent = sink.RecentLines();
        // Only neighbouring repeats fold, so the last "Chasing" starts a new entry, while CountOf
        // adds up both: 5 + 1 = 6.
        Assert.Equal(new[] { ("Chasing", 5), ("HIT", 1), ("Chasing", 1) }, recent.Select(l => (l.Text, l.Count)));
        Assert.Equal(6, sink.CountOf("Chasing"));
        for (int i = 0; i < 600; i++) sink.Write(LogLevel.Info, i.ToString());
        // The ring is full by now, so the oldest entries have been dropped and the newest is last.
        Assert.Equal(LogSink.RingSize, sink.RecentLines().Count);
        Assert.Equal("599", sink.RecentLines()[^1].Text);
    }
}
