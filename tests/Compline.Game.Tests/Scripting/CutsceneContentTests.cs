/*
 * Checks cutscene assets in two ways. The timeline theory only registers the content and inspects
 * each asset's tracks, clips and markers without playing anything. The other tests load the
 * showcase scene through Showcase, advance the host's clock, and use AssertCutsceneMode to compare
 * the scene's objects before and after the cutscene. TimelineManager.Instance and the object
 * lookups are global, so they are read only after the scene has loaded.
 */
using Compline.Engine;
using Compline.Testing;

namespace Compline.Game.Tests.Scripting;

// The cutscene content: the first two levels' openings and the test timeline load and hold
// together, and the wired opening (CutsceneShowcase) plays, types, skips and returns to play.
public class CutsceneContentTests
{
    [Theory]
    [InlineData("Activity0Intro", 10.0)]
    [InlineData("Activity1Intro", 8.5)]
    [InlineData("TestCutscene", 3.0)]
    public void Each_timeline_shows_the_skip_button_throughout_ends_with_End_and_types_its_lines_in_time(string name, double length)
    {
        using var host = new TestHost();
        GameContent.Register(host);
        var t = Assets.Get<TimelineAsset>(name);
        Assert.NotNull(t);
        Assert.Equal(length, t!.duration, 9);

        var skip = Assert.Single(t.tracks.OfType<ActivationTrack>(), a => a.bindingPath == "SkipBtn");
        // The button must go inactive when the timeline finishes, otherwise it would stay on
        // screen during play.
        Assert.Equal(PostPlaybackState.Inactive, skip.postPlaybackState);
        var clip = Assert.Single(skip.clips);
        Assert.Equal((0.0, length), (clip.start, clip.end));

        // Single also fails on a missing or repeated End marker, so exactly one signal closes the
        // cutscene.
        var end = t.tracks.OfType<SignalTrack>().SelectMany(s => s.markers).Single(m => m.name == "End");
        Assert.Equal(length, end.time, 9);

        // At one letter a frame, even at 30 frames a second each line is typed out before it ends.
        var lines = t.tracks.OfType<CaptionTrack>().SelectMany(c => c.clips).ToList();
        Assert.NotEmpty(lines);
        // A line of 50 letters needs 50 / 30 = 1.67 s between its start and end.
        Assert.All(lines, l => Assert.True(l.text.Length / 30.0 <= l.end - l.start, $"'{l.text}' needs {l.text.Length / 30.0:0.00} s, has {l.end - l.start:0.00} s"));
        Assert.All(lines, l => Assert.InRange(l.end, 0, length));
    }

    /// <summary>
    /// The caller owns the returned host and must dispose of it, which is why each test puts it in
    /// a using variable at once.
    /// </summary>
    static (TestHost host, TimelineManager manager, PlayableDirector director, Text caption) Showcase()
    {
        var host = new TestHost();
        GameContent.Load(host, "CutsceneShowcase");
        var manager = TimelineManager.Instance!;
        return (host, manager, manager.playableDirector, GameObject.Find("Canvas/CutsceneCaption")!.GetComponent<Text>()!);
    }

    static void AssertCutsceneMode(bool on)
    {
        // Player and Hud are the inverse of the other three, so a half-finished switch between the
        // modes fails on one of these lines.
        Assert.Equal(!on, GameContent.Any("Player").activeSelf);
        Assert.Equal(on, GameContent.Any("CutsceneCamera").activeSelf);
        Assert.Equal(on, GameContent.Any("Letterbox").activeSelf);
        Assert.Equal(!on, GameContent.Any("Hud").activeSelf);
        Assert.Equal(on, GameContent.Any("SkipBtn").activeSelf);
    }

    [Fact]
    public void The_opening_plays_in_cutscene_mode_types_its_lines_and_returns_to_play_mode_at_its_end()
    {
        var (host, manager, director, caption) = Showcase();
        using var _ = host;
        host.Frame();
        AssertCutsceneMode(true);
        Assert.Equal("Activity0Intro", director.playableAsset!.name);
        host.Seconds(2);
        Assert.Equal("Compline. The sisters' house, long after midnight.", caption.text);
        // The camera moves along the rig's track.
        Assert.True(GameContent.Any("CutsceneCamera").transform.localPosition.Z > -0.5f);
        host.Seconds(2.5);
        // Only the opening sentence is compared, so the check holds whatever text follows it in
        // the caption.
        Assert.StartsWith("The front door is locked.", caption.text);

        // This brings the total to just over 10.5 s, past the timeline's 10 s length.
        host.Seconds(6);
        Assert.Equal(PlayState.Stopped, director.state);
        AssertCutsceneMode(false);
        Assert.Equal("", caption.text);
        Assert.Equal(Camera.main, GameObject.Find("Player/PlayerCamera")!.GetComponent<Camera>());
        host.AssertNoExceptions();
        // The whole run must log nothing above or below Info, so a mere warning fails the test
        // too.
        Assert.DoesNotContain(Log.Sink.DistinctLines(), l => l.Level != LogLevel.Info);
    }

    [Theory]
    // By the pointer on the button, or by Escape through the desktop controls.
    [InlineData(false)]
    [InlineData(true)]
    public void Skipping_the_opening_ends_it_within_a_fifth_of_a_second(bool escape)
    {
        var (host, manager, director, caption) = Showcase();
        using var _ = host;
        if (escape) DesktopControls.For(host.Runtime);
        host.Seconds(3);
        AssertCutsceneMode(true);
        double before = host.Runtime.Clock.Time;
        if (escape) host.Press(Key.Escape);
        else host.Script("0 click SkipBtn");
        // Three seconds into a 10 s timeline, about seven are left, so the button cannot vanish
        // within this 1 s limit unless the skip worked.
        host.Until(() => !GameContent.Any("SkipBtn").activeSelf, 1, "the skip");
        // The controller's skip leaves a fifth of a second to play, the end signal included.
        Assert.True(host.Runtime.Clock.Time - before <= 0.2 + 0.1, $"ended {host.Runtime.Clock.Time - before:0.000} s after the press");
        AssertCutsceneMode(false);
        // The skip must clear the caption as well, even though it cuts the lines short.
        Assert.Equal("", caption.text);
        host.AssertNoExceptions();
    }
}
