// PNG to and from Texture2D pixels with the framework's zlib: 8-bit grey, grey-alpha, RGB,
// RGBA and palette images, not interlaced (what image editors write by default). Content
// textures load through it headless; errors name the file and the problem.
using System.Buffers.Binary;
using System.IO.Compression;

namespace Compline.Engine;

/// <summary>
/// Converts between PNG files and RGBA pixels held four bytes each, top row first. Decode walks the
/// chunks, gathers the compressed image data, inflates it in one go, then has Unfilter restore each
/// row before expanding it to RGBA. Rows must be restored from the top down, since a filter may
/// refer to the row above. Encode goes the other way with unfiltered RGBA rows, and passes its
/// parts to Chunk, which frames them with a length and a CRC. The CRC table is the only state kept
/// between calls.
/// </summary>
public static class PngCodec
{
    static readonly byte[] s_signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    public static Texture2D Decode(byte[] data, string name)
    {
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(s_signature)) throw new FormatException($"{name}: not a PNG file");
        int width = 0, height = 0, depth = 0, colorType = 0, interlace = 0;
        byte[]? palette = null, paletteAlpha = null;
        using var idat = new MemoryStream();
        int at = 8;
        while (at + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            // The 12 is the length, type and CRC fields of four bytes each. Adding it as a long
            // keeps a huge length from overflowing past this test.
            if (len < 0 || at + 12L + len > data.Length) throw new FormatException($"{name}: chunk '{type}' runs past the end of the file");
            var body = data.AsSpan(at + 8, len);
            switch (type)
            {
                case "IHDR":
                    if (len != 13) throw new FormatException($"{name}: the IHDR chunk is {len} bytes long, not 13");
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    depth = body[8]; colorType = body[9]; interlace = body[12];
                    break;
                case "PLTE": palette = body.ToArray(); break;
                case "tRNS": paletteAlpha = body.ToArray(); break;
                // Image data may be split over several chunks that form one zlib stream, so they
                // are joined before inflating. Chunk types without a case are skipped.
                case "IDAT": idat.Write(body); break;
            }
            at += 12 + len;
            if (type == "IEND") break;
        }
        // A file without a header chunk still has zero sizes and fails here. The upper limit also
        // keeps the int products below in range: at most 32769 * 8192 bytes.
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192) throw new FormatException($"{name}: bad size {width}x{height}");
        if (depth != 8) throw new FormatException($"{name}: {depth}-bit channels are not supported (save as 8-bit)");
        if (interlace != 0) throw new FormatException($"{name}: interlaced PNGs are not supported");
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new FormatException($"{name}: colour type {colorType} is not supported") };
        if (colorType == 3 && palette is null) throw new FormatException($"{name}: palette image without a palette");

        int stride = width * channels;
        // Each row is preceded by one filter byte: an RGB image 10 pixels wide has a stride of 30
        // and takes 31 bytes a row.
        long rawLength = (stride + 1L) * height;
        // Deflate packs at most about 1032 to 1: less data than that cannot fill the image, so fail before allocating for it.
        if (rawLength > idat.Length * 1032L + 1024) throw new FormatException($"{name}: image data ends early");
        var raw = new byte[rawLength];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0, n;
            // A read may return fewer bytes than asked, so it repeats until the buffer is full or
            // the stream ends.
            try { while (read < raw.Length && (n = z.Read(raw, read, raw.Length - read)) > 0) read += n; }
            // A damaged stream can also fail inside zlib itself, which reports an IOException.
            catch (Exception e) when (e is InvalidDataException or IOException) { throw new FormatException($"{name}: damaged image data ({e.Message})"); }
            if (read < raw.Length) throw new FormatException($"{name}: image data ends early");
        }

        var tex = new Texture2D(name, width, height);
        var px = tex.Pixels;
        // Starts zeroed because the filters treat the row above the first as zeros. The two
        // buffers swap after each row, and the copy below overwrites all of the reused one.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            Unfilter(filter, cur, prev, channels, name);
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4, i = x * channels;
                switch (colorType)
                {
                    case 0: px[o] = px[o + 1] = px[o + 2] = cur[i]; px[o + 3] = 255; break;
                    case 4: px[o] = px[o + 1] = px[o + 2] = cur[i]; px[o + 3] = cur[i + 1]; break;
                    case 2: px[o] = cur[i]; px[o + 1] = cur[i + 1]; px[o + 2] = cur[i + 2]; px[o + 3] = 255; break;
                    case 6: px[o] = cur[i]; px[o + 1] = cur[i + 1]; px[o + 2] = cur[i + 2]; px[o + 3] = cur[i + 3]; break;
                    case 3:
                        int p = cur[i];
                        // Entries are three bytes: a 6-byte palette allows indices 0 and 1, while
                        // 2 needs byte 8 and is refused.
                        if (p * 3 + 2 >= palette!.Length) throw new FormatException($"{name}: palette index {p} out of range");
                        px[o] = palette[p * 3]; px[o + 1] = palette[p * 3 + 1]; px[o + 2] = palette[p * 3 + 2];
                        // The alpha list may be shorter than the palette; entries beyond it are
                        // opaque.
                        px[o + 3] = paletteAlpha is not null && p < paletteAlpha.Length ? paletteAlpha[p] : (byte)255;
                        break;
                }
            }
            (prev, cur) = (cur, prev);
        }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Undoes a row's filter in place, left to right, so cur[i - bpp] is already restored when it
    /// is read. Sums wrap at 256 as the format requires: 250 + 10 gives 4.
    /// </summary>
    static void Unfilter(int filter, byte[] cur, byte[] prev, int bpp, string name)
    {
        switch (filter)
        {
            case 0: break;
            case 1: for (int i = bpp; i < cur.Length; i++) cur[i] += cur[i - bpp]; break;
            case 2: for (int i = 0; i < cur.Length; i++) cur[i] += prev[i]; break;
            // The sum is taken as int, so 200 and 100 average to 150 without wrapping first.
            case 3: for (int i = 0; i < cur.Length; i++) cur[i] += (byte)(((i >= bpp ? cur[i - bpp] : 0) + prev[i]) >> 1); break;
            case 4:
                for (int i = 0; i < cur.Length; i++)
                {
                    int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    // Picks the neighbour nearest to a + b - c, ties going to left, then above.
                    // With a = 10, b = 20, c = 12 the estimate is 18, the distances are 8, 2 and
                    // 6, and b is added.
                    cur[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                break;
            default: throw new FormatException($"{name}: unknown row filter {filter}");
        }
    }

    /// <summary>RGBA8 pixels (row 0 at the top) as a PNG file.</summary>
    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height)
    {
        using var ms = new MemoryStream();
        ms.Write(s_signature);
        Span<byte> hdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(hdr, width);
        BinaryPrimitives.WriteInt32BigEndian(hdr[4..], height);
        // 8 bits a channel, colour type 6 (RGBA), not interlaced.
        hdr[8] = 8; hdr[9] = 6; hdr[10] = 0; hdr[11] = 0; hdr[12] = 0;
        Chunk(ms, "IHDR", hdr);
        using (var body = new MemoryStream())
        {
            // Disposing the zlib stream writes out its last data, so this block must end before
            // body is read. Each row starts with a 0 byte, meaning no filter.
            using (var z = new ZLibStream(body, CompressionLevel.Fastest, leaveOpen: true))
                for (int y = 0; y < height; y++) { z.WriteByte(0); z.Write(rgba.Slice(y * width * 4, width * 4)); }
            Chunk(ms, "IDAT", body.ToArray());
        }
        Chunk(ms, "IEND", ReadOnlySpan<byte>.Empty);
        return ms.ToArray();
    }

    static void Chunk(Stream s, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(body);
        // The CRC covers type and body but not the length. The first result feeds the second call,
        // and the inversion comes once, at the end.
        uint crc = Crc(head[4..], 0xFFFFFFFFu);
        crc = Crc(body, crc) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    static uint[]? s_crcTable;

    static uint Crc(ReadOnlySpan<byte> data, uint crc)
    {
        var table = s_crcTable ??= BuildTable();
        foreach (var b in data) crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Entry n is the CRC-32 remainder of byte n after eight shifts: 128 reaches 1 after seven, and
    /// the eighth leaves 0xEDB88320.
    /// </summary>
    static uint[] BuildTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
