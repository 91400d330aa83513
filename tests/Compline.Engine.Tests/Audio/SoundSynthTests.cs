// The synthesised sound library and the parts it is built from.
using Compline.Engine;

namespace Compline.Engine.Tests.Audio;

/// <summary>
/// Generates sounds and runs the synthesis parts on plain sample arrays, then judges them by peak,
/// RMS, zero crossings and single samples; no host is needed. Library sounds are made by name
/// through SoundLibrary.Generate. Filters and envelopes are tried on inputs with a known result, a
/// pure tone or a constant, so the output shows directly what the part did.
/// </summary>
public class SoundSynthTests
{
    public static IEnumerable<object[]> Library() => new[]
    {
        // name, shortest and longest length in seconds, loops
        new object[] { "door_creak", 1.0f, 2.0f, false },
        new object[] { "hit", 0.2f, 0.6f, false },
        new object[] { "trap_snap", 0.3f, 1.0f, false },
        new object[] { "music_box", 5.0f, 9.0f, false },
        new object[] { "footstep", 0.1f, 0.4f, false },
        new object[] { "ambient_drone", 10f, 14f, true },
        new object[] { "gunshot", 0.5f, 1.2f, false },
        new object[] { "chainsaw", 1.5f, 3f, true },
        new object[] { "scream", 1.0f, 2.0f, false },
        new object[] { "click", 0.02f, 0.1f, false },
        new object[] { "pickup", 0.1f, 0.4f, false },
        new object[] { "whoosh", 0.3f, 0.8f, false },
    };

    [Theory]
    [MemberData(nameof(Library))]
    public void Every_library_sound_is_audible_in_range_repeatable_and_loops_cleanly_where_it_loops(string name, float min, float max, bool loops)
    {
        var a = SoundLibrary.Generate(name)!;
        Assert.InRange(a.length, min, max);
        Assert.InRange(SoundSynth.Peak(a.Data), 0.3f, 1f);
        Assert.True(SoundSynth.Rms(a.Data) > 0.01f, $"{name} is almost silent");
        // A second generation must match sample for sample, so noise inside a sound has to come
        // from a fixed seed.
        Assert.Equal(a.Data.ToArray(), SoundLibrary.Generate(name)!.Data.ToArray());
        if (loops)
        {
            // The wrap from the last sample to the first is an ordinary step, not a click.
            var d = a.Data;
            double typical = 0;
            for (int i = 1; i < d.Length; i++) typical += Math.Abs(d[i] - d[i - 1]);
            typical /= d.Length - 1;
            // The step across the loop point may be up to 8 times the average step between
            // neighbours; the extra 0.01 leaves room for very smooth sounds.
            Assert.True(Math.Abs(d[0] - d[^1]) < typical * 8 + 0.01, $"{name} clicks at its loop point");
        }
    }

    [Fact]
    public void Unknown_sounds_are_not_made() => Assert.Null(SoundLibrary.Generate("kazoo"));

    /// <summary>
    /// Returns output level over input level, 1 meaning unchanged. The filter gets a copy so that
    /// the reference tone stays intact, and the second half alone is measured, which leaves out the
    /// filter's settling at the start.
    /// </summary>
    static float GainAt(Func<float[], float[]> filter, float hz)
    {
        var tone = SoundSynth.Tone(hz, 0.5f);
        var outBuf = filter((float[])tone.Clone());
        return SoundSynth.Rms(outBuf.AsSpan(outBuf.Length / 2)) / SoundSynth.Rms(tone.AsSpan(tone.Length / 2));
    }

    [Fact]
    public void Filters_pass_and_stop_the_frequencies_they_should()
    {
        Assert.True(GainAt(b => SoundSynth.LowPass(b, 300), 100) > 0.9f);
        Assert.True(GainAt(b => SoundSynth.LowPass(b, 300), 8000) < 0.1f);
        Assert.True(GainAt(b => SoundSynth.HighPass(b, 3000), 100) < 0.1f);
        Assert.True(GainAt(b => SoundSynth.HighPass(b, 3000), 12000) > 0.7f);
        Assert.True(GainAt(b => SoundSynth.BandPass(b, 1000, 2), 1000) > 0.9f);
        Assert.True(GainAt(b => SoundSynth.BandPass(b, 1000, 2), 8000) < 0.2f);
        // Ten times above its corner, the resonant low-pass may let through less than a twentieth.
        Assert.True(GainAt(b => SoundSynth.ResonantLowPass(b, 500), 5000) < 0.05f);
    }

    [Fact]
    public void Envelopes_shape_a_constant_as_set()
    {
        // Shaping ones makes the output the envelope itself, so samples can be compared with its
        // curve.
        float[] Ones(float s) => Enumerable.Repeat(1f, SoundSynth.Frames(s)).ToArray();
        int F(float s) => SoundSynth.Frames(s);
        // Attack 0.1 s, decay 0.1 s, sustain level 0.5, release 0.2 s. The release fills the end
        // of the buffer, from 0.8 to 1 s, so at 0.9 s half of the sustain is left: 0.25.
        var adsr = SoundSynth.Adsr(Ones(1f), 0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0f, adsr[0]);
        Assert.Equal(0.5f, adsr[F(0.05f)], 2);
        Assert.Equal(1f, adsr[F(0.1f)], 2);
        Assert.Equal(0.5f, adsr[F(0.5f)], 3);
        Assert.Equal(0.25f, adsr[F(0.9f)], 2);
        var decay = SoundSynth.Decay(Ones(1f), 0.1f, 0.001f);
        // After a 1 ms attack, 0.3 s is three time constants of 0.1 s, which leaves exp(-3), about
        // 0.05.
        Assert.Equal(MathF.Exp(-3f), decay[F(0.301f)], 2);
    }

    [Fact]
    public void Tones_have_their_frequency_and_noise_depends_only_on_its_seed()
    {
        var tone = SoundSynth.Tone(441f, 1f);
        int crossings = 0;
        for (int i = 1; i < tone.Length; i++) if (tone[i - 1] < 0 && tone[i] >= 0) crossings++;
        // 441 Hz rises through zero 441 times in a second, but the rise at the very first sample
        // has no sample before it and may go uncounted.
        Assert.InRange(crossings, 440, 441);
        Assert.Equal(SoundSynth.Noise(0.1f, NoiseColor.Pink, 5), SoundSynth.Noise(0.1f, NoiseColor.Pink, 5));
        Assert.NotEqual(SoundSynth.Noise(0.1f, NoiseColor.White, 5), SoundSynth.Noise(0.1f, NoiseColor.White, 6));
        // Brown noise keeps its energy low: a low-pass takes little away.
        var brown = SoundSynth.Noise(1f, NoiseColor.Brown, 5);
        // The filter works on a copy, so the unfiltered noise is still there to compare with.
        Assert.True(SoundSynth.Rms(SoundSynth.LowPass((float[])brown.Clone(), 1000)) > 0.6f * SoundSynth.Rms(brown));
    }
}
