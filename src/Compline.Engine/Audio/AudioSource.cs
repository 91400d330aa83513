// Plays a clip from an object: play, stop, pause, loop, volume, pitch, one-shots, and for
// spatial sounds (spatialBlend above 0) fading with distance to the listener and panning to
// its side. Play while playing restarts the clip. Playback keeps engine time (unscaled, at
// the pitch), so isPlaying and time are right headless, where nothing is heard. Switching
// the source or its object off stops it; a source with playOnAwake starts when enabled.
// Spatial sources heard through walls (a ray from the listener) are quieter and duller.
using System.Numerics;

namespace Compline.Engine;

public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool playOnAwake = true;
    public bool loop;
    public bool mute;
    public float volume = 1f;
    public float pitch = 1f;
    /// <summary>-1 left .. 1 right, for the flat part of the sound.</summary>
    public float panStereo;
    /// <summary>0 is flat (same everywhere), 1 is fully placed in the world.</summary>
    public float spatialBlend;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    /// <summary>The volume group (effects, music, interface) whose setting scales this sound.</summary>
    public AudioGroup outputGroup = AudioGroup.Effects;
    /// <summary>Keeps playing while the game's sound is paused (the menus' own sounds).</summary>
    public bool ignoreListenerPause;
    /// <summary>Walls between a spatial sound and the listener muffle and lower it unless this is off.</summary>
    public bool occlusion = true;

    // Playback state, run by AudioSystem.
    internal AudioClip? PlayingClip;
    internal int Voice;
    internal double Elapsed;
    internal float DelayLeft;
    internal bool Playing, PausedByUser;
    internal int SystemIndex = -1;
    // Walls between this source and the listener, eased (0 = clear), and when to look again.
    internal float Occluded, OccludedTarget;
    internal double NextOcclusionCheck = double.NegativeInfinity;

    /// <summary>How many walls the listener hears this source through now (eased, 0 = clear line).</summary>
    public float occludedBy => Occluded;

    public bool isPlaying => Playing && !PausedByUser;

    /// <summary>Seconds into the clip.</summary>
    public float time
    {
        get => PlayingClip is { } c && c.length > 0 ? (float)(Elapsed % c.length) : 0f;
        set
        {
            if (!Playing || PlayingClip is null) return;
            Elapsed = Math.Clamp(value, 0f, PlayingClip.length);
            AudioSystem.Of(Runtime.Current).Restart(this);
        }
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected internal override void OnDisable() => AudioSystem.Of(Runtime.Current).StopSource(this);

    public void Play() => Begin(0f);

    /// <summary>Plays after a delay in seconds (unscaled).</summary>
    public void PlayDelayed(float delay) => Begin(MathF.Max(0f, delay));

    void Begin(float delay)
    {
        if (clip is null) return;
        var sys = AudioSystem.Of(Runtime.Current);
        sys.StopSource(this);
        if (!isActiveAndEnabled) return;
        PlayingClip = clip;
        Elapsed = 0;
        DelayLeft = delay;
        Playing = true;
        PausedByUser = false;
        sys.Start(this);
    }

    public void Stop() => AudioSystem.Of(Runtime.Current).StopSource(this);

    public void Pause() { if (Playing) { PausedByUser = true; AudioSystem.Of(Runtime.Current).Mixer.SetPaused(Voice, true); } }

    public void UnPause() { if (Playing) { PausedByUser = false; AudioSystem.Of(Runtime.Current).Mixer.SetPaused(Voice, false); } }

    /// <summary>Plays a clip once over whatever this source plays, at volume x volumeScale; Stop and switching off end it too.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !isActiveAndEnabled) return;
        AudioSystem.Of(Runtime.Current).PlayOneShot(this, oneShot, volumeScale);
    }

    /// <summary>Plays a clip at a point in the world from a temporary object that removes itself when done.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null) return;
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var src = go.AddComponent<AudioSource>();
        src.clip = clip;
        src.spatialBlend = 1f;
        src.volume = volume;
        src.Play();
        EngineObject.Destroy(go, clip.length + 0.1f);
    }
}
