// Sound data: interleaved float samples (-1..1) at a sample rate, one or two channels.
// Clips come from content files (WAV decoded here; OGG decoded by the backend, its length
// known from the header so headless runs time it right) or are synthesised in code.
namespace Compline.Engine;

public sealed class AudioClip : ISharedAsset
{
    float[] _data;

    public string name { get; }
    public int frequency { get; private set; }
    public int channels { get; private set; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int samples { get; private set; }

    public float length => frequency > 0 ? samples / (float)frequency : 0f;

    /// <summary>Compressed file data still to be decoded by the backend (OGG), with its extension.</summary>
    public byte[]? EncodedData { get; private set; }
    public string? EncodedFormat { get; private set; }

    public bool IsDecoded => EncodedData is null;

    public int Version { get; private set; }

    public AudioClip(string name, int lengthSamples, int channels, int frequency)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "a clip has 1 or 2 channels");
        if (frequency < 1000 || frequency > 192000) throw new ArgumentOutOfRangeException(nameof(frequency), "sample rate must be 1000..192000 Hz");
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        samples = Math.Max(0, lengthSamples);
        _data = new float[samples * channels];
    }

    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency) => new(name, lengthSamples, channels, frequency);

    /// <summary>A mono clip over the given samples (kept, not copied).</summary>
    public static AudioClip FromSamples(string name, float[] mono, int frequency = SoundSynth.SampleRate)
    {
        var c = new AudioClip(name, 0, 1, frequency) { _data = mono, samples = mono.Length };
        return c;
    }

    /// <summary>A clip whose samples the backend decodes from file data; its length is known already.</summary>
    public static AudioClip Encoded(string name, byte[] data, string format, int lengthSamples, int channels, int frequency)
    {
        var c = new AudioClip(name, 0, channels, frequency) { samples = lengthSamples, EncodedData = data, EncodedFormat = format };
        return c;
    }

    /// <summary>Interleaved samples (empty until an encoded clip is decoded).</summary>
    public ReadOnlySpan<float> Data => _data;

    public bool SetData(float[] data, int offsetSamples)
    {
        if (data is null || offsetSamples < 0) return false;
        int start = offsetSamples * channels;
        int n = Math.Min(data.Length, _data.Length - start);
        if (n <= 0) return false;
        Array.Copy(data, 0, _data, start, n);
        Version++;
        return true;
    }

    public bool GetData(float[] data, int offsetSamples)
    {
        if (data is null || offsetSamples < 0) return false;
        int start = offsetSamples * channels;
        int n = Math.Min(data.Length, _data.Length - start);
        if (n <= 0) return false;
        Array.Copy(_data, start, data, 0, n);
        return true;
    }

    /// <summary>Replaces the samples with decoded ones (the backend, for encoded clips).</summary>
    public void SetDecoded(float[] interleaved, int channelCount, int sampleRate)
    {
        if (channelCount is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channelCount));
        _data = interleaved;
        channels = channelCount;
        frequency = sampleRate;
        samples = interleaved.Length / channelCount;
        EncodedData = null;
        EncodedFormat = null;
        Version++;
    }

    public override string ToString() => $"{name} ({length:0.00} s, {channels} ch, {frequency} Hz)";
}
