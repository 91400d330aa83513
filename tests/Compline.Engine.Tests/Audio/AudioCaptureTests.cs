// The mix as a listener hears it, through the capture: sounds start on their frame, sit on
// their side, lose level and brightness behind a wall, answer their group's volume and the
// pause, stop and loop without clicks; and the loudness meter reads a known tone right.
using System.Numerics;
using Compline.Engine;
using Compline.Testing;

namespace Compline.Engine.Tests.Audio;

/// <summary>
/// Plays sounds on a headless host, records the mix with SoundCapture and asserts on what the
/// recording measures: onsets, pan, level, brightness and clicks. A test builds speakers with
/// Source, starts a recording, moves game time on through the host, then calls Stop on the recorder
/// to get the capture it measures. Measuring windows are in seconds from the recording's start, so
/// they must match the waits before them. Two tests differ: the one on groups and pause reads the
/// mixer and source times directly, and the loudness test measures a synthesised tone without
/// playing it.
/// </summary>
public class AudioCaptureTests : IDisposable
{
    readonly TestHost _host = new();

    public AudioCaptureTests()
    {
        _host.NewScene();
        // Default settings give full volumes to start from; the group test changes them, so
        // Dispose puts defaults back too.
        DesktopSettings.Current = new DesktopSettings();
    }

    public void Dispose()
    {
        DesktopSettings.Current = new DesktopSettings();
        _host.Dispose();
    }

    static AudioClip Tone(float hz, float seconds, float amp = 0.5f)
        => AudioClip.FromSamples($"tone{hz}", SoundSynth.Tone(hz, seconds, Waveform.Sine, amp));

    /// <summary>
    /// The object is inactive while the component is set up, so playOnAwake is already off when it
    /// is switched on and nothing sounds before the test plays it.
    /// </summary>
    AudioSource Source(AudioClip clip, Vector3 at = default, float blend = 0f)
    {
        var go = new GameObject("speaker");
        go.transform.position = at;
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.playOnAwake = false;
        s.spatialBlend = blend;
        go.SetActive(true);
        return s;
    }

    static GameObject Ears()
    {
        var cam = new GameObject("ears").AddComponent<Camera>();
        return cam.gameObject;
    }

    [Fact]
    public void The_file_runs_in_step_with_game_time_and_each_sound_starts_on_the_frame_it_was_played()
    {
        var s = Source(SoundLibrary.Generate("hit")!);
        using var rec = SoundCapture.Record(_host);
        var at = new List<double>();
        foreach (var wait in new[] { 0.5, 0.8, 0.37 })
        {
            _host.Seconds(wait);
            // Read before the play with no frame between, so this is the time of the frame that
            // asks for the sound.
            at.Add(_host.Runtime.Clock.UnscaledTime);
            s.PlayOneShot(s.clip);
        }
        _host.Seconds(1);
        double end = _host.Runtime.Clock.UnscaledTime;
        var c = rec.Stop();
        // No frame ran before the recording began, so clock readings serve as positions in the
        // capture, which ends one frame past the last reading.
        Assert.Equal(end + _host.FrameDelta, c.Seconds, 2);
        foreach (var t in at)
        {
            var onset = c.Onset(t);
            Assert.NotNull(onset);
            Assert.InRange(onset!.Value, t - 0.05, t + 0.05);
        }
    }

    [Fact]
    public void A_sound_walking_around_the_listener_moves_from_left_to_right()
    {
        Ears();
        var s = Source(Tone(300, 5f), new Vector3(-3, 0, 0.5f), blend: 1f);
        s.loop = true;
        s.Play();
        using var rec = SoundCapture.Record(_host);
        // Half a circle in front of the listener, left to right, in 3 s.
        double t0 = _host.Runtime.Clock.UnscaledTime;
        // The condition also moves the source. The angle runs from 0 to pi, so x goes from -3
        // through 0 to 3; it then holds for 0.2 s, which keeps the last pan window inside the
        // recording.
        _host.Until(() =>
        {
            double a = Math.PI * Math.Min(1, (_host.Runtime.Clock.UnscaledTime - t0) / 3);
            s.transform.position = new Vector3(-3 * (float)Math.Cos(a), 0, 3 * (float)Math.Sin(a) + 0.5f);
            return _host.Runtime.Clock.UnscaledTime - t0 >= 3.2;
        });
        var c = rec.Stop();
        // Negative pan is left. From 0.1 to 0.6 s x runs from about -2.98 to -2.43, and from 1.3
        // to 1.7 s it stays within about 0.62 of the centre.
        double early = c.Pan(0.1, 0.6), middle = c.Pan(1.3, 1.7), late = c.Pan(2.6, 3.0);
        Assert.True(early < -0.6, $"start pan {early:0.00}");
        Assert.InRange(middle, -0.25, 0.25);
        Assert.True(late > 0.6, $"end pan {late:0.00}");
    }

    [Fact]
    public void A_wall_between_makes_a_sound_quieter_and_duller_and_the_change_glides()
    {
        Ears();
        var noise = AudioClip.FromSamples("noise", SoundSynth.Noise(4f, NoiseColor.White, 3, 0.3f));
        var s = Source(noise, new Vector3(0, 0, 4), blend: 1f);
        s.loop = true;
        s.Play();
        var wall = new GameObject("wall");
        wall.transform.position = new Vector3(0, 0, 2);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 0.2f);
        // The wall starts switched off, so the first second records the clear sound to compare
        // against.
        wall.SetActive(false);
        using var rec = SoundCapture.Record(_host);
        _host.Seconds(1);
        wall.SetActive(true);
        _host.Frame();
        _host.Seconds(1);
        var c = rec.Stop();
        Assert.Equal(1f, s.occludedBy, 2);
        // The first window closes before the wall appears at about 1 s; the second opens half a
        // second after it, when the glide has settled.
        double clearDb = SoundCapture.Db(c.Rms(0.3, 0.9)), wallDb = SoundCapture.Db(c.Rms(1.5, 1.9));
        Assert.InRange(clearDb - wallDb, 8, 30);
        Assert.True(c.Brightness(1.5, 1.9) < 0.3 * c.Brightness(0.3, 0.9), "the wall should take the highs away");
        Assert.Empty(c.Clicks());
    }

    [Fact]
    public void Group_volumes_scale_their_sounds_and_the_pause_holds_the_game_but_not_the_menus()
    {
        var music = Source(Tone(220, 3f));
        music.outputGroup = AudioGroup.Music;
        music.loop = true;
        var fx = Source(Tone(660, 3f));
        fx.loop = true;
        var ui = Source(Tone(1320, 3f));
        ui.outputGroup = AudioGroup.Interface;
        ui.ignoreListenerPause = true;
        ui.loop = true;
        foreach (var s in new[] { music, fx, ui }) s.Play();
        var sys = AudioSystem.Of(_host.Runtime);

        DesktopSettings.Current.MusicVolume = 0.25f;
        DesktopSettings.Current.MasterVolume = 0.5f;
        _host.Frame();
        // The group volume is part of the voice's gain, while the master stays on the mixer: the
        // music reads 0.25, not 0.25 * 0.5 = 0.125.
        Assert.Equal(0.25f, sys.Mixer.GainsOf(music.Voice).Left, 3);
        Assert.Equal(1f, sys.Mixer.GainsOf(fx.Voice).Left, 3);
        Assert.Equal(0.5f, sys.Mixer.MasterVolume, 3);

        AudioListener.pause = true;
        _host.Seconds(0.5);
        // Compared to one decimal, so fx must have stood still below 0.05 s while ui ran on
        // through the same half second.
        Assert.Equal(0.02f, fx.time, 1);
        Assert.True(ui.time > 0.45f);
        AudioListener.pause = false;
        _host.Seconds(0.2);
        Assert.True(fx.time > 0.15f);
    }

    [Fact]
    public void Stopping_a_loud_voice_and_looping_a_seamless_clip_make_no_click()
    {
        var hum = Source(Tone(110, 1f, 0.8f));
        hum.Play();
        var drone = Source(SoundLibrary.Generate("ambient_drone")!);
        drone.loop = true;
        drone.volume = 0.3f;
        using var rec = SoundCapture.Record(_host);
        _host.Seconds(0.43);
        hum.Stop();
        drone.Play();
        // One full length and 1.5 s more, so the drone's loop point falls inside the recording.
        _host.Seconds(drone.clip!.length + 1.5);
        var c = rec.Stop();
        Assert.Empty(c.Clicks());

        // The detector does hear a hard cut.
        var cut = new float[44100];
        // Without the 1 radian offset, 22050 samples would be 55 whole cycles ending near zero.
        // With it the wave breaks off at about 0.8 * sin(1) = 0.67, a step the detector must hear.
        for (int i = 0; i < 22050; i++) cut[i] = 0.8f * MathF.Sin(i * MathF.Tau * 110 / 44100 + 1f);
        Assert.Single(new SoundCapture(cut, cut, 44100).Clicks());
    }

    /// <summary>
    /// A 1 kHz sine on both channels reads as its peak in decibels: 20 * log10(0.3) = -10.46. The
    /// comparison rounds to whole units, so that case accepts what rounds to -10.
    /// </summary>
    [Theory]
    [InlineData(0.1f, -20.0)]
    [InlineData(0.3f, -10.46)]
    public void The_loudness_meter_reads_a_1_kHz_tone_on_both_channels_at_its_level(float amp, double lufs)
    {
        var tone = SoundSynth.Tone(1000f, 3f, Waveform.Sine, amp);
        var c = new SoundCapture(tone, tone, 44100);
        Assert.Equal(lufs, c.Lufs(), 0);
        Assert.Equal(amp, c.Peak(), 2);
    }
}
