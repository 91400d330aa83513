/*
 * Runs the decoder fuzzing with a fixed seed, so a failing case can be repeated, and adds one
 * hand-built PNG with a short header chunk.
 */
using System.Buffers.Binary;

namespace Compline.Engine.Tests.Fuzz;

public class DecoderFuzzTests
{
    [Theory]
    [InlineData("png", 3000)]
    [InlineData("wav", 3000)]
    [InlineData("obj", 3000)]
    [InlineData("store", 400)]
    public void Mutated_files_are_decoded_or_refused_with_a_format_error_naming_them(string target, int cases)
    {
        var result = DecoderFuzz.Run(target, cases, seed: 20);
        Assert.True(result.Failures.Count == 0, string.Join("\n", result.Failures.Take(10)));
    }

    [Fact]
    public void A_png_whose_header_chunk_is_short_is_refused_naming_the_texture()
    {
        // The IHDR chunk spans 25 bytes: 4 length, 4 type, 13 data, 4 checksum. The altered copy
        // keeps 12 data bytes and puts four zeros in the checksum's place.
        var good = PngCodec.Encode(new byte[4 * 4 * 4], 4, 4);
        // Signature, then IHDR: its length field says 12 where PNG has 13, and the chunk is cut to match.
        var bad = good.Take(8).Concat(new byte[] { 0, 0, 0, 12 }).Concat(good.Skip(12).Take(4 + 12)).Concat(new byte[4]).Concat(good.Skip(8 + 25)).ToArray();
        Assert.Equal(12, BinaryPrimitives.ReadInt32BigEndian(bad.AsSpan(8)));
        var e = Assert.Throws<FormatException>(() => PngCodec.Decode(bad, "walls/plaster"));
        Assert.Contains("walls/plaster", e.Message);
        Assert.Contains("IHDR", e.Message);
    }
}
