// The game's synthesised sounds by name, for scenes to reference as audio clips:
//   door_creak, hit, trap_snap, music_box, footstep, ambient_drone (loops), gunshot,
//   chainsaw (loops), scream, click, pickup, whoosh, heartbeat (one beat), rustle, and the
//   world's event sounds of SoundLibrary.Events.cs.
// Each is made on first request from SoundSynth parts and is the same on every run.
namespace Compline.Engine;

public static partial class SoundLibrary
{
    static readonly Dictionary<string, Func<float[]>> s_sounds = WithEventSounds(new(StringComparer.OrdinalIgnoreCase)
    {
        ["door_creak"] = DoorCreak,
        ["hit"] = Hit,
        ["trap_snap"] = TrapSnap,
        ["music_box"] = MusicBox,
        ["footstep"] = Footstep,
        ["ambient_drone"] = AmbientDrone,
        ["gunshot"] = Gunshot,
        ["chainsaw"] = Chainsaw,
        ["scream"] = Scream,
        ["click"] = Click,
        ["pickup"] = Pickup,
        ["whoosh"] = Whoosh,
        ["heartbeat"] = Heartbeat,
        ["rustle"] = Rustle,
    });

    public static IEnumerable<string> Names => s_sounds.Keys;

    /// <summary>The named sound as a new clip, or null when the library has no such sound.</summary>
    public static AudioClip? Generate(string name)
        => s_sounds.TryGetValue(name.Trim(), out var make) ? AudioClip.FromSamples(name.Trim(), make()) : null;

    // A door opening: the latch, then the hinge's rubbing pitch that stutters and wanders
    // (stick-slip), through a hollow band.
    static float[] DoorCreak()
    {
        const float len = 1.6f;
        var tone = SoundSynth.Tone(t => 180f + 140f * MathF.Sin(t * 2.1f) + 60f * MathF.Sin(t * 7.3f + 1f), len, Waveform.Saw, 0.6f);
        // Stick-slip: the rub comes in quick pulses whose rate rises and falls.
        SoundSynth.Shape(tone, t => 0.55f + 0.45f * MathF.Sin(MathF.Tau * (22f + 10f * MathF.Sin(t * 3f)) * t));
        SoundSynth.BandPass(tone, 900f, 1.6f);
        var grit = SoundSynth.BandPass(SoundSynth.Noise(len, NoiseColor.White, 11, 0.25f), 2200f, 2f);
        SoundSynth.MixInto(tone, grit);
        SoundSynth.Adsr(tone, 0.08f, 0.2f, 0.85f, 0.35f);
        // The latch lets go first: a short metal clack the hinge's rub follows.
        var latch = SoundSynth.Silence(len + 0.04f);
        SoundSynth.MixInto(latch, SoundSynth.Decay(SoundSynth.Tone(2300f, 0.12f), 0.014f, 0.0004f), 0f, 0.5f);
        SoundSynth.MixInto(latch, SoundSynth.Decay(SoundSynth.Tone(3700f, 0.1f), 0.009f, 0.0004f), 0f, 0.3f);
        SoundSynth.MixInto(latch, SoundSynth.Decay(SoundSynth.Sweep(150f, 90f, 0.15f), 0.03f), 0.002f, 0.5f);
        SoundSynth.MixInto(latch, SoundSynth.Normalize(tone, 0.75f), 0.04f);
        return SoundSynth.Normalize(latch, 0.8f);
    }

    // A body blow: a falling low thump with a short slap of noise.
    static float[] Hit()
    {
        var thump = SoundSynth.Decay(SoundSynth.Sweep(120f, 45f, 0.45f), 0.09f);
        var slap = SoundSynth.Decay(SoundSynth.LowPass(SoundSynth.Noise(0.45f, NoiseColor.White, 21), 1800f), 0.025f, 0.001f);
        SoundSynth.MixInto(thump, slap, 0f, 0.9f);
        return SoundSynth.Normalize(thump, 0.95f);
    }

    // A steel jaw slamming: a sharp crack, then ringing inharmonic partials.
    static float[] TrapSnap()
    {
        const float len = 0.7f;
        var buf = SoundSynth.Decay(SoundSynth.HighPass(SoundSynth.Noise(len, NoiseColor.White, 31), 2500f), 0.012f, 0.0005f);
        foreach (var (f, g, tau) in new[] { (1180f, 0.35f, 0.18f), (1870f, 0.25f, 0.12f), (2630f, 0.2f, 0.09f), (3410f, 0.12f, 0.06f) })
            SoundSynth.MixInto(buf, SoundSynth.Decay(SoundSynth.Tone(f, len), tau, 0.0005f), 0.003f, g);
        var clunk = SoundSynth.Decay(SoundSynth.Sweep(160f, 70f, 0.3f), 0.05f);
        SoundSynth.MixInto(buf, clunk, 0f, 0.6f);
        return SoundSynth.Normalize(buf, 0.95f);
    }

    // A lullaby on a comb: bright plucked notes with a little detune, slightly uneven timing.
    static float[] MusicBox()
    {
        // Twinkle, twinkle, little star (traditional), in the box's high register.
        (int Semitone, float Beats)[] tune =
        {
            (0, 1), (0, 1), (7, 1), (7, 1), (9, 1), (9, 1), (7, 2),
            (5, 1), (5, 1), (4, 1), (4, 1), (2, 1), (2, 1), (0, 2),
        };
        const float beat = 0.42f, c6 = 1046.5f;
        float total = 0;
        foreach (var (_, b) in tune) total += b * beat;
        var buf = SoundSynth.Silence(total + 1.5f);
        float at = 0;
        int n = 0;
        foreach (var (st, b) in tune)
        {
            float f = c6 * MathF.Pow(2f, st / 12f);
            var note = SoundSynth.Tone(f, 1.4f);
            SoundSynth.MixInto(note, SoundSynth.Tone(f * 2.01f, 1.4f), 0f, 0.35f);
            SoundSynth.MixInto(note, SoundSynth.Tone(f * 3.98f, 1.4f), 0f, 0.12f);
            SoundSynth.Decay(note, 0.35f, 0.001f);
            float wobble = 0.012f * MathF.Sin(n++ * 2.4f);
            SoundSynth.MixInto(buf, note, at + wobble, 0.5f);
            at += b * beat;
        }
        return SoundSynth.Normalize(buf, 0.8f);
    }

    // A shoe on a wooden floor: a dull knock and a scuff.
    static float[] Footstep()
    {
        var knock = SoundSynth.Decay(SoundSynth.Sweep(95f, 60f, 0.25f), 0.035f);
        var scuff = SoundSynth.Decay(SoundSynth.BandPass(SoundSynth.Noise(0.25f, NoiseColor.Pink, 41), 700f, 0.9f), 0.04f, 0.004f);
        SoundSynth.MixInto(knock, scuff, 0.004f, 1.4f);
        return SoundSynth.Normalize(knock, 0.7f);
    }

    // The house breathing: low beating tones over dark rumble; loops seamlessly.
    static float[] AmbientDrone()
    {
        const float len = 12f, fade = 1.5f;
        float total = len + fade;
        var buf = SoundSynth.Tone(t => 55f + 0.6f * MathF.Sin(t * 0.3f), total, Waveform.Sine, 0.35f);
        SoundSynth.MixInto(buf, SoundSynth.Tone(t => 82.4f + 0.4f * MathF.Sin(t * 0.21f + 1f), total, Waveform.Triangle, 0.2f));
        SoundSynth.MixInto(buf, SoundSynth.Tone(110.6f, total, Waveform.Sine, 0.12f));
        var rumble = SoundSynth.LowPass(SoundSynth.Noise(total, NoiseColor.Brown, 51, 0.5f), 160f);
        SoundSynth.MixInto(buf, rumble);
        SoundSynth.Shape(buf, t => 0.75f + 0.25f * MathF.Sin(t * MathF.Tau / 6.5f));
        return SoundSynth.Normalize(SoundSynth.LoopCrossfade(buf, fade), 0.6f);
    }

    // A pistol: a hard crack with a boom under it and a short room tail.
    static float[] Gunshot()
    {
        const float len = 0.9f;
        var crack = SoundSynth.Decay(SoundSynth.Noise(len, NoiseColor.White, 61), 0.03f, 0.0003f);
        var body = SoundSynth.Decay(SoundSynth.LowPass(SoundSynth.Noise(len, NoiseColor.White, 62), 900f), 0.12f, 0.001f);
        var boom = SoundSynth.Decay(SoundSynth.Sweep(140f, 40f, len), 0.1f, 0.001f);
        SoundSynth.MixInto(crack, body, 0f, 1.8f);
        SoundSynth.MixInto(crack, boom, 0f, 0.9f);
        return SoundSynth.Normalize(crack, 0.98f);
    }

    // A two-stroke engine with a chain: pulsing buzz plus rattling noise; loops.
    static float[] Chainsaw()
    {
        const float len = 2f, fade = 0.25f;
        float total = len + fade;
        var buzz = SoundSynth.Tone(t => 118f + 6f * MathF.Sin(t * 9f) + 3f * MathF.Sin(t * 23f), total, Waveform.Saw, 0.55f);
        SoundSynth.MixInto(buzz, SoundSynth.Tone(t => 236f + 12f * MathF.Sin(t * 9f), total, Waveform.Square, 0.18f));
        var chain = SoundSynth.BandPass(SoundSynth.Noise(total, NoiseColor.White, 71, 0.6f), 3200f, 1.2f);
        SoundSynth.Shape(chain, t => 0.6f + 0.4f * MathF.Sin(MathF.Tau * 59f * t));
        SoundSynth.MixInto(buzz, chain);
        SoundSynth.ResonantLowPass(buzz, 4200f, 0.9f);
        return SoundSynth.Normalize(SoundSynth.LoopCrossfade(buzz, fade), 0.75f);
    }

    // A voice: a rising then falling wail with vibrato, shaped by three vowel formants.
    static float[] Scream()
    {
        const float len = 1.6f;
        var src = SoundSynth.Tone(t => (520f + 380f * MathF.Sin(MathF.Min(t / len, 1f) * MathF.PI)) * (1f + 0.025f * MathF.Sin(t * 34f)), len, Waveform.Saw, 0.8f);
        var breath = SoundSynth.Noise(len, NoiseColor.White, 81, 0.15f);
        SoundSynth.MixInto(src, breath);
        var f1 = SoundSynth.BandPass((float[])src.Clone(), 850f, 5f);
        var f2 = SoundSynth.BandPass((float[])src.Clone(), 1250f, 6f);
        var f3 = SoundSynth.BandPass(src, 2900f, 8f);
        SoundSynth.MixInto(f1, f2, 0f, 0.7f);
        SoundSynth.MixInto(f1, f3, 0f, 0.35f);
        SoundSynth.Adsr(f1, 0.06f, 0.3f, 0.8f, 0.45f);
        return SoundSynth.Normalize(f1, 0.9f);
    }

    // A UI tick.
    static float[] Click()
    {
        var buf = SoundSynth.Decay(SoundSynth.Tone(3800f, 0.05f), 0.006f, 0.0002f);
        SoundSynth.MixInto(buf, SoundSynth.Decay(SoundSynth.HighPass(SoundSynth.Noise(0.05f, NoiseColor.White, 91), 3000f), 0.002f, 0.0001f), 0f, 0.6f);
        return SoundSynth.Normalize(buf, 0.6f);
    }

    // Picking something up: two quick rising blips.
    static float[] Pickup()
    {
        var buf = SoundSynth.Silence(0.25f);
        SoundSynth.MixInto(buf, SoundSynth.Decay(SoundSynth.Tone(660f, 0.12f, Waveform.Triangle), 0.04f), 0f);
        SoundSynth.MixInto(buf, SoundSynth.Decay(SoundSynth.Tone(990f, 0.13f, Waveform.Triangle), 0.05f), 0.07f);
        return SoundSynth.Normalize(buf, 0.6f);
    }

    // Something thrown past: noise through a band that sweeps up and back down.
    static float[] Whoosh()
    {
        const float len = 0.5f;
        var outBuf = SoundSynth.Noise(len, NoiseColor.Pink, 101);
        // A state-variable filter whose centre moves smoothly, sample by sample.
        float low = 0, band = 0;
        for (int i = 0; i < outBuf.Length; i++)
        {
            float t = i / (float)outBuf.Length;
            float f = 2f * MathF.Sin(MathF.PI * (400f + 1800f * MathF.Sin(t * MathF.PI)) / SoundSynth.SampleRate);
            low += f * band;
            float high = outBuf[i] - low - 0.6f * band;
            band += f * high;
            outBuf[i] = band;
        }
        SoundSynth.Shape(outBuf, t => MathF.Sin(MathF.Min(t / len, 1f) * MathF.PI));
        return SoundSynth.Normalize(outBuf, 0.6f);
    }

    // One beat of a racing heart, heard from inside: a deep "lub" and a softer "dub" after it.
    static float[] Heartbeat()
    {
        var buf = SoundSynth.Silence(0.6f);
        var lub = SoundSynth.Decay(SoundSynth.Sweep(68f, 42f, 0.22f), 0.05f, 0.004f);
        SoundSynth.MixInto(lub, SoundSynth.Decay(SoundSynth.LowPass(SoundSynth.Noise(0.22f, NoiseColor.Brown, 111), 220f), 0.03f, 0.003f), 0f, 0.5f);
        var dub = SoundSynth.Decay(SoundSynth.Sweep(80f, 50f, 0.18f), 0.04f, 0.004f);
        SoundSynth.MixInto(buf, lub, 0f, 1f);
        SoundSynth.MixInto(buf, dub, 0.26f, 0.7f);
        SoundSynth.LowPass(buf, 300f);
        return SoundSynth.Normalize(buf, 0.9f);
    }

    // Stepping into dry leaves and old tins: a run of crackles, then two hollow clanks.
    static float[] Rustle()
    {
        const float len = 1.4f;
        var buf = SoundSynth.Silence(len);
        for (int i = 0; i < 14; i++)
        {
            float at = 0.02f + i * 0.055f + 0.02f * MathF.Sin(i * 2.7f);
            var crack = SoundSynth.Decay(SoundSynth.BandPass(SoundSynth.Noise(0.09f, NoiseColor.White, 121 + i), 2600f + 900f * MathF.Sin(i * 1.3f), 1.4f), 0.018f, 0.001f);
            SoundSynth.MixInto(buf, crack, at, 0.5f + 0.4f * MathF.Abs(MathF.Sin(i * 0.9f)));
        }
        foreach (var (at, f) in new[] { (0.35f, 620f), (0.62f, 540f) })
        {
            var clank = SoundSynth.Decay(SoundSynth.Tone(f, 0.5f), 0.09f, 0.001f);
            SoundSynth.MixInto(clank, SoundSynth.Decay(SoundSynth.Tone(f * 2.76f, 0.5f), 0.05f, 0.001f), 0f, 0.5f);
            SoundSynth.MixInto(clank, SoundSynth.Decay(SoundSynth.Tone(f * 5.4f, 0.5f), 0.03f, 0.001f), 0f, 0.25f);
            SoundSynth.MixInto(buf, clank, at, 0.6f);
        }
        return SoundSynth.Normalize(buf, 0.85f);
    }
}
