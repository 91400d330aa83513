/*
 * Checks that a recorded run can be written as text, parsed and played back with identical input,
 * and that broken replay text is refused with its place and problem. A scripted feed drives the
 * recording runtime; a second runtime takes its input and frame times from the parsed replay
 * instead. Snapshot turns the input state after each frame into a string, so the two runs can be
 * compared as lists.
 */
using System.Numerics;
using Compline.Engine;

namespace Compline.Engine.Tests.Core;

public class ReplayTests
{
    // Input that a device, a script and a bot would make over a few frames, pointer and pad included.
    sealed class Player : IInputFeed
    {
        /// <summary>
        /// Counts the calls to Apply from 1, and everything the feed does depends on it.
        /// </summary>
        public int Frame;
        public void Apply(Runtime rt)
        {
            var i = rt.Input;
            Frame++;
            i.SetKey(Key.W, Frame is >= 2 and <= 4);
            // Pressed and released within one frame: the key ends up released, so a recording of
            // final states alone would lose the tap.
            if (Frame == 3) { i.SetKey(Key.E, true); i.SetKey(Key.E, false); }
            i.SetMousePosition(new Vector2(100 + Frame * 3.25f, 200));
            i.SetMouseButton(0, Frame == 5);
            i.LockedMouseDelta = new Vector2(Frame * 0.1f, -0.3f);
            i.SetGamepadAxis(GamepadAxis.RightX, Frame / 7f);
            // The text mixes a digit, a #, a backslash and a line break, which a line-based format
            // must carry without misreading them.
            if (Frame == 6) { i.TouchDown(0, new Vector2(10, 10)); i.AddText("1#\\2\n"); }
            if (Frame == 7) i.TouchMove(0, new Vector2(14, 11));
            if (Frame == 8) { i.TouchUp(0, new Vector2(14, 11)); i.ReleaseAll(); }
        }
    }

    static string Snapshot(Runtime rt)
    {
        var i = rt.Input;
        var touches = string.Join(";", i.Touches.Select(t => $"{t.fingerId}:{t.position}:{t.deltaPosition}:{t.phase}"));
        // R prints floating-point numbers so that they parse back exactly, which lets tiny
        // differences in time or axis values show.
        return $"{rt.Clock.UnscaledTime:R} W{i.GetKey(Key.W)}{i.GetKeyDown(Key.W)} E{i.GetKeyDown(Key.E)}{i.GetKeyUp(Key.E)} m{i.MousePosition}{i.MouseDelta}{i.GetMouseButtonDown(0)} l{i.LockedMouseDelta} a{i.GetGamepadAxis(GamepadAxis.RightX):R} t[{touches}] '{i.InputString}' f{rt.App.IsFocused}";
    }

    [Fact]
    public void A_recorded_run_replays_the_same_input_frame_by_frame()
    {
        var recorded = new List<string>();
        var rt = new Runtime(seed: 7).MakeCurrent();
        rt.InputFeed = new Player();
        // One draw before the header is captured, so the replay has to restore the position in the
        // sequence as well as the seed.
        rt.Random.Range(0, 10);
        rt.Recorder = new ReplayRecorder(ReplayHeader.Capture(rt, "Anywhere"));
        float[] deltas = { 1 / 60f, 0.021f, 0.0137f, 0.05f, 1 / 60f, 0.033f, 0.0071f, 0.02f, 0.1f };
        foreach (var dt in deltas) { rt.Frame(dt); recorded.Add(Snapshot(rt)); }
        var text = rt.Recorder.ToText("win");

        var replay = Replay.Parse(text, "run.replay");
        // The seed differs on purpose: the checks below pass only if RestoreSequences replaces it
        // with the recorded 7.
        var again = new Runtime(seed: 99).MakeCurrent();
        replay.RestoreSequences(again);
        again.Replaying = replay;
        var played = new List<string>();
        // The frame times come from the replay too, since the snapshot includes the clock.
        while (!replay.Finished) { again.Frame(replay.NextDelta()); played.Add(Snapshot(again)); }

        Assert.Equal(recorded, played);
        Assert.Equal(("Anywhere", 7, 1L, "win"), (replay.Header.Scene, again.Random.Seed, again.Random.Draws, replay.Outcome));
        // Equal next draws show that both generators stand at the same point.
        Assert.Equal(rt.Random.Range(0, 1000), again.Random.Range(0, 1000));
    }

    [Theory]
    [InlineData("not a replay\n", "run.replay:1: not a Compline replay")]
    [InlineData("compline-replay 1\nscene A\n", "run.replay: the header never ends")]
    [InlineData("compline-replay 1\nstart\n", "run.replay: the header names no scene")]
    [InlineData("compline-replay 1\nscene A\nseed x 1\nstart\n", "run.replay:3: seed wants")]
    [InlineData("compline-replay 1\nscene A\nhashing -3\nstart\n", "run.replay:3: hashing wants a whole number")]
    [InlineData("compline-replay 1\nscene A\nwhat 1\nstart\n", "run.replay:3: unknown header line 'what'")]
    [InlineData("compline-replay 1\nscene A\nstart\n0 key down W\n", "run.replay:4: input before the first frame")]
    [InlineData("compline-replay 1\nscene A\nstart\n0 frame 0.01\n0 key down Nope\n", "run.replay:5: unknown key 'Nope'")]
    [InlineData("compline-replay 1\nscene A\nstart\n0 frame NaN\n", "run.replay:4: 'NaN' is not a number")]
    [InlineData("compline-replay 1\nscene A\nstart\n0 frame 0.01\n0 hover 1 2\n", "run.replay:5: unknown verb 'hover'")]
    public void A_broken_replay_names_its_line_and_problem(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => Replay.Parse(text, "run.replay"));
        // Only the start is compared, so a message may go on to say more. Problems with the header
        // as a whole carry no line number.
        Assert.StartsWith(message, e.Message);
    }

    // The hash seed the recording process ran under travels with the file; files written before it was kept still read.
    [Theory]
    [InlineData(1592639710u)]
    [InlineData(null)]
    public void The_header_keeps_the_hash_seed_it_was_recorded_under(uint? seed)
    {
        // The header's text must end with its start line, or the frame appended here would be read
        // as a header line.
        var text = new ReplayHeader { Scene = "A", Seed = 3, Draws = 2, PhysicsId = 15, HashSeed = seed }.ToText() + "0 frame 0.02\n";
        var header = Replay.Parse(text, "run.replay").Header;
        Assert.Equal((seed, 3, 2L, 15UL), (header.HashSeed, header.Seed, header.Draws, header.PhysicsId));
        // Without a seed the hashing line is left out altogether, and parsing such a header gives
        // null back.
        Assert.Equal(seed is null, !text.Contains("hashing"));
    }
}
