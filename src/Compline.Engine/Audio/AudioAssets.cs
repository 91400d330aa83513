// Registers audio clips with Assets, so scene files can name them: a synthesised sound from
// SoundLibrary ("door_creak", "music_box", ...), else a content file sounds/NAME.wav or
// sounds/NAME.ogg. A file that cannot be read is logged with its path and problem, and the
// name resolves to nothing (the scene loader then reports the reference).
namespace Compline.Engine;

public static class AudioAssets
{
    public static void Register(string? contentRoot)
        => Assets.AddResolver(name => SoundLibrary.Generate(name) ?? Load(contentRoot, name));

    static AudioClip? Load(string? root, string name)
    {
        if (root is null || name.Length == 0 || name.Contains("..") || Path.IsPathRooted(name)) return null;
        var baseName = Path.GetExtension(name) is ".wav" or ".ogg" ? Path.ChangeExtension(name, null) : name;
        var wav = Path.Combine(root, "sounds", baseName + ".wav");
        var ogg = Path.Combine(root, "sounds", baseName + ".ogg");
        try
        {
            if (File.Exists(wav)) return WavCodec.Decode(FileKinds.ReadAllBytes(wav), name);
            if (File.Exists(ogg))
            {
                var bytes = FileKinds.ReadAllBytes(ogg);
                var (ch, rate, frames) = OggVorbisInfo.Read(bytes, ogg);
                return AudioClip.Encoded(name, bytes, ".ogg", (int)Math.Min(frames, int.MaxValue), Math.Min(ch, 2), rate);
            }
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Sound {(File.Exists(wav) ? wav : ogg)}: {e.Message}");
        }
        return null;
    }
}
