// The world's event sounds, each built from SoundSynth parts and the same on every run:
//   doors        door_close, door_locked
//   items        grab, impact_wood, impact_stone, impact_soft, impact_metal
//   breaking     wood_break (a crate), wall_break
//   chainsaw     chainsaw_start, chainsaw_cut (its idle loop is "chainsaw")
//   the nun      nun_hum (loops), nun_alert, nun_shriek, stinger, chase_music (loops)
//   the player   step_stone, step_grass (wood is "footstep")
//   zones        house_creaks, night_outside, cellar_drips (all loop)
//   front end    ui_hover, ui_click, menu_music (loops)
//   story        cutscene_swell, win_chime, lose_sting
namespace Compline.Engine;

public static partial class SoundLibrary
{
    static Dictionary<string, Func<float[]>> WithEventSounds(Dictionary<string, Func<float[]>> d)
    {
        d["door_close"] = DoorClose;
        d["door_locked"] = DoorLocked;
        d["grab"] = Grab;
        d["impact_wood"] = ImpactWood;
        d["impact_stone"] = ImpactStone;
        d["impact_soft"] = ImpactSoft;
        d["impact_metal"] = ImpactMetal;
        d["wood_break"] = WoodBreak;
        d["wall_break"] = WallBreak;
        d["chainsaw_start"] = ChainsawStart;
        d["chainsaw_cut"] = ChainsawCut;
        d["nun_hum"] = NunHum;
        d["nun_alert"] = NunAlert;
        d["nun_shriek"] = NunShriek;
        d["stinger"] = Stinger;
        d["chase_music"] = ChaseMusic;
        d["step_stone"] = StepStone;
        d["step_grass"] = StepGrass;
        d["house_creaks"] = HouseCreaks;
        d["night_outside"] = NightOutside;
        d["cellar_drips"] = CellarDrips;
        d["ui_hover"] = UiHover;
        d["ui_click"] = UiClick;
        d["menu_music"] = MenuMusic;
        d["cutscene_swell"] = CutsceneSwell;
        d["win_chime"] = WinChime;
        d["lose_sting"] = LoseSting;
        return d;
    }

    static float[] Knock(float from, float to, float seconds, float tau, int seed, float noiseHz, float noiseGain)
    {
        var k = SoundSynth.Decay(SoundSynth.Sweep(from, to, seconds), tau);
        SoundSynth.MixInto(k, SoundSynth.Decay(SoundSynth.BandPass(SoundSynth.Noise(seconds, NoiseColor.White, seed), noiseHz, 1.2f), tau * 0.5f, 0.0005f), 0f, noiseGain);
        return k;
    }

    static float[] Ring(float seconds, (float Hz, float Gain, float Tau)[] partials)
    {
        var buf = SoundSynth.Silence(seconds);
        foreach (var (f, g, tau) in partials) SoundSynth.MixInto(buf, SoundSynth.Decay(SoundSynth.Tone(f, seconds), tau, 0.0008f), 0f, g);
        return buf;
    }

    // A heavy door meeting its frame: a low wooden thud, then the latch.
    static float[] DoorClose()
    {
        var buf = SoundSynth.Silence(0.8f);
        SoundSynth.MixInto(buf, Knock(110f, 52f, 0.6f, 0.09f, 201, 700f, 1.2f), 0f, 1f);
        SoundSynth.MixInto(buf, Ring(0.2f, new[] { (2300f, 0.4f, 0.012f), (3900f, 0.25f, 0.008f) }), 0.06f, 0.5f);
        SoundSynth.MixInto(buf, Knock(160f, 90f, 0.3f, 0.04f, 202, 1200f, 0.8f), 0.11f, 0.3f);
        return SoundSynth.Normalize(buf, 0.85f);
    }

    // A handle tried against a locked latch: metal clacks and the door shaking in its frame.
    static float[] DoorLocked()
    {
        var buf = SoundSynth.Silence(0.7f);
        float[] at = { 0f, 0.09f, 0.2f, 0.27f, 0.4f };
        for (int i = 0; i < at.Length; i++)
        {
            float f = 1700f + 220f * MathF.Sin(i * 2.3f);
            SoundSynth.MixInto(buf, Ring(0.15f, new[] { (f, 0.5f, 0.018f), (f * 1.63f, 0.3f, 0.012f), (f * 2.9f, 0.15f, 0.006f) }), at[i], 0.8f - i * 0.08f);
            SoundSynth.MixInto(buf, Knock(130f, 80f, 0.2f, 0.03f, 210 + i, 900f, 0.6f), at[i] + 0.004f, 0.7f);
        }
        return SoundSynth.Normalize(buf, 0.8f);
    }

    // Taking an object in hand: a short cloth-and-grip rustle with a soft tap.
    static float[] Grab()
    {
        var rustle = SoundSynth.BandPass(SoundSynth.Noise(0.3f, NoiseColor.Pink, 221), 1600f, 0.7f);
        SoundSynth.Shape(rustle, t => t < 0.05f ? t / 0.05f : MathF.Exp(-(t - 0.05f) / 0.06f));
        SoundSynth.MixInto(rustle, Knock(200f, 140f, 0.15f, 0.02f, 222, 1500f, 0.5f), 0.035f, 0.35f);
        return SoundSynth.Normalize(rustle, 0.8f);
    }

    // Something dropped or thrown onto boards: a hollow knock and a smaller bounce.
    static float[] ImpactWood()
    {
        var buf = SoundSynth.Silence(0.55f);
        SoundSynth.MixInto(buf, Knock(190f, 95f, 0.35f, 0.05f, 231, 900f, 0.9f), 0f, 1f);
        SoundSynth.MixInto(buf, Knock(210f, 110f, 0.25f, 0.035f, 232, 1000f, 0.7f), 0.16f, 0.35f);
        return SoundSynth.Normalize(buf, 0.85f);
    }

    // Onto stone or tiles: a hard, bright clack.
    static float[] ImpactStone()
    {
        var buf = SoundSynth.Silence(0.45f);
        SoundSynth.MixInto(buf, SoundSynth.Decay(SoundSynth.HighPass(SoundSynth.Noise(0.2f, NoiseColor.White, 241), 1800f), 0.012f, 0.0003f), 0f, 0.9f);
        SoundSynth.MixInto(buf, Ring(0.3f, new[] { (430f, 0.6f, 0.04f), (1150f, 0.35f, 0.025f) }), 0f, 0.8f);
        SoundSynth.MixInto(buf, SoundSynth.Decay(SoundSynth.HighPass(SoundSynth.Noise(0.1f, NoiseColor.White, 242), 2000f), 0.008f, 0.0003f), 0.12f, 0.35f);
        return SoundSynth.Normalize(buf, 0.85f);
    }

    // Onto earth, grass or a rug: a dull thump with no ring.
    static float[] ImpactSoft()
    {
        var buf = SoundSynth.Decay(SoundSynth.Sweep(85f, 50f, 0.35f), 0.06f);
        SoundSynth.MixInto(buf, SoundSynth.Decay(SoundSynth.LowPass(SoundSynth.Noise(0.35f, NoiseColor.Pink, 251), 500f), 0.07f, 0.002f), 0f, 1.4f);
        return SoundSynth.Normalize(buf, 0.8f);
    }

    // Onto metal: an inharmonic clank that rings.
    static float[] ImpactMetal()
    {
        var buf = Ring(0.9f, new[] { (520f, 0.5f, 0.25f), (1432f, 0.35f, 0.16f), (2710f, 0.25f, 0.09f), (4170f, 0.12f, 0.05f) });
        SoundSynth.MixInto(buf, SoundSynth.Decay(SoundSynth.HighPass(SoundSynth.Noise(0.1f, NoiseColor.White, 261), 2500f), 0.006f, 0.0003f), 0f, 0.6f);
        return SoundSynth.Normalize(buf, 0.8f);
    }

    // A crate giving way: a split, a run of splintering cracks, boards clattering down.
    static float[] WoodBreak()
    {
        var buf = SoundSynth.Silence(1.3f);
        SoundSynth.MixInto(buf, Knock(140f, 55f, 0.5f, 0.08f, 271, 600f, 1.2f), 0f, 1f);
        for (int i = 0; i < 16; i++)
        {
            float at = 0.01f + i * 0.03f + 0.012f * MathF.Sin(i * 3.1f);
            float hz = 1400f + 1500f * MathF.Abs(MathF.Sin(i * 1.7f));
            var crack = SoundSynth.Decay(SoundSynth.BandPass(SoundSynth.Noise(0.08f, NoiseColor.White, 272 + i), hz, 1.1f), 0.012f, 0.0005f);
            SoundSynth.MixInto(buf, crack, at, 0.9f - i * 0.04f);
        }
        foreach (var (at, f) in new[] { (0.42f, 170f), (0.58f, 210f), (0.71f, 150f), (0.86f, 240f) })
            SoundSynth.MixInto(buf, Knock(f, f * 0.6f, 0.3f, 0.04f, (int)(at * 1000), 1000f, 0.8f), at, 0.45f);
        return SoundSynth.Normalize(buf, 0.95f);
    }

    // A wall caving in: a deep blow, a crumbling roar and falling rubble.
    static float[] WallBreak()
    {
        const float len = 1.8f;
        var buf = SoundSynth.Decay(SoundSynth.Sweep(90f, 35f, len), 0.2f, 0.002f);
        var roar = SoundSynth.LowPass(SoundSynth.Noise(len, NoiseColor.Brown, 281), 700f);
        SoundSynth.Shape(roar, t => MathF.Min(1f, t / 0.03f) * MathF.Exp(-t / 0.5f) * (0.7f + 0.3f * MathF.Sin(t * 47f) * MathF.Sin(t * 13f)));
        SoundSynth.MixInto(buf, roar, 0f, 2.2f);
        for (int i = 0; i < 22; i++)
        {
            float at = 0.15f + i * 0.055f + 0.02f * MathF.Sin(i * 2.2f);
            var pebble = SoundSynth.Decay(SoundSynth.BandPass(SoundSynth.Noise(0.06f, NoiseColor.White, 282 + i), 1800f + 900f * MathF.Sin(i), 2f), 0.01f, 0.0004f);
            SoundSynth.MixInto(buf, pebble, at, 0.5f * MathF.Exp(-i / 14f));
        }
        return SoundSynth.Normalize(buf, 0.95f);
    }

    static float[] Engine(Func<float, float> hz, float seconds, int seed, float chainGain)
    {
        var buzz = SoundSynth.Tone(hz, seconds, Waveform.Saw, 0.55f);
        SoundSynth.MixInto(buzz, SoundSynth.Tone(t => 2f * hz(t), seconds, Waveform.Square, 0.16f));
        var chain = SoundSynth.BandPass(SoundSynth.Noise(seconds, NoiseColor.White, seed, 0.6f), 3000f, 1.2f);
        SoundSynth.MixInto(buzz, chain, 0f, chainGain);
        return SoundSynth.ResonantLowPass(buzz, 4200f, 0.9f);
    }

    // Two pulls on the cord, then the engine catches and revs up to its idle.
    static float[] ChainsawStart()
    {
        const float len = 1.9f;
        var buf = SoundSynth.Silence(len);
        foreach (var at in new[] { 0f, 0.32f })
        {
            var pull = SoundSynth.BandPass(SoundSynth.Noise(0.22f, NoiseColor.White, 291 + (int)(at * 10)), 900f, 0.8f);
            SoundSynth.Shape(pull, t => MathF.Sin(MathF.Min(t / 0.22f, 1f) * MathF.PI));
            SoundSynth.MixInto(pull, SoundSynth.Decay(SoundSynth.Tone(t => 40f + 120f * t, 0.22f, Waveform.Saw, 0.5f), 0.06f), 0f, 0.8f);
            SoundSynth.MixInto(buf, pull, at, 0.7f);
        }
        var engine = Engine(t => t < 0.4f ? 60f + 180f * t / 0.4f : 240f - 122f * MathF.Min(1f, (t - 0.4f) / 0.6f), len - 0.6f, 293, 0.7f);
        SoundSynth.Shape(engine, t => MathF.Min(1f, t / 0.05f) * (t > len - 0.75f ? MathF.Max(0f, (len - 0.6f - t) / 0.15f) : 1f));
        SoundSynth.MixInto(buf, engine, 0.6f, 1f);
        return SoundSynth.Normalize(buf, 0.8f);
    }

    // The saw biting: the engine pulled down under load and the chain tearing at iron and wood.
    static float[] ChainsawCut()
    {
        const float len = 0.55f;
        var buf = Engine(t => 150f - 30f * MathF.Sin(MathF.Min(t / len, 1f) * MathF.PI), len, 301, 1.4f);
        var grind = SoundSynth.BandPass(SoundSynth.Noise(len, NoiseColor.White, 302), 2400f, 2f);
        SoundSynth.Shape(grind, t => 0.6f + 0.4f * MathF.Sin(MathF.Tau * 83f * t));
        SoundSynth.MixInto(buf, grind, 0f, 0.9f);
        SoundSynth.Shape(buf, t => MathF.Min(1f, t / 0.03f) * MathF.Min(1f, (len - t) / 0.08f));
        return SoundSynth.Normalize(buf, 0.85f);
    }

    // A voice through three vowel formants.
    static float[] Voiced(float[] source, float f1, float f2, float f3)
    {
        var a = SoundSynth.BandPass((float[])source.Clone(), f1, 5f);
        var b = SoundSynth.BandPass((float[])source.Clone(), f2, 6f);
        var c = SoundSynth.BandPass(source, f3, 8f);
        SoundSynth.MixInto(a, b, 0f, 0.6f);
        SoundSynth.MixInto(a, c, 0f, 0.25f);
        return a;
    }

    // The nun on her round: a slow hummed hymn under her breath, with breaths between the
    // phrases; loops.
    static float[] NunHum()
    {
        const float len = 9.6f, fade = 0.4f;
        float total = len + fade;
        (int St, float At, float Dur)[] tune = { (0, 0f, 1.1f), (2, 1.1f, 0.7f), (3, 1.8f, 1.4f), (2, 3.9f, 0.9f), (0, 4.8f, 0.8f), (-2, 5.6f, 1.6f) };
        var buf = SoundSynth.Silence(total);
        const float g3 = 196f;
        foreach (var (st, at, dur) in tune)
        {
            float f = g3 * MathF.Pow(2f, st / 12f);
            var note = SoundSynth.Tone(t => f * (1f + 0.012f * MathF.Sin(t * 31f)), dur + 0.2f, Waveform.Saw, 0.6f);
            note = Voiced(note, 320f, 800f, 2500f);
            SoundSynth.Adsr(note, 0.12f, 0.2f, 0.8f, 0.25f);
            SoundSynth.MixInto(buf, note, at, 1f);
        }
        foreach (var at in new[] { 3.25f, 7.6f })
        {
            var breath = SoundSynth.BandPass(SoundSynth.Noise(0.9f, NoiseColor.Pink, 311 + (int)at), 1100f, 0.9f);
            SoundSynth.Shape(breath, t => MathF.Sin(MathF.Min(t / 0.9f, 1f) * MathF.PI) * (t < 0.45f ? 0.8f : 0.5f));
            SoundSynth.MixInto(buf, breath, at, 0.5f);
        }
        return SoundSynth.Normalize(SoundSynth.LoopCrossfade(buf, fade), 0.7f);
    }

    // She has heard something: a sharp intake of breath and a low questioning "hm?".
    static float[] NunAlert()
    {
        var buf = SoundSynth.Silence(1.1f);
        var gasp = SoundSynth.BandPass(SoundSynth.Noise(0.35f, NoiseColor.White, 321), 1800f, 1.2f);
        SoundSynth.Shape(gasp, t => MathF.Min(1f, t / 0.25f) * MathF.Min(1f, (0.35f - t) / 0.05f));
        SoundSynth.MixInto(buf, gasp, 0f, 0.6f);
        var hm = SoundSynth.Tone(t => 170f + 60f * t * t * 4f, 0.6f, Waveform.Saw, 0.7f);
        hm = Voiced(hm, 300f, 900f, 2400f);
        SoundSynth.Adsr(hm, 0.05f, 0.1f, 0.8f, 0.2f);
        SoundSynth.MixInto(buf, hm, 0.4f, 1f);
        return SoundSynth.Normalize(buf, 0.85f);
    }

    // Her attack: a harsh, rising screech over a rasp.
    static float[] NunShriek()
    {
        const float len = 1.1f;
        var src = SoundSynth.Tone(t => (700f + 500f * MathF.Min(t / 0.3f, 1f)) * (1f + 0.04f * MathF.Sin(t * 47f)), len, Waveform.Saw, 0.8f);
        SoundSynth.MixInto(src, SoundSynth.Noise(len, NoiseColor.White, 331, 0.35f));
        var v = Voiced(src, 1000f, 1500f, 3100f);
        SoundSynth.Adsr(v, 0.02f, 0.2f, 0.75f, 0.4f);
        return SoundSynth.Normalize(v, 0.9f);
    }

    // She has seen you: a struck cluster of low strings over a boom, tearing off into a hiss.
    static float[] Stinger()
    {
        const float len = 2.2f;
        var buf = SoundSynth.Decay(SoundSynth.Sweep(70f, 30f, len), 0.35f, 0.002f);
        foreach (var f in new[] { 130.8f, 138.6f, 185f, 277.2f, 293.7f })
        {
            var s = SoundSynth.Tone(t => f * (1f + 0.006f * MathF.Sin(t * 37f + f)), len, Waveform.Saw, 0.3f);
            SoundSynth.LowPass(s, 2200f);
            SoundSynth.Decay(s, 0.6f, 0.003f);
            SoundSynth.MixInto(buf, s);
        }
        var hiss = SoundSynth.HighPass(SoundSynth.Noise(len, NoiseColor.White, 341), 3000f);
        SoundSynth.Decay(hiss, 0.25f, 0.002f);
        SoundSynth.MixInto(buf, hiss, 0f, 0.35f);
        return SoundSynth.Normalize(buf, 0.9f);
    }

    // The chase: a driving low ostinato in eighths with drum hits and a high dissonant
    // tremolo; 4 s a bar at 120 beats a minute, loops.
    static float[] ChaseMusic()
    {
        const float bar = 4f, fade = 0.05f, eighth = 0.25f;
        float total = bar + fade;
        var buf = SoundSynth.Silence(total);
        float[] roots = { 55f, 55f, 58.27f, 55f, 55f, 51.91f, 55f, 61.74f };
        for (int half = 0; half < 2; half++)
            for (int i = 0; i < 8; i++)
            {
                float at = half * 2f + i * eighth;
                var n = SoundSynth.Tone(roots[i], 0.24f, Waveform.Saw, 0.6f);
                SoundSynth.MixInto(n, SoundSynth.Tone(roots[i] * 2f, 0.24f, Waveform.Saw, 0.3f));
                SoundSynth.ResonantLowPass(n, 600f, 1.2f);
                SoundSynth.Adsr(n, 0.005f, 0.08f, 0.5f, 0.06f);
                SoundSynth.MixInto(buf, n, at, i % 4 == 0 ? 1f : 0.75f);
            }
        for (int b = 0; b < 8; b++)
        {
            var drum = SoundSynth.Decay(SoundSynth.Sweep(120f, 45f, 0.4f), 0.09f, 0.001f);
            SoundSynth.MixInto(drum, SoundSynth.Decay(SoundSynth.LowPass(SoundSynth.Noise(0.4f, NoiseColor.White, 351 + b), 1500f), 0.03f, 0.001f), 0f, 0.5f);
            SoundSynth.MixInto(buf, drum, b * 0.5f, b % 2 == 0 ? 0.9f : 0.55f);
        }
        var trem = SoundSynth.Tone(t => 880f * (1f + 0.004f * MathF.Sin(t * 5f)), total, Waveform.Triangle, 0.12f);
        SoundSynth.MixInto(trem, SoundSynth.Tone(932.3f, total, Waveform.Triangle, 0.1f));
        SoundSynth.Shape(trem, t => 0.5f + 0.5f * MathF.Sin(MathF.Tau * 12f * t));
        SoundSynth.MixInto(buf, trem);
        return SoundSynth.Normalize(SoundSynth.LoopCrossfade(buf, fade), 0.85f);
    }

    // A hard heel on stone: a short click and a little grit.
    static float[] StepStone()
    {
        var buf = SoundSynth.Decay(SoundSynth.HighPass(SoundSynth.Noise(0.2f, NoiseColor.White, 361), 1400f), 0.012f, 0.0004f);
        SoundSynth.MixInto(buf, SoundSynth.Decay(SoundSynth.Sweep(140f, 90f, 0.2f), 0.025f), 0f, 1.2f);
        SoundSynth.MixInto(buf, SoundSynth.Decay(SoundSynth.BandPass(SoundSynth.Noise(0.15f, NoiseColor.White, 362), 3000f, 1.5f), 0.03f, 0.005f), 0.03f, 0.25f);
        return SoundSynth.Normalize(buf, 0.65f);
    }

    // A foot in grass and gravel: a soft crunch of many small cracks.
    static float[] StepGrass()
    {
        var buf = SoundSynth.Silence(0.35f);
        var body = SoundSynth.BandPass(SoundSynth.Noise(0.3f, NoiseColor.Pink, 371), 1800f, 0.8f);
        SoundSynth.Shape(body, t => MathF.Min(1f, t / 0.02f) * MathF.Exp(-t / 0.07f));
        SoundSynth.MixInto(buf, body, 0f, 0.8f);
        for (int i = 0; i < 8; i++)
        {
            var tick = SoundSynth.Decay(SoundSynth.BandPass(SoundSynth.Noise(0.04f, NoiseColor.White, 372 + i), 3500f + 700f * MathF.Sin(i * 2f), 2f), 0.005f, 0.0003f);
            SoundSynth.MixInto(buf, tick, 0.005f + i * 0.018f, 0.5f);
        }
        SoundSynth.MixInto(buf, SoundSynth.Decay(SoundSynth.Sweep(90f, 60f, 0.15f), 0.03f), 0f, 0.4f);
        return SoundSynth.Normalize(buf, 0.6f);
    }

    // The old house at night: a low room tone, and now and then a timber creaks somewhere
    // or something settles; loops every 16 s.
    static float[] HouseCreaks()
    {
        const float len = 16f, fade = 1.5f;
        float total = len + fade;
        var buf = SoundSynth.LowPass(SoundSynth.Noise(total, NoiseColor.Brown, 381, 0.5f), 180f);
        SoundSynth.MixInto(buf, SoundSynth.Tone(t => 55f + 0.5f * MathF.Sin(t * 0.3f), total, Waveform.Sine, 0.12f));
        foreach (var (at, f, l) in new[] { (2.1f, 260f, 0.9f), (7.4f, 190f, 1.3f), (12.6f, 320f, 0.7f) })
        {
            var creak = SoundSynth.Tone(t => f + 70f * MathF.Sin(t * 3.1f) + 25f * MathF.Sin(t * 11f), l, Waveform.Saw, 0.5f);
            SoundSynth.Shape(creak, t => 0.5f + 0.5f * MathF.Sin(MathF.Tau * (17f + 6f * MathF.Sin(t * 2f)) * t));
            SoundSynth.BandPass(creak, 700f, 1.4f);
            SoundSynth.Adsr(creak, 0.15f, 0.2f, 0.8f, 0.3f);
            SoundSynth.MixInto(buf, creak, at, 0.8f);
        }
        SoundSynth.MixInto(buf, Knock(120f, 70f, 0.4f, 0.05f, 382, 600f, 0.6f), 10.1f, 0.35f);
        return SoundSynth.Normalize(SoundSynth.LoopCrossfade(buf, fade), 0.5f);
    }

    // Outside: wind rising and falling through a moving band, and crickets chirping in
    // threes at two rates; loops every 14 s.
    static float[] NightOutside()
    {
        const float len = 14f, fade = 2f;
        float total = len + fade;
        var wind = SoundSynth.Noise(total, NoiseColor.Pink, 391);
        float low = 0, band = 0;
        for (int i = 0; i < wind.Length; i++)
        {
            float t = i / (float)SoundSynth.SampleRate;
            float f = 2f * MathF.Sin(MathF.PI * (350f + 250f * MathF.Sin(t * 0.45f) + 120f * MathF.Sin(t * 1.3f)) / SoundSynth.SampleRate);
            low += f * band;
            float high = wind[i] - low - 0.5f * band;
            band += f * high;
            wind[i] = band * (0.55f + 0.45f * MathF.Sin(t * 0.39f + 1f));
        }
        var buf = SoundSynth.Scale(wind, 1.6f);
        foreach (var (hz, every, phase, gain) in new[] { (4400f, 0.62f, 0.1f, 0.09f), (4900f, 0.81f, 0.37f, 0.06f) })
        {
            for (float at = phase; at < total - 0.2f; at += every)
                for (int p = 0; p < 3; p++)
                {
                    var chirp = SoundSynth.Tone(hz, 0.018f, Waveform.Sine, 1f);
                    SoundSynth.Shape(chirp, t => MathF.Sin(MathF.Min(t / 0.018f, 1f) * MathF.PI));
                    SoundSynth.MixInto(buf, chirp, at + p * 0.045f, gain);
                }
        }
        return SoundSynth.Normalize(SoundSynth.LoopCrossfade(buf, fade), 0.5f);
    }

    // The cellar: a damp hollow hum, and water dripping into puddles with a short echo;
    // loops every 11 s.
    static float[] CellarDrips()
    {
        const float len = 11f, fade = 1f;
        float total = len + fade;
        var buf = SoundSynth.LowPass(SoundSynth.Noise(total, NoiseColor.Brown, 401, 0.45f), 140f);
        SoundSynth.MixInto(buf, SoundSynth.Tone(48f, total, Waveform.Sine, 0.08f));
        float[] drips = { 0.7f, 2.3f, 3.1f, 4.9f, 6.2f, 6.9f, 8.4f, 9.8f, 10.4f };
        for (int i = 0; i < drips.Length; i++)
        {
            float f = 1500f + 500f * MathF.Sin(i * 1.9f);
            var drop = SoundSynth.Decay(SoundSynth.Sweep(f, f * 0.45f, 0.05f), 0.012f, 0.0004f);
            float g = 0.45f + 0.25f * MathF.Abs(MathF.Sin(i * 2.7f));
            SoundSynth.MixInto(buf, drop, drips[i], g);
            SoundSynth.MixInto(buf, drop, drips[i] + 0.085f, g * 0.3f);
            SoundSynth.MixInto(buf, drop, drips[i] + 0.19f, g * 0.12f);
        }
        return SoundSynth.Normalize(SoundSynth.LoopCrossfade(buf, fade), 0.55f);
    }

    // The pointer coming over a button: a faint soft tick.
    static float[] UiHover()
    {
        var buf = SoundSynth.Decay(SoundSynth.Tone(1900f, 0.06f, Waveform.Triangle), 0.012f, 0.001f);
        return SoundSynth.Normalize(buf, 0.25f);
    }

    // A button pressed: a low wooden thunk with a tick on top.
    static float[] UiClick()
    {
        var buf = SoundSynth.Decay(SoundSynth.Sweep(420f, 260f, 0.12f), 0.025f, 0.0008f);
        SoundSynth.MixInto(buf, SoundSynth.Decay(SoundSynth.Tone(2600f, 0.05f), 0.006f, 0.0002f), 0f, 0.4f);
        return SoundSynth.Normalize(buf, 0.5f);
    }

    static float[] Pad(float[] hz, float seconds, float amp)
    {
        var buf = SoundSynth.Silence(seconds);
        foreach (var f in hz)
        {
            var v = SoundSynth.Tone(t => f * (1f + 0.003f * MathF.Sin(t * 4.2f + f)), seconds, Waveform.Sine, amp);
            SoundSynth.MixInto(v, SoundSynth.Tone(f * 2f, seconds, Waveform.Sine, amp * 0.3f));
            SoundSynth.MixInto(v, SoundSynth.Tone(f * 3f, seconds, Waveform.Sine, amp * 0.12f));
            SoundSynth.MixInto(buf, v);
        }
        return buf;
    }

    // The menus: a slow organ-like pad through A minor, F, D minor and E, with a distant bell
    // on each chord; loops every 16 s.
    static float[] MenuMusic()
    {
        const float chord = 4f, fade = 1f;
        float[][] chords = { new[] { 110f, 130.8f, 164.8f }, new[] { 87.3f, 130.8f, 174.6f }, new[] { 73.4f, 146.8f, 174.6f }, new[] { 82.4f, 123.5f, 207.7f } };
        var buf = SoundSynth.Silence(chord * 4 + fade);
        // The splash waits for this one: its chords and bells are made side by side, then mixed in
        // their fixed order, so the sum is the same to the bit as made one after another.
        var pads = new float[4][];
        var bells = new float[4][];
        Parallel.For(0, 8, k =>
        {
            int i = k / 2;
            if (k % 2 == 0)
            {
                var p = Pad(chords[i], chord + 1f, 0.25f);
                SoundSynth.Adsr(p, 0.8f, 0.5f, 0.85f, 1.2f);
                pads[i] = p;
            }
            else
            {
                float bell = chords[i][2] * 4f;
                bells[i] = Ring(3f, new[] { (bell, 0.3f, 0.9f), (bell * 2.76f, 0.12f, 0.4f) });
            }
        });
        for (int i = 0; i < 4; i++)
        {
            SoundSynth.MixInto(buf, pads[i], i * chord, 1f);
            SoundSynth.MixInto(buf, bells[i], i * chord + 0.5f, 0.5f);
        }
        // The chord ringing past the bar's end folds back onto the start, so the loop never cuts it.
        return SoundSynth.Normalize(SoundSynth.LoopCrossfade(buf, fade), 0.6f);
    }

    // A cutscene opening: a low swell that rises and breaks on a soft boom.
    static float[] CutsceneSwell()
    {
        const float len = 4f;
        var buf = Pad(new[] { 55f, 82.4f, 116.5f }, len, 0.3f);
        SoundSynth.Shape(buf, t => t < 2.6f ? MathF.Pow(t / 2.6f, 2f) : MathF.Exp(-(t - 2.6f) / 0.5f));
        SoundSynth.MixInto(buf, SoundSynth.Decay(SoundSynth.Sweep(80f, 32f, 1.4f), 0.35f, 0.003f), 2.6f, 0.9f);
        return SoundSynth.Normalize(buf, 0.8f);
    }

    // Out and safe: soft bells rising through a major chord.
    static float[] WinChime()
    {
        var buf = SoundSynth.Silence(3.2f);
        float[] notes = { 440f, 554.4f, 659.3f, 880f };
        for (int i = 0; i < notes.Length; i++)
            SoundSynth.MixInto(buf, Ring(2.4f, new[] { (notes[i], 0.5f, 0.7f), (notes[i] * 2.01f, 0.2f, 0.35f), (notes[i] * 3.98f, 0.08f, 0.15f) }), i * 0.18f, 0.8f);
        SoundSynth.MixInto(buf, Pad(new[] { 220f, 277.2f, 329.6f }, 3.2f, 0.12f), 0f, 1f);
        SoundSynth.Shape(buf, t => MathF.Min(1f, (3.2f - t) / 0.8f));
        return SoundSynth.Normalize(buf, 0.75f);
    }

    // Caught: a low brass-like fall in a minor second over a boom.
    static float[] LoseSting()
    {
        const float len = 3f;
        var buf = SoundSynth.Decay(SoundSynth.Sweep(60f, 28f, len), 0.5f, 0.003f);
        foreach (var f in new[] { 110f, 116.5f, 164.8f })
        {
            var s = SoundSynth.Sweep(f, f * 0.84f, len, Waveform.Saw, 0.35f);
            SoundSynth.LowPass(s, 900f);
            SoundSynth.Adsr(s, 0.04f, 0.5f, 0.6f, 1.4f);
            SoundSynth.MixInto(buf, s);
        }
        return SoundSynth.Normalize(buf, 0.85f);
    }
}
