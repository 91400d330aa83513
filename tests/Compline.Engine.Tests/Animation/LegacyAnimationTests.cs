/*
 * Tests the Animation component that plays clips by name without a controller: wrap modes,
 * switching between clips and clip events. Box builds a music box whose "Lid" child is the target
 * of the clips made by Slide, so the lid's x position shows how far a clip has played, while the
 * recorder beside the component gathers event calls.
 */
using System.Numerics;
using Compline.Engine;
using Compline.Testing;

namespace Compline.Engine.Tests.Animation;

public class LegacyAnimationTests
{
    /// <summary>
    /// Moves the lid from 0 to the given x over length seconds. WrapMode.Default leaves the choice
    /// to the component's own wrapMode.
    /// </summary>
    static AnimationClip Slide(string name, float to, float length = 1f, WrapMode wrap = WrapMode.Default)
    {
        var c = new AnimationClip(name) { wrapMode = wrap };
        c.SetCurve("Lid", ClipProperty.Position, KeyInterpolation.Linear, (0f, Vector3.Zero), (length, new Vector3(to, 0, 0)));
        return c;
    }

    /// <summary>
    /// The first clip is also the default one, so at least one must be given. The caller disposes
    /// of the host.
    /// </summary>
    static (TestHost, LidBox) Box(bool playAutomatically, params AnimationClip[] clips)
    {
        var host = new TestHost();
        host.NewScene();
        var box = new GameObject("MusicBox");
        var lid = new GameObject("Lid");
        lid.transform.SetParent(box.transform, false);
        var anim = new Compline.Engine.Animation { playAutomatically = playAutomatically, clip = clips[0] };
        anim.clips.AddRange(clips);
        // Attached only after its fields are filled, so the component already knows its clip and
        // playAutomatically when it joins the object.
        box.AttachComponent(anim);
        var rec = box.AddComponent<CallRecorder>();
        return (host, new LidBox(anim, lid.transform, rec));
    }

    public sealed record LidBox(Compline.Engine.Animation Anim, Transform Lid, CallRecorder Rec);

    /// <summary>
    /// At 1.25 s Loop has wrapped round to 0.25, while PingPong is on its way back at 2 - 1.25 =
    /// 0.75. Once stops and ClampForever goes on playing, yet both leave the lid at 1.
    /// </summary>
    [Theory]
    // Wrap mode on the component, seconds, still playing, lid position.
    [InlineData(WrapMode.Once, 0.5, true, 0.5f)]
    [InlineData(WrapMode.Once, 1.5, false, 1f)]
    [InlineData(WrapMode.Loop, 1.25, true, 0.25f)]
    [InlineData(WrapMode.PingPong, 1.25, true, 0.75f)]
    [InlineData(WrapMode.ClampForever, 3.0, true, 1f)]
    public void The_default_clip_plays_with_the_wrap_mode(WrapMode wrap, double seconds, bool playing, float x)
    {
        var (host, b) = Box(false, Slide("Open", 1f));
        using var _ = host;
        b.Anim.wrapMode = wrap;
        Assert.False(b.Anim.isPlaying);
        Assert.True(b.Anim.Play());
        host.Seconds(seconds);
        Assert.Equal(playing, b.Anim.isPlaying);
        Assert.Equal(playing, b.Anim.IsPlaying("Open"));
        Assert.Equal(x, b.Lid.localPosition.X, 2);
    }

    [Fact]
    public void Playing_by_name_stops_the_others_and_does_not_restart_a_playing_clip()
    {
        var (host, b) = Box(true, Slide("Opening", 1f, 3.1f), Slide("Looping", 2f, 3f, WrapMode.Loop), Slide("KeyOpening", 3f));
        using var _ = host;
        host.Frame();
        Assert.True(b.Anim.IsPlaying("Opening"), "the default clip plays automatically");
        host.Seconds(1);
        float x = b.Lid.localPosition.X;
        Assert.True(b.Anim.Play("Opening"));
        host.Frame();
        Assert.True(b.Lid.localPosition.X > x, "playing it again did not rewind it");
        Assert.True(b.Anim.Play("Looping"));
        // Checked without a frame in between: Play stops the other clip at once.
        Assert.False(b.Anim.IsPlaying("Opening"));
        Assert.True(b.Anim.IsPlaying("Looping"));
        Assert.False(b.Anim.Play("Nope"));
        Assert.True(Log.Sink.Contains("Animation on MusicBox: the animation state 'Nope' could not be played because it couldn't be found"));
        b.Anim.Stop();
        Assert.False(b.Anim.isPlaying);
    }

    [Fact]
    public void A_clip_event_fires_once_per_play()
    {
        var clip = Slide("Claw", 1f);
        clip.AddEvent(1f, "OnFadeComplete");
        // The kind is set but no value is, so the call carries 0 and is recorded as "Hit 0". It
        // comes before OnFadeComplete because of its time, though it was added later.
        clip.AddEvent(0.5f, "Hit").argKind = EventArgKind.Float;
        var (host, b) = Box(false, clip);
        using var _ = host;
        b.Anim.Play();
        host.Seconds(2);
        Assert.Equal(new[] { "Hit 0", "OnFadeComplete" }, b.Rec.Calls);
        b.Anim.Play();
        host.Seconds(2);
        Assert.Equal(4, b.Rec.Calls.Count);
        host.AssertNoExceptions();
    }
}
