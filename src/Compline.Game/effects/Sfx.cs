// Sound cues of the world's events, played where they happen from the synthesised sound
// library (README's sound table lists them all): one-shots placed in the world, flat ones
// (music, stingers, the menus), loops carried by an object, and impacts and steps chosen by
// the surface they land on. Each sound is made once a run, on its first cue; a world
// one-shot's object is used again once its sound is over.
using System.Numerics;

namespace Compline.Game;

public static class Sfx
{
    public const string DoorOpen = "door_creak";
    public const string DoorClose = "door_close";
    public const string Locked = "door_locked";
    public const string Pick = "grab";
    public const string Throw = "whoosh";
    public const string CrateBreak = "wood_break";
    public const string WallBreak = "wall_break";
    public const string WallHit = "impact_stone";
    public const string NunDeath = "scream";
    public const string Gunshot = "gunshot";
    public const string ChainsawStart = "chainsaw_start";
    public const string ChainsawIdle = "chainsaw";
    public const string ChainsawCut = "chainsaw_cut";
    public const string MusicBox = "music_box";

    /// <summary>Surfaces an impact or a step can land on.</summary>
    public enum Surface { Wood, Stone, Soft, Metal }

    /// <summary>Raised for every cue played through here, with its sound's name and where it sounds (flat cues: the origin); captions listen.</summary>
    public static event Action<string, Vector3, bool>? Cued { add => s_cued.Value += value; remove => s_cued.Value -= value; }

    // Each run's own listeners: captions in one run never hear another's cues.
    static readonly PerRun<Action<string, Vector3, bool>?> s_cued = new();

    static readonly Dictionary<string, AudioClip?> s_clips = new();
    // One table a run, emptied whenever a scene goes: kept across loads it held every collider ever seen, and through
    // their transforms every scene (hundreds of megabytes in a long session). A plain table cleared in place allocates
    // nothing in play.
    static readonly PerRun<Dictionary<Collider, Surface>> s_surfaces = new(static () =>
    {
        var table = new Dictionary<Collider, Surface>();
        if (Runtime.CurrentOrNull is { } rt) rt.Scenes.SceneUnloading += _ => table.Clear();
        return table;
    });

    /// <summary>The named library sound, made on first use (null, with a warning, for an unknown name).</summary>
    public static AudioClip? Clip(string name)
    {
        // Shared by every run in the process (the sounds are the same), so made under a lock.
        lock (s_clips)
        {
            if (!s_clips.TryGetValue(name, out var clip))
            {
                // Through the asset registry: made ahead on a worker when the content was registered.
                clip = Assets.Get<AudioClip>(name) ?? SoundLibrary.Generate(name);
                if (clip is null) Log.Warning($"Sfx: no sound named '{name}'");
                s_clips[name] = clip;
            }
            return clip;
        }
    }

    // Finished world one-shots, switched off and waiting to sound again: steps, impacts and her cries would
    // otherwise make an object a cue. Emptied when a scene goes (its objects go with it).
    static readonly PerRun<Stack<OneShot>> s_idle = new(static () =>
    {
        var idle = new Stack<OneShot>();
        if (Runtime.CurrentOrNull is { } rt) rt.Scenes.SceneUnloading += _ => idle.Clear();
        return idle;
    });
    static readonly Dictionary<string, string> s_objectNames = new();

    /// <summary>A one-shot at a point in the world: it fades with distance, pans, and is muffled by walls.</summary>
    public static void Play(string name, Vector3 at, float volume = 1f, float minDistance = 1.5f)
    {
        var clip = Clip(name);
        if (clip is null) return;
        var (src, shot) = Take(name, at);
        src.clip = clip;
        src.spatialBlend = 1f;
        src.volume = volume;
        src.minDistance = minDistance;
        src.maxDistance = MaxDistance;
        Sound(src, shot, clip);
        s_cued.Value?.Invoke(name, at, true);
    }

    /// <summary>A switched-off one-shot object for a cue: a finished one, set back to a new source's settings, or a new one.</summary>
    static (AudioSource, OneShot) Take(string name, Vector3 at)
    {
        var idle = s_idle.Value;
        OneShot? shot = null;
        while (idle.Count > 0 && shot is null) if (idle.Pop() is { IsDestroyed: false } o && !o.gameObject.IsDestroyed) shot = o;
        AudioSource src;
        if (shot is null)
        {
            var go = new GameObject(ObjectName(name));
            go.SetActive(false);
            src = go.AddComponent<AudioSource>();
            shot = go.AddComponent<OneShot>();
        }
        else
        {
            var go = shot.gameObject;
            go.Name = ObjectName(name);
            src = go.GetComponent<AudioSource>()!;
            src.loop = src.mute = src.ignoreListenerPause = false;
            src.pitch = 1f;
            src.panStereo = src.spatialBlend = 0f;
            src.minDistance = 1f;
            src.maxDistance = 500f;
            src.rolloffMode = AudioRolloffMode.Logarithmic;
            src.outputGroup = AudioGroup.Effects;
            src.occlusion = true;
        }
        shot.transform.position = at;
        return (src, shot);
    }

    static void Sound(AudioSource src, OneShot shot, AudioClip clip)
    {
        src.playOnAwake = true;
        shot.Left = clip.length + 0.1f;
        shot.gameObject.SetActive(true);
    }

    static string ObjectName(string sound)
    {
        lock (s_objectNames)
        {
            if (!s_objectNames.TryGetValue(sound, out var n)) s_objectNames[sound] = n = $"Sfx {sound}";
            return n;
        }
    }

    /// <summary>Switches a world one-shot off once its sound is over (the time its object used to be destroyed) and offers it again.</summary>
    internal sealed class OneShot : Component
    {
        public float Left;

        protected override void Update()
        {
            Left -= Time.deltaTime;
            if (Left > 0f) return;
            gameObject.SetActive(false);
            s_idle.Value.Push(this);
        }
    }

    /// <summary>A one-shot heard the same everywhere (music cues, the player's own body, the menus). The source is the cue's until
    /// its sound is over; its object then sounds later cues (unless it survives loads).</summary>
    public static AudioSource? PlayFlat(string name, float volume = 1f, AudioGroup group = AudioGroup.Effects, bool ignorePause = false, float pan = 0f, bool survivesLoads = false)
    {
        var clip = Clip(name);
        if (clip is null) return null;
        AudioSource src;
        if (survivesLoads)
        {
            src = NewSource(ObjectName(name), clip, volume, group);
            EngineObject.DontDestroyOnLoad(src.gameObject);
            Configure();
            src.gameObject.SetActive(true);
            EngineObject.Destroy(src.gameObject, clip.length + 0.1f);
        }
        else
        {
            (src, var shot) = Take(name, Vector3.Zero);
            Configure();
            Sound(src, shot, clip);
        }
        s_cued.Value?.Invoke(name, Vector3.Zero, false);
        return src;

        void Configure()
        {
            src.clip = clip;
            src.volume = volume;
            src.outputGroup = group;
            src.ignoreListenerPause = ignorePause;
            src.panStereo = pan;
            src.playOnAwake = true;
        }
    }

    /// <summary>A looping source on a child of <paramref name="on"/>, not yet playing.</summary>
    public static AudioSource? Loop(GameObject on, string name, float volume, bool spatial, AudioGroup group = AudioGroup.Effects)
    {
        var clip = Clip(name);
        if (clip is null) return null;
        var src = NewSource($"Loop {name}", clip, volume, group);
        src.transform.SetParent(on.transform, false);
        src.loop = true;
        src.playOnAwake = false;
        src.spatialBlend = spatial ? 1f : 0f;
        src.minDistance = 1.5f;
        src.maxDistance = MaxDistance;
        src.gameObject.SetActive(true);
        return src;
    }

    // Spatial sounds fade out by this distance.
    const float MaxDistance = 40f;

    // A source on an object of its own, left off so the caller sets it up before it wakes.
    static AudioSource NewSource(string objectName, AudioClip clip, float volume, AudioGroup group)
    {
        var go = new GameObject(objectName);
        go.SetActive(false);
        var src = go.AddComponent<AudioSource>();
        src.clip = clip;
        src.volume = volume;
        src.outputGroup = group;
        return src;
    }

    /// <summary>What a collider is made of, read from its renderer's material (its own, else its children's).</summary>
    public static Surface SurfaceOf(Collider? c)
    {
        if (c == null) return Surface.Wood;
        var surfaces = s_surfaces.Value;
        if (surfaces.TryGetValue(c, out var known)) return known;
        var r = c.GetComponent<MeshRenderer>() ?? c.GetComponentInChildren<MeshRenderer>();
        var name = r?.sharedMaterial?.name ?? c.gameObject.Name;
        var s = Classify(name);
        surfaces[c] = s;
        return s;
    }

    static Surface Classify(string material)
    {
        var m = material.ToLowerInvariant();
        if (m.Contains("metal") || m.Contains("iron")) return Surface.Metal;
        if (m.Contains("grass") || m.Contains("noise") || m.Contains("soil") || m.Contains("cloth") || m.Contains("rug")) return Surface.Soft;
        if (m.Contains("stone") || m.Contains("tiles") || m.Contains("plaster") || m.Contains("brick")) return Surface.Stone;
        return Surface.Wood;
    }

    public static string ImpactSound(Surface s) => s switch
    {
        Surface.Stone => "impact_stone",
        Surface.Soft => "impact_soft",
        Surface.Metal => "impact_metal",
        _ => "impact_wood",
    };

    public static string StepSound(Surface s) => s switch
    {
        Surface.Stone or Surface.Metal => "step_stone",
        Surface.Soft => "step_grass",
        _ => "footstep",
    };

    /// <summary>Something landing on a surface at a speed (m/s): louder the harder it lands; nothing below a nudge.</summary>
    public static void Impact(Collider? surface, Vector3 at, float speed)
    {
        if (speed < 1f) return;
        Play(ImpactSound(SurfaceOf(surface)), at, Math.Clamp(0.25f + speed * 0.12f, 0.25f, 1f));
    }
}
