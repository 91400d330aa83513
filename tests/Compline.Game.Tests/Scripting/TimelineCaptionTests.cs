using Compline.Engine;
using Compline.Testing;

namespace Compline.Game.Tests.Scripting;

// A director's lines shown through the one-line-at-a-time caption: a skip that jumps over
// lines mid-typing must leave only the line now playing, and a line's end blanks for good.
public class TimelineCaptionTests
{
    [Fact]
    public void A_skip_mid_line_shows_only_the_current_line_and_the_end_leaves_nothing()
    {
        using var host = new TestHost();
        host.NewScene();
        var caption = UIBuilder.Text(UIBuilder.Canvas().transform, "Caption", UIRect.Fill, "");
        var go = new GameObject("Caption");
        var typer = go.AddComponent<TimeLineText>();
        typer.ShowText = caption;
        var lines = go.AddComponent<TimelineCaption>();
        lines.Typer = typer;
        var director = new GameObject("Director").AddComponent<PlayableDirector>();
        director.playOnAwake = false;
        director.onCaption.Calls.Add(new PersistentCall { Target = go, Component = nameof(TimelineCaption), Method = nameof(TimelineCaption.ShowLine) });
        var asset = new TimelineAsset("Intro");
        var track = asset.AddTrack(new CaptionTrack { name = "Lines" });
        track.AddCaption(0.1, 3.0, "The front door is locked. Its key is somewhere inside.");
        track.AddCaption(3.2, 4.8, "Find the key.");
        director.Play(asset);
        host.Seconds(0.3);
        Assert.NotEqual("", caption.text);
        // Skip into the last line while the first is still typing.
        director.Time = 4.0;
        host.Seconds(0.5);
        Assert.Equal("Find the key.", caption.text);
        host.Seconds(1.0);
        Assert.Equal("", caption.text);
        host.Seconds(1.0);
        Assert.Equal("", caption.text);
        // The typer's own preset line is untouched.
        Assert.Equal("", typer.TimeLineTxt);
        host.AssertNoExceptions();
    }
}
