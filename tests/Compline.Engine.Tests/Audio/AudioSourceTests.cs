// Audio sources on the headless host: timing, restarts, one-shots, switching off, and how
// distance and side shape a spatial sound.
using System.Numerics;
using Compline.Engine;
using Compline.Testing;

namespace Compline.Engine.Tests.Audio;

/// <summary>
/// Checks the state of audio sources rather than recorded sound: isPlaying and time on the source,
/// the one-shot count, playing list and gains on AudioSystem. Each test gets a fresh host and
/// scene, builds speakers with Source and moves unscaled time on with the host's Seconds. The gain
/// tests call Step(0) first, which lets the system take in the scene without time passing.
/// </summary>
public class AudioSourceTests : IDisposable
{
    readonly TestHost _host = new();
    /// <summary>
    /// Half a second of silence: timing is what counts here, and the waits in the tests are chosen
    /// around this length.
    /// </summary>
    readonly AudioClip _clip = AudioClip.FromSamples("beep", new float[44100 / 2]);

    public AudioSourceTests() => _host.NewScene();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// playOnAwake must be set before the object is switched on, because enabling is the moment it
    /// takes effect.
    /// </summary>
    AudioSource Source(Vector3 at = default, bool play = false)
    {
        var go = new GameObject("speaker");
        go.transform.position = at;
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.clip = _clip;
        s.playOnAwake = play;
        go.SetActive(true);
        return s;
    }

    [Fact]
    public void A_clip_plays_for_its_length_in_unscaled_time_and_play_again_restarts_it()
    {
        var s = Source();
        s.Play();
        Assert.True(s.isPlaying);
        // At this scale 0.3 s is 0.0003 s of game time, so a source that reads 0.3 must follow
        // unscaled time.
        Time.timeScale = 0.001f;
        _host.Seconds(0.3);
        Assert.True(s.isPlaying);
        Assert.Equal(0.3f, s.time, 1);
        s.Play();
        Assert.Equal(0f, s.time);
        // 0.75 s after the first Play the half-second clip would be over, so still playing proves
        // the restart. The next 0.1 s takes the second run to 0.55 s, past its end.
        _host.Seconds(0.45);
        Assert.True(s.isPlaying);
        _host.Seconds(0.1);
        Assert.False(s.isPlaying);
        Time.timeScale = 1f;
    }

    [Fact]
    public void Looping_pitch_pause_and_delay_change_the_timing()
    {
        var loop = Source();
        loop.loop = true;
        loop.Play();
        var fast = Source();
        fast.pitch = 2f;
        fast.Play();
        var late = Source();
        late.PlayDelayed(0.4f);
        // At double pitch the clip lasts 0.25 s and is over by now, while the delayed source still
        // has 0.1 s to wait.
        _host.Seconds(0.3);
        Assert.False(fast.isPlaying);
        Assert.Equal(0f, late.time);
        _host.Seconds(0.2);
        Assert.True(late.isPlaying);
        Assert.Equal(0.1f, late.time, 1);
        loop.Pause();
        // The paused second must not count: the loop resumes at the position it had when paused.
        _host.Seconds(1);
        Assert.False(loop.isPlaying);
        loop.UnPause();
        Assert.True(loop.isPlaying);
        // Half a second of a half-second loop, then paused: back at its start.
        Assert.InRange(loop.time, 0f, 0.05f);
        _host.Seconds(0.2);
        Assert.Equal(0.2f, loop.time, 1);
    }

    [Fact]
    public void Play_on_awake_starts_when_enabled_and_switching_off_stops_the_clip_and_its_one_shots()
    {
        var s = Source(play: true);
        Assert.True(s.isPlaying);
        s.PlayOneShot(SoundLibrary.Generate("click"));
        var sys = AudioSystem.Of(_host.Runtime);
        Assert.Equal(1, sys.OneShotCount);
        s.gameObject.SetActive(false);
        Assert.False(s.isPlaying);
        Assert.Equal(0, sys.OneShotCount);
        Assert.Empty(sys.Playing);
        // Switching on again starts the clip anew through playOnAwake, without a call to Play.
        s.gameObject.SetActive(true);
        Assert.True(s.isPlaying);
        s.Stop();
        Assert.False(s.isPlaying);
        var gone = Source();
        gone.Play();
        EngineObject.Destroy(gone.gameObject);
        // The destroyed source is looked for after a frame has run, so its removal has had time to
        // take effect.
        _host.Frame();
        Assert.DoesNotContain(gone, sys.Playing);
    }

    [Fact]
    public void One_shots_overlap_and_end_on_their_own()
    {
        var s = Source();
        var hit = SoundLibrary.Generate("hit")!;
        s.PlayOneShot(hit);
        s.PlayOneShot(hit, 0.5f);
        var sys = AudioSystem.Of(_host.Runtime);
        Assert.Equal(2, sys.OneShotCount);
        // One-shots are counted by the system and do not make the source itself playing.
        Assert.False(s.isPlaying);
        _host.Seconds(hit.length + 0.05);
        Assert.Equal(0, sys.OneShotCount);
    }

    /// <summary>
    /// Gain falls as 1 / distance: 0.25 at 4 units, and a sound fully to one side leaves the other
    /// ear silent. Blend mixes both effects with the flat sound. At blend 0.5 and 4 units to the
    /// right, the level is (1 + 0.25) / 2 = 0.625; the left ear keeps half of that, 0.3125.
    /// </summary>
    public static IEnumerable<object[]> Placements() => new[]
    {
        // where the source is (the ear at the origin looking +Z), blend, expected left and right gain
        new object[] { new Vector3(0, 0, 1), 1f, 1f, 1f },
        new object[] { new Vector3(0, 0, 10), 1f, 0.1f, 0.1f },
        new object[] { new Vector3(4, 0, 0), 1f, 0f, 0.25f },
        new object[] { new Vector3(-2, 0, 0), 1f, 0.5f, 0f },
        new object[] { new Vector3(0, 0, 10), 0f, 1f, 1f },
        new object[] { new Vector3(4, 0, 0), 0.5f, 0.3125f, 0.625f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Spatial_sounds_fade_with_distance_and_pan_toward_their_side(Vector3 at, float blend, float left, float right)
    {
        new GameObject("ears").AddComponent<Camera>();
        var s = Source(at);
        s.spatialBlend = blend;
        var sys = AudioSystem.Of(_host.Runtime);
        sys.Step(0f);
        sys.Gains(s, 1f, out float l, out float r);
        Assert.Equal(left, l, 3);
        Assert.Equal(right, r, 3);
    }

    [Fact]
    public void An_audio_listener_is_the_ear_over_the_camera_and_master_volume_and_pause_apply()
    {
        new GameObject("cam").AddComponent<Camera>();
        var ear = new GameObject("ear");
        ear.transform.position = new Vector3(0, 0, 9);
        ear.AddComponent<AudioListener>();
        var s = Source(new Vector3(0, 0, 10));
        s.spatialBlend = 1f;
        s.rolloffMode = AudioRolloffMode.Linear;
        s.maxDistance = 11;
        var sys = AudioSystem.Of(_host.Runtime);
        sys.Step(0f);
        sys.Gains(s, 1f, out float l, out _);
        // The source is 1 unit from the listener but 10 from the camera, where a linear fade to 11
        // would be far below full gain.
        Assert.Equal(1f, l, 3);
        AudioListener.volume = 0.3f;
        // The volume reaches the mixer without a frame in between.
        Assert.Equal(0.3f, sys.Mixer.MasterVolume);
        s.Play();
        AudioListener.pause = true;
        _host.Seconds(1);
        Assert.Equal(0f, s.time);
        AudioListener.pause = false;
    }
}
