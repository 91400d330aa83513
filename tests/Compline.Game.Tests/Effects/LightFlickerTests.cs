/*
 * Steps a LightFlicker on a seeded TestHost and checks the bulb's light and glow after each frame.
 * Rig builds the lamp and its bulb, and Settings swaps the shared DesktopSettings.Current and
 * hands back the old value. The tests that change it put it back in a finally block, or the
 * setting would leak into other tests. One test predicts each frame from the lamp's own draw, one
 * times the changes on the unscaled clock, and one leaves the bulb out.
 */
using Compline.Engine;
using Compline.Testing;

namespace Compline.Game.Tests.Effects;

// The flickering lamp changes only on draws of 1 (off) and 2 (on) and otherwise holds; with
// "Reduce flashing" on it changes state at most three times in any second of real time.
public class LightFlickerTests
{
    /// <summary>
    /// Lamp and bulb are separate objects joined only by the two references set here. The caller
    /// owns the returned host and must dispose it.
    /// </summary>
    static (TestHost host, LightFlicker flicker, Light light, ParticleSystem glow) Rig(int flickerDelay, int seed = 7)
    {
        var host = new TestHost(seed);
        host.NewScene();
        var bulb = new GameObject("Bulb");
        var light = bulb.AddComponent<Light>();
        // The reduced-flashing test reads an intensity of exactly 1 as "not changed yet" and skips
        // those frames.
        light.intensity = 1f;
        var glow = bulb.AddComponent<ParticleSystem>();
        var lamp = new GameObject("Lamp");
        var flicker = lamp.AddComponent<LightFlicker>();
        flicker.lightElement = bulb;
        flicker.lightParticle = glow;
        flicker.flickerDelay = flickerDelay;
        return (host, flicker, light, glow);
    }

    /// <summary>
    /// Returns the settings that were current before, for the caller's finally block.
    /// </summary>
    static DesktopSettings Settings(bool reduceFlashing)
    {
        var before = DesktopSettings.Current;
        DesktopSettings.Current = new DesktopSettings { ReduceFlashing = reduceFlashing };
        return before;
    }

    [Theory]
    // flickerDelay, whether the lamp ever goes off, whether it ever comes on.
    [InlineData(5, true, true)]
    [InlineData(3, true, true)]
    [InlineData(2, true, false)]
    [InlineData(1, false, false)]
    [InlineData(0, false, false)]
    public void The_lamp_changes_only_on_draws_of_1_and_2_and_holds_otherwise(int flickerDelay, bool goesOff, bool comesOn)
    {
        var (host, flicker, light, glow) = Rig(flickerDelay);
        var before = Settings(false);
        using var _ = host;
        try
        {
            float intensity = light.intensity;
            int onFrames = 0, offs = 0, ons = 0;
            const int Frames = 3000;
            for (int f = 0; f < Frames; f++)
            {
                host.Frame();
                int draw = flicker.lightRandom;
                // Draws run from 0 to flickerDelay - 1, so a delay of 2 can turn the lamp off but
                // never on. Delays of 1 and 0 both leave only the draw 0, and the lamp holds.
                Assert.InRange(draw, 0, Math.Max(0, flickerDelay - 1));
                float want = draw == 1 ? 0f : draw == 2 ? flicker.lightMaxIntesity : intensity;
                Assert.Equal(want, light.intensity);
                if (draw == 1) { offs++; Assert.Equal((Color)flicker.offColor, glow.startColor); }
                if (draw == 2) { ons++; Assert.Equal((Color)flicker.onColor, glow.startColor); }
                intensity = light.intensity;
                if (intensity > 0f) onFrames++;
            }
            Assert.Equal(goesOff, offs > 0);
            Assert.Equal(comesOn, ons > 0);
            // With the default, about one frame in five goes off and one in five on: about half the time lit.
            if (flickerDelay == 5) Assert.InRange(onFrames / (double)Frames, 0.42, 0.58);
            host.AssertNoExceptions();
        }
        finally { DesktopSettings.Current = before; }
    }

    [Theory]
    // Frame delta, time scale.
    [InlineData(1 / 60f, 1f)]
    [InlineData(1 / 144f, 1f)]
    [InlineData(1 / 30f, 1f)]
    [InlineData(1 / 60f, 0.001f)]
    public void Reduce_flashing_allows_at_most_three_changes_in_any_second(float dt, float timeScale)
    {
        var (host, flicker, light, _) = Rig(5);
        var before = Settings(true);
        using var __ = host;
        try
        {
            host.FrameDelta = dt;
            Time.timeScale = timeScale;
            var changes = new List<double>();
            bool? on = null;
            double end = 10;
            // Real time ends the loop, because at a time scale of 0.001 these ten seconds are only
            // 0.01 s of game time.
            while (host.Runtime.Clock.UnscaledTime < end)
            {
                host.Frame();
                Time.timeScale = timeScale;
                if (light.intensity != 1f)
                {
                    bool now = light.intensity > 0f;
                    // The first state counts as a change too, since null differs from both true
                    // and false.
                    if (on != now) changes.Add(host.Runtime.Clock.UnscaledTime);
                    on = now;
                }
            }
            // Still a flicker, a slow one.
            Assert.InRange(changes.Count, 15, 31);
            // Compares each change with the third one before it, so every run of four is checked
            // wherever its second begins. Changes at 0, 0.4, 0.7 and 1.0 s pass, but a last one at
            // 0.9 s would fail.
            for (int i = 3; i < changes.Count; i++)
                Assert.True(changes[i] - changes[i - 3] >= 1.0 - 1e-6, $"four changes within {changes[i] - changes[i - 3]:0.000} s");
            host.AssertNoExceptions();
        }
        finally { DesktopSettings.Current = before; }
    }

    [Fact]
    public void Without_a_light_or_glow_it_warns_once_and_goes_on()
    {
        using var host = new TestHost(3);
        var before = Settings(false);
        try
        {
            host.NewScene();
            var flicker = new GameObject("Lamp").AddComponent<LightFlicker>();
            // Many frames pass, so a warning repeated per frame would push the counts below above
            // one.
            host.Frame(200);
            Assert.Equal(1, Log.Sink.CountOf("LightFlicker on Lamp: no lightElement to flicker"));
            Assert.Equal(1, Log.Sink.CountOf("LightFlicker on Lamp: no lightParticle to colour"));
            host.AssertNoExceptions();
        }
        finally { DesktopSettings.Current = before; }
    }
}
