// WAV files to and from clips: PCM 8, 16, 24 and 32 bit and 32-bit float, mono or stereo
// (more channels are folded to stereo). Errors name the file and what is wrong.
using System.Buffers.Binary;
using System.Text;

namespace Compline.Engine;

/// <summary>
/// Decode first walks the chunks to find the format fields and where the samples lie, then checks
/// them all, and only then converts to interleaved floats. Encode writes a fixed 44-byte header
/// followed by the clip's samples.
/// </summary>
public static class WavCodec
{
    public static AudioClip Decode(byte[] d, string name)
    {
        if (d.Length < 12 || Encoding.ASCII.GetString(d, 0, 4) != "RIFF" || Encoding.ASCII.GetString(d, 8, 4) != "WAVE")
            throw new FormatException($"{name}: not a WAV file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        int dataAt = -1, dataLen = 0;
        // The position is a long because a declared size near the int limit would overflow when
        // added. Here it simply passes the end and stops the loop, and inside the loop it still
        // fits an int.
        for (long at = 12; at + 8 <= d.Length;)
        {
            var id = Encoding.ASCII.GetString(d, (int)at, 4);
            int len = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan((int)at + 4));
            if (len < 0) throw new FormatException($"{name}: chunk '{id}' has a negative size");
            int body = (int)at + 8;
            if (id == "fmt ")
            {
                if (len < 16 || body + 16 > d.Length) throw new FormatException($"{name}: the format chunk is too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 14));
                // WAVE_FORMAT_EXTENSIBLE keeps the real format in its sub-format GUID.
                if (format == 0xFFFE && len >= 26 && body + 26 <= d.Length) format = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 24));
            }
            else if (id == "data")
            {
                dataAt = body;
                // A size larger than what is left is cut to the bytes present, so a truncated file
                // still yields its opening part.
                dataLen = Math.Min(len, d.Length - body);
                // The walk ends here, so a format chunk must come before the data; one placed
                // after it is reported as missing.
                break;
            }
            // Chunks start on even offsets, so an odd size is followed by a pad byte: a 5-byte
            // body moves on by 8 + 5 + 1 = 14.
            at = (long)body + len + (len & 1);
        }
        // Also catches a format chunk declaring zero channels, which would divide by zero in the
        // frame count below.
        if (channels == 0) throw new FormatException($"{name}: no format chunk");
        if (dataAt < 0) throw new FormatException($"{name}: no data chunk");
        if (rate < 1000 || rate > 192000) throw new FormatException($"{name}: sample rate {rate} Hz is not supported");
        if (!(format == 1 && bits is 8 or 16 or 24 or 32) && !(format == 3 && bits == 32))
            throw new FormatException($"{name}: format {format} with {bits}-bit samples is not supported (PCM 8/16/24/32 or float 32)");
        if (channels > 32) throw new FormatException($"{name}: {channels} channels are not supported (at most 32)");
        // Only whole frames count: 1003 bytes of 16-bit stereo at 4 bytes a frame give 250, and
        // the last 3 bytes are ignored.
        int bytes = bits / 8, frames = dataLen / (bytes * channels);
        int outCh = Math.Min(channels, 2);
        var outData = new float[frames * outCh];
        for (int f = 0; f < frames; f++)
            for (int c = 0; c < channels; c++)
            {
                int o = dataAt + (f * channels + c) * bytes;
                // 8-bit samples are unsigned around 128, the wider ones signed. The sbyte cast on
                // the top 24-bit byte extends its sign. Each divisor is half the integer range, so
                // the lowest value maps to exactly -1.
                float v = format == 3 ? BinaryPrimitives.ReadSingleLittleEndian(d.AsSpan(o)) : bits switch
                {
                    8 => (d[o] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(d.AsSpan(o)) / 32768f,
                    24 => ((d[o] | d[o + 1] << 8 | (sbyte)d[o + 2] << 16)) / 8388608f,
                    _ => BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(o)) / 2147483648f,
                };
                // Beyond stereo, even channels fold into the left and odd ones into the right, at half level.
                // A float sample that is not a number would poison every mix it reaches.
                if (!float.IsFinite(v)) v = 0f;
                int oc = outCh == 1 ? 0 : c % 2;
                // Adds rather than assigns, since several channels can share one output: with six,
                // the left is c0 + 0.5 * c2 + 0.5 * c4, which may exceed 1.
                outData[f * outCh + oc] += channels > 2 && c >= 2 ? v * 0.5f : v;
            }
        var clip = new AudioClip(name, frames, outCh, rate);
        clip.SetData(outData, 0);
        return clip;
    }

    /// <summary>A clip as 16-bit PCM WAV.</summary>
    public static byte[] Encode(AudioClip clip)
    {
        var data = clip.Data;
        int len = data.Length * 2;
        var b = new byte[44 + len];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(b, 0);
        // The RIFF size leaves out its own 8-byte start, hence 44 - 8 = 36 plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + len);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(b, 8);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)clip.channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), clip.frequency);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), clip.frequency * clip.channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(clip.channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        Encoding.ASCII.GetBytes("data").CopyTo(b, 36);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), len);
        // Clamping comes before the cast to short, which would otherwise wrap: 1.5 scales to about
        // 49150 and is stored as 32767, not as a negative value.
        for (int i = 0; i < data.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), (short)Math.Clamp((int)MathF.Round(data[i] * 32767f), -32768, 32767));
        return b;
    }
}
