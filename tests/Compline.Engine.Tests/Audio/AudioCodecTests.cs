// Reading sound files: WAV in its common sample formats, and the length of Ogg Vorbis files.
using System.Buffers.Binary;
using System.Text;
using Compline.Engine;

namespace Compline.Engine.Tests.Audio;

/// <summary>
/// Feeds byte arrays built in memory to the WAV and Ogg readers and checks the decoded values or
/// the FormatException text. Wav and OggPage write just the header fields the tests need, so a test
/// can vary one field and keep the rest well formed. The file name passed to a decoder matters,
/// because the expected WAV messages start with it.
/// </summary>
public class AudioCodecTests
{
    /// <summary>
    /// Writes the 44-byte header of a plain WAV: RIFF size 36 plus the data, a 16-byte format
    /// chunk, then the data chunk. The byte rate at 28 and the block size at 32 stay zero.
    /// </summary>
    static byte[] Wav(int format, int channels, int bits, int rate, byte[] data)
    {
        var b = new byte[44 + data.Length];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(b, 0);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + data.Length);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(b, 8);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), (short)format);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), (short)bits);
        Encoding.ASCII.GetBytes("data").CopyTo(b, 36);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), data.Length);
        data.CopyTo(b, 44);
        return b;
    }

    /// <summary>
    /// Eight-bit samples are unsigned around 128, so 192 gives (192 - 128) / 128 = 0.5. Wider
    /// integers are signed and little-endian: 0xC000 is -16384, and -16384 / 32768 = -0.5. Format 3
    /// holds floats as they are.
    /// </summary>
    public static IEnumerable<object[]> Formats() => new[]
    {
        // format, bits, one sample's bytes, the value it holds
        new object[] { 1, 8, new byte[] { 192 }, 0.5f },
        new object[] { 1, 16, new byte[] { 0x00, 0xC0 }, -0.5f },
        new object[] { 1, 24, new byte[] { 0x00, 0x00, 0x40 }, 0.5f },
        new object[] { 1, 32, new byte[] { 0, 0, 0, 0x40 }, 0.5f },
        new object[] { 3, 32, BitConverter.GetBytes(0.25f), 0.25f },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Wav_sample_formats_read_as_floats(int format, int bits, byte[] sample, float value)
    {
        var clip = WavCodec.Decode(Wav(format, 1, bits, 22050, sample), "s.wav");
        Assert.Equal((1, 22050, 1), (clip.samples, clip.frequency, clip.channels));
        Assert.Equal(value, clip.Data[0], 4);
    }

    [Fact]
    public void Wav_round_trips_and_folds_many_channels_to_stereo()
    {
        var clip = SoundLibrary.Generate("click")!;
        var back = WavCodec.Decode(WavCodec.Encode(clip), "click.wav");
        Assert.Equal(clip.samples, back.samples);
        for (int i = 0; i < clip.samples; i++) Assert.True(Math.Abs(clip.Data[i] - back.Data[i]) < 1e-4f);
        // One frame of four 16-bit channels, with 0.5 in the first and third. The left result of
        // 0.75 lies between 0.5 and their sum of 1, so the third channel is mixed in at half
        // weight.
        var quad = new byte[8];
        BinaryPrimitives.WriteInt16LittleEndian(quad.AsSpan(0), 16384);
        BinaryPrimitives.WriteInt16LittleEndian(quad.AsSpan(4), 16384);
        var folded = WavCodec.Decode(Wav(1, 4, 16, 44100, quad), "quad.wav");
        Assert.Equal(2, folded.channels);
        Assert.Equal(0.75f, folded.Data[0], 3);
    }

    /// <summary>
    /// The second text passes the RIFF and WAVE check and has an empty data chunk, so it fails for
    /// want of a format chunk.
    /// </summary>
    [Theory]
    [InlineData("not a wav file at all", "x.wav: not a WAV file")]
    [InlineData("RIFF\0\0\0\0WAVEdata\0\0\0\0", "x.wav: no format chunk")]
    public void Broken_wav_files_say_what_is_wrong(string text, string message)
        => Assert.Equal(message, Assert.Throws<FormatException>(() => WavCodec.Decode(Encoding.ASCII.GetBytes(text), "x.wav")).Message);

    [Fact]
    public void Unsupported_wav_formats_are_named()
    {
        var e = Assert.Throws<FormatException>(() => WavCodec.Decode(Wav(1, 1, 12, 44100, new byte[4]), "odd.wav"));
        Assert.Contains("odd.wav: format 1 with 12-bit samples is not supported", e.Message);
    }

    /// <summary>
    /// A page with a single segment: 27 header bytes, one length byte, then the packet. The length
    /// must stay below 255, since 255 would mean the packet goes on. Serial number, sequence and
    /// checksum stay zero.
    /// </summary>
    static byte[] OggPage(long granule, byte[] packet)
    {
        var p = new byte[27 + 1 + packet.Length];
        Encoding.ASCII.GetBytes("OggS").CopyTo(p, 0);
        BinaryPrimitives.WriteInt64LittleEndian(p.AsSpan(6), granule);
        p[26] = 1;
        p[27] = (byte)packet.Length;
        packet.CopyTo(p, 28);
        return p;
    }

    [Fact]
    public void An_ogg_files_header_gives_channels_rate_and_length()
    {
        var id = new byte[30];
        id[0] = 1;
        Encoding.ASCII.GetBytes("vorbis").CopyTo(id, 1);
        id[11] = 2;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), 48000);
        // A granule position of -1 marks a page on which no packet ends. The length must come from
        // the last real position, 96000 (2 s at 48 kHz), although a -1 page follows it.
        var file = OggPage(0, id).Concat(OggPage(-1, new byte[10])).Concat(OggPage(96000, new byte[10])).Concat(OggPage(-1, new byte[3])).ToArray();
        Assert.Equal((2, 48000, 96000L), OggVorbisInfo.Read(file, "a.ogg"));
        var opus = (byte[])file.Clone();
        // Byte 28 is the first packet's type, right after the page header; 9 in place of 1 makes
        // it no Vorbis identification header.
        opus[28] = 9;
        Assert.Contains("only Vorbis", Assert.Throws<FormatException>(() => OggVorbisInfo.Read(opus, "a.ogg")).Message);
    }
}
