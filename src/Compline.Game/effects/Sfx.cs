// Sound cues of the world's events (a door opening, an item picked, dropped or thrown, a crate
// breaking, the nun's death), played where they happen from the synthesised sound library.
// Each sound is made once a run, on its first cue.
using System.Numerics;

namespace Compline.Game;

public static class Sfx
{
    public const string DoorOpen = "door_creak";
    public const string Locked = "click";
    public const string Pick = "pickup";
    public const string Drop = "whoosh";
    public const string Break = "hit";
    public const string NunDeath = "scream";

    static readonly Dictionary<string, AudioClip?> s_clips = new();

    public static void Play(string name, Vector3 at, float volume = 1f)
    {
        if (!s_clips.TryGetValue(name, out var clip))
        {
            clip = SoundLibrary.Generate(name);
            if (clip is null) Log.Warning($"Sfx: no sound named '{name}'");
            s_clips[name] = clip;
        }
        AudioSource.PlayClipAtPoint(clip, at, volume);
    }
}
