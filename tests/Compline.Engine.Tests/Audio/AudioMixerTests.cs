// Mixing voices into the stereo stream the device plays.
using Compline.Engine;

namespace Compline.Engine.Tests.Audio;

/// <summary>
/// Drives AudioMixer directly, with no host or scene. Play returns a handle that Set, Stop and
/// IsPlaying take, and Mix moves the voices on by the length of the buffer it fills. Buffers are
/// interleaved stereo, so frame n has its left sample at 2n and its right at 2n + 1. Expected
/// levels carry MakeUpGain, which the mixer applies to its output.
/// </summary>
public class AudioMixerTests
{
    /// <summary>
    /// With a constant clip the output equals value times gain, so a level can be checked at any
    /// settled frame.
    /// </summary>
    static AudioClip Constant(float value, float seconds, int rate = 44100)
        => AudioClip.FromSamples("c", Enumerable.Repeat(value, (int)(seconds * rate)).ToArray(), rate);

    [Fact]
    public void A_voice_plays_at_its_gains_and_gliding_changes_land_by_the_next_buffer()
    {
        const float g = AudioMixer.MakeUpGain;
        var m = new AudioMixer();
        var buf = new float[512];
        int v = m.Play(Constant(0.4f, 1f), 0.5f, 0.25f, 1f, false);
        // 512 floats are 256 frames; index 200 is frame 100, past the 88 frames that 2 ms take.
        // Left is 0.4 * 0.5 = 0.2 and right 0.4 * 0.25 = 0.1.
        m.Mix(buf);
        // Past the 2 ms that soften the clip's step from silence.
        Assert.Equal(0.2f * g, buf[200], 4);
        Assert.Equal(0.1f * g, buf[201], 4);
        m.Set(v, 0f, 1f, 1f);
        m.Mix(buf);
        Assert.Equal(0f, buf[^2], 2);
        Assert.Equal(0.4f * g, buf[^1], 2);
        Assert.True(buf[2] > 0.15f * g, "the change glides, it does not jump");
        m.MasterVolume = 0.5f;
        m.Mix(buf);
        // The right gain has settled at 1, and the master volume counts from the first frame
        // without a glide: 0.4 * 0.5 = 0.2.
        Assert.Equal(0.2f * g, buf[1], 4);
    }

    [Theory]
    [InlineData(1f, false, 4410)]
    [InlineData(2f, false, 2205)]
    [InlineData(0.5f, false, 8820)]
    public void Pitch_changes_how_long_a_clip_plays(float pitch, bool loop, int frames)
    {
        var m = new AudioMixer();
        int v = m.Play(Constant(0.5f, 0.1f), 1, 1, pitch, loop);
        // A buffer of one frame lets the loop count frames; the cap ends the test if the voice
        // never stops.
        var buf = new float[2];
        int played = 0;
        while (m.IsPlaying(v) && played < 100000) { m.Mix(buf); if (buf[0] != 0f) played++; }
        Assert.InRange(played, frames - 2, frames + 2);
    }

    [Fact]
    public void Looping_voices_wrap_and_stopped_ones_glide_to_silence_over_one_buffer()
    {
        var m = new AudioMixer();
        var ramp = AudioClip.FromSamples("ramp", new float[] { 0.1f, 0.2f, 0.3f, 0.4f });
        int v = m.Play(ramp, 1, 1, 1, true);
        // A loop comes in over a tenth of a second (a whole number of its 4-sample rounds), then wraps at full level.
        m.Mix(new float[2 * 4412]);
        var buf = new float[16];
        m.Mix(buf);
        // 4412 frames are 1103 whole rounds, so this buffer starts at the clip's first sample
        // again; even indexes pick the left channel.
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f, 0.4f, 0.1f, 0.2f }.Select(x => MathF.Round(x * AudioMixer.MakeUpGain, 4)), Enumerable.Range(0, 6).Select(i => MathF.Round(buf[i * 2], 4)));
        m.Stop(v);
        // The handle is dead at once, but the voice still sounds through one more buffer while it
        // fades.
        Assert.False(m.IsPlaying(v));
        m.Mix(buf);
        Assert.True(buf[0] > 0f && MathF.Abs(buf[^2]) < 0.05f, "the cut glides down instead of clicking");
        m.Mix(buf);
        Assert.All(buf, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_full_pool_gives_the_quietest_voice_away_and_old_handles_stay_dead()
    {
        var m = new AudioMixer();
        var clip = Constant(0.1f, 1f);
        int quiet = m.Play(clip, 0.01f, 0.01f, 1, true);
        for (int i = 1; i < AudioMixer.MaxVoices; i++) m.Play(clip, 0.5f, 0.5f, 1, true);
        int fresh = m.Play(clip, 0.5f, 0.5f, 1, true);
        Assert.False(m.IsPlaying(quiet));
        Assert.True(m.IsPlaying(fresh));
        // The slot now belongs to another voice, so a call through the old handle must pass
        // without an error or a change in the voice count.
        m.Set(quiet, 1, 1, 1);
        Assert.Equal(AudioMixer.MaxVoices, m.ActiveVoices);
    }

    [Fact]
    public void Many_loud_voices_stay_within_full_scale()
    {
        var m = new AudioMixer();
        for (int i = 0; i < 10; i++) m.Play(Constant(0.9f, 1f), 1, 1, 1, true);
        // 8192 frames are about 0.19 s, longer than a loop's 0.1 s fade-in, so the last sample has
        // ten voices at full level, 9.0 before any gain.
        var buf = new float[2 * 8192];
        m.Mix(buf);
        Assert.All(buf, s => Assert.InRange(s, -AudioMixer.Ceiling, AudioMixer.Ceiling));
        Assert.True(buf[^1] > AudioMixer.Ceiling - 0.02f, "saturated just under the ceiling");
    }

    // A clip that starts on a step (its first sample far from zero) would click: it comes in over 2 ms. One that starts
    // at silence keeps its attack, at full level from its first frames.
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0f, false)]
    public void Only_a_start_on_a_step_is_softened(float firstSample, bool softened)
    {
        var m = new AudioMixer();
        var data = Enumerable.Repeat(0.5f, 2000).ToArray();
        data[0] = firstSample;
        m.Play(AudioClip.FromSamples("hit", data), 1, 1, 1, false);
        var buf = new float[2 * 200];
        m.Mix(buf);
        float full = 0.5f * AudioMixer.MakeUpGain;
        // Frame 150 is past the 88 frames of softening and frame 10 is well inside them, so the
        // start shows at frame 10 alone.
        Assert.Equal(full, buf[2 * 150], 3);
        if (softened) Assert.True(buf[2 * 10] < full * 0.2f, $"{buf[2 * 10]} at 10 frames");
        else Assert.Equal(full, buf[2 * 10], 3);
    }
}
