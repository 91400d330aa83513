// Sound out through raylib: one stereo float stream that the engine's mixer fills each frame
// as the device consumes it, and Vorbis decoding for clips from OGG files. Without a sound
// device it says so in one log line and stays silent (the sound libraries' own complaints
// while looking for a device are kept off the console); the game runs the same.
using System.Runtime.InteropServices;
using Compline.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Compline.Raylib;

internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    // 2048 frames (46 ms) a buffer: enough to ride out a slow frame on a software renderer.
    const int BufferFrames = 2048;

    AudioStream _stream;
    readonly float[] _buffer = new float[BufferFrames * 2];
    AudioMixer? _attached;

    public bool IsReady { get; }

    public RaylibAudioOutput(int sampleRate)
    {
        QuietInit();
        if (!IsAudioDeviceReady())
        {
            Log.Warning("Audio: no sound device; the game runs silent");
            return;
        }
        SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = LoadAudioStream((uint)sampleRate, 32, 2);
        PlayAudioStream(_stream);
        IsReady = true;
    }

    // ALSA writes its search for a card straight to stderr, a screenful on a machine without
    // one: hold stderr on /dev/null while the device opens, and raylib's own trace with it.
    static void QuietInit()
    {
        int saved = -1;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                int nul = open("/dev/null", 1);
                if (nul >= 0)
                {
                    saved = dup(2);
                    if (saved >= 0) dup2(nul, 2);
                    close(nul);
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { saved = -1; }
        }
        SetTraceLogLevel(TraceLogLevel.None);
        try { InitAudioDevice(); }
        finally
        {
            SetTraceLogLevel(TraceLogLevel.Warning);
            if (saved >= 0) { dup2(saved, 2); close(saved); }
        }
    }

    [DllImport("libc", SetLastError = true)] static extern int open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);
    [DllImport("libc")] static extern int dup(int fd);
    [DllImport("libc")] static extern int dup2(int fd, int fd2);
    [DllImport("libc")] static extern int close(int fd);

    /// <summary>Feeds the device what it has used up since the last frame.</summary>
    public void Pump(AudioMixer mixer)
    {
        if (!IsReady) return;
        if (!ReferenceEquals(_attached, mixer)) { _attached = mixer; mixer.Decoder = Decode; }
        for (int guard = 0; guard < 4 && IsAudioStreamProcessed(_stream); guard++)
        {
            mixer.Mix(_buffer);
            fixed (float* p = _buffer) UpdateAudioStream(_stream, p, BufferFrames);
        }
    }

    static void Decode(AudioClip clip)
    {
        if (clip.EncodedData is not { } data || clip.EncodedFormat is not { } fmt) return;
        var wave = LoadWaveFromMemory(fmt, data);
        if (!IsWaveValid(wave))
        {
            Log.Error($"Sound '{clip.name}': the {fmt} data could not be decoded");
            clip.SetDecoded(Array.Empty<float>(), 1, clip.frequency);
            return;
        }
        float* s = LoadWaveSamples(wave);
        // raylib 5 keeps the frame count (samples per channel) in the field bound as SampleCount.
        int ch = (int)wave.Channels, frames = (int)wave.SampleCount;
        int outCh = Math.Min(ch, 2);
        var outData = new float[frames * outCh];
        for (int f = 0; f < frames; f++)
            for (int c = 0; c < ch; c++)
                outData[f * outCh + c % outCh] += s[f * ch + c] * (ch > 2 && c >= 2 ? 0.5f : 1f);
        UnloadWaveSamples(s);
        int rate = (int)wave.SampleRate;
        UnloadWave(wave);
        clip.SetDecoded(outData, outCh, rate);
    }

    public void Dispose()
    {
        if (IsReady) { UnloadAudioStream(_stream); CloseAudioDevice(); }
        else if (IsAudioDeviceReady()) CloseAudioDevice();
    }
}
