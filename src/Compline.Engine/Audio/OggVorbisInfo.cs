// Reads what an Ogg Vorbis file says about itself without decoding it: channels and sample
// rate from the identification header, and the length from the last page's granule
// position. Decoding is the backend's (raylib decodes Vorbis); headless runs still know how
// long a clip lasts.
using System.Buffers.Binary;

namespace Compline.Engine;

public static class OggVorbisInfo
{
    public static (int Channels, int SampleRate, long Frames) Read(byte[] d, string name)
    {
        if (d.Length < 58 || d[0] != 'O' || d[1] != 'g' || d[2] != 'g' || d[3] != 'S') throw new FormatException($"{name}: not an Ogg file");
        // The first page holds the identification packet: 0x01 "vorbis", version, channels, rate.
        int segs = d[26];
        int packet = 27 + segs;
        if (packet + 16 > d.Length || d[packet] != 1 || System.Text.Encoding.ASCII.GetString(d, packet + 1, 6) != "vorbis")
            throw new FormatException($"{name}: not an Ogg Vorbis file (only Vorbis is supported)");
        int channels = d[packet + 11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(packet + 12));
        if (channels < 1 || rate < 1000 || rate > 192000) throw new FormatException($"{name}: bad header ({channels} channels, {rate} Hz)");
        long granule = -1;
        for (int at = d.Length - 27; at >= 0; at--)
        {
            if (d[at] != 'O' || d[at + 1] != 'g' || d[at + 2] != 'g' || d[at + 3] != 'S') continue;
            granule = BinaryPrimitives.ReadInt64LittleEndian(d.AsSpan(at + 6));
            if (granule >= 0) break;
        }
        if (granule < 0) throw new FormatException($"{name}: no page gives the length");
        return (channels, rate, granule);
    }
}
