// Writes the mixer's output to a WAV file as it is made: interleaved stereo 32-bit float at
// the mixer's rate, the same samples the sound device is sent. The header's sizes are
// patched on every flush and at the end, so a run that is killed leaves a readable file.
using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Compline.Engine;

public sealed class AudioCapture : IDisposable
{
    // RIFF, an 18-byte float format chunk, a fact chunk (frames), then the data chunk.
    const int HeaderBytes = 58;
    // Patch the header about once a second of sound, so a killed run loses little.
    const long FlushEveryFrames = 44100;

    readonly FileStream _file;
    long _sinceFlush;
    bool _disposed;

    public string Path { get; }
    public int SampleRate { get; }

    /// <summary>Stereo frames written so far.</summary>
    public long Frames { get; private set; }

    public double Seconds => Frames / (double)SampleRate;

    AudioCapture(string path, FileStream file, int rate)
    {
        Path = path;
        _file = file;
        SampleRate = rate;
    }

    /// <summary>Creates (or replaces) the file; IOException or UnauthorizedAccessException when it cannot be written.</summary>
    public static AudioCapture Create(string path, int sampleRate)
    {
        var full = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var fs = new FileStream(full, FileMode.Create, FileAccess.ReadWrite, FileShare.Read);
        var c = new AudioCapture(full, fs, sampleRate);
        c.WriteHeader();
        return c;
    }

    /// <summary>Appends interleaved stereo samples.</summary>
    public void Write(ReadOnlySpan<float> stereo)
    {
        if (_disposed || stereo.Length == 0) return;
        _file.Write(MemoryMarshal.AsBytes(stereo));
        long frames = stereo.Length / 2;
        Frames += frames;
        _sinceFlush += frames;
        if (_sinceFlush >= FlushEveryFrames) { _sinceFlush = 0; WriteHeader(); }
    }

    void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        long dataBytes = Frames * 8;
        uint data = (uint)Math.Min(dataBytes, uint.MaxValue - HeaderBytes);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], data + HeaderBytes - 8);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 18);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 3); // IEEE float
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 2);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)SampleRate * 8);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 8);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 32);
        BinaryPrimitives.WriteUInt16LittleEndian(h[36..], 0);
        "fact"u8.CopyTo(h[38..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[42..], 4);
        BinaryPrimitives.WriteUInt32LittleEndian(h[46..], data / 8);
        "data"u8.CopyTo(h[50..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[54..], data);
        long at = _file.Position;
        _file.Position = 0;
        _file.Write(h);
        _file.Position = at == 0 ? HeaderBytes : at;
        _file.Flush();
    }

    public void Dispose()
    {
        if (_disposed) return;
        WriteHeader();
        _disposed = true;
        _file.Dispose();
    }
}
