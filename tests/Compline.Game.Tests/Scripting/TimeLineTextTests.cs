using Compline.Engine;
using Compline.Testing;

namespace Compline.Game.Tests.Scripting;

// Typewriter captions: one letter per wait of a hundredth of a second (never more than one a
// frame), cleared on disable, and two requests typing into the same caption side by side.
public class TimeLineTextTests
{
    const string Thirty = "You wake in the hall. Get out.";

    static (TestHost host, TimeLineText typer, Text caption) Rig(string preset, bool active = true)
    {
        var host = new TestHost();
        host.NewScene();
        var canvas = UIBuilder.Canvas();
        var caption = UIBuilder.Text(canvas.transform, "Caption", UIRect.Fill, "old text");
        var go = new GameObject("Typer");
        go.SetActive(false);
        var typer = go.AddComponent<TimeLineText>();
        typer.ShowText = caption;
        typer.TimeLineTxt = preset;
        if (active) go.SetActive(true);
        return (host, typer, caption);
    }

    [Theory]
    // Frame delta, frames the routine runs; at 60 and 30 frames a second a letter a frame, at 200 one every other frame.
    [InlineData(1 / 60f, 30)]
    [InlineData(1 / 30f, 30)]
    [InlineData(1 / 200f, 60)]
    public void Thirty_letters_take_at_least_thirty_frames_and_three_tenths_of_a_second(float dt, int frames)
    {
        Assert.Equal(30, Thirty.Length);
        var (host, typer, caption) = Rig("");
        using var _ = host;
        host.FrameDelta = dt;
        double start = host.Runtime.Clock.Time;
        var routine = typer.StartCoroutine(typer.loadLetter(Thirty));
        // The first letter lands inside the call; each later one after its wait, the routine ending after the last wait.
        Assert.Equal("Y", caption.text);
        var lengths = new List<int> { 1 };
        int n = 0;
        while (!routine.IsDone) { host.Frame(); n++; lengths.Add(caption.text.Length); Assert.True(n < 1000); }
        double took = host.Runtime.Clock.Time - start;
        Assert.True(took >= 0.3 - 1e-6, $"typed in {took} s");
        Assert.Equal(frames, n);
        // Never more than one letter a frame.
        Assert.All(lengths.Zip(lengths.Skip(1)), p => Assert.InRange(p.Second - p.First, 0, 1));
        Assert.Equal(Thirty, caption.text);
        host.AssertNoExceptions();
    }

    [Fact]
    public void Typing_halts_while_game_time_stands_still()
    {
        var (host, _, caption) = Rig(Thirty);
        using var _ = host;
        host.Frame(4);
        Time.timeScale = 0f;
        var held = caption.text;
        host.Frame(10);
        Assert.Equal(held, caption.text);
        Time.timeScale = 1f;
        host.Frame(3);
        Assert.Equal(held.Length + 3, caption.text.Length);
    }

    [Fact]
    public void An_empty_line_leaves_the_caption_empty()
    {
        var (host, _, caption) = Rig("");
        using var _ = host;
        Assert.Equal("", caption.text);
        host.Frame(3);
        Assert.Equal("", caption.text);
        host.AssertNoExceptions();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Disabling_halfway_clears_the_caption_and_no_letter_follows(bool wholeObject)
    {
        var (host, typer, caption) = Rig(Thirty);
        using var _ = host;
        host.Frame(10);
        Assert.Equal(11, caption.text.Length);
        if (wholeObject) typer.gameObject.SetActive(false);
        else typer.Enabled = false;
        Assert.Equal("", caption.text);
        host.Frame(30);
        Assert.Equal("", caption.text);

        // Enabled again, the preset line types from its start.
        if (wholeObject) typer.gameObject.SetActive(true);
        else typer.Enabled = true;
        host.Frame(2);
        Assert.Equal("You", caption.text);
    }

    [Fact]
    public void A_second_line_while_the_first_types_clears_once_then_both_interleave()
    {
        var (host, typer, caption) = Rig("abcdef");
        using var _ = host;
        host.Frame(2);
        Assert.Equal("abc", caption.text);
        typer.ShowTimeLineText("XYZ");
        Assert.Equal("X", caption.text);
        host.Frame();
        // Both routines wait the same hundredth, the older one resuming first.
        Assert.Equal("XdY", caption.text);
        host.Frame(5);
        Assert.Equal("XdYeZf", caption.text);
        host.AssertNoExceptions();
    }

    [Fact]
    public void A_directors_caption_lines_type_out_through_the_event_list()
    {
        using var host = new TestHost();
        host.NewScene();
        var caption = UIBuilder.Text(UIBuilder.Canvas().transform, "Caption", UIRect.Fill, "");
        var typer = new GameObject("Typer").AddComponent<TimeLineText>();
        typer.ShowText = caption;
        var director = new GameObject("Director").AddComponent<PlayableDirector>();
        director.playOnAwake = false;
        director.onCaption.Calls.Add(new PersistentCall { Target = typer.gameObject, Component = nameof(TimeLineText), Method = nameof(TimeLineText.ShowTimeLineText) });
        var asset = new TimelineAsset("Intro");
        asset.AddTrack(new CaptionTrack { name = "Lines" }).AddCaption(0.5, 1.5, "Find the key.");
        director.Play(asset);
        host.Seconds(0.5);
        host.Frame(20);
        Assert.Equal("Find the key.", caption.text);
        // The line's end blanks the caption.
        host.Seconds(1.2);
        Assert.Equal("", caption.text);
        host.AssertNoExceptions();
    }
}
