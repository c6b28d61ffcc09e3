/*
 * Turns textures into PNG bytes and PNG bytes back into textures. Encode flattens the pixels into
 * filter-prefixed rows, compresses them and frames the result with WriteChunk, which takes its
 * checksum from Crc32. Decode first has Chunks check the framing, then gathers the header and
 * packed data, inflates them, undoes the row filters in place and lets Shrunk build the texture.
 * PNG rows run top to bottom and texture rows bottom to top, so both directions flip them. The
 * only shared state is two read-only static tables.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// Reads and writes the PNG pictures the game makes itself (thumbnails) and the screenshots it lists:
/// 8-bit grey, grey-alpha, RGB and RGBA, not interlaced. Anything else, or a damaged file, throws
/// <see cref="InvalidDataException"/>.
/// </summary>
public static class PngImage
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The texture as an RGBA PNG (top row first, as PNG keeps it).</summary>
    public static byte[] Encode(Texture2D texture)
    {
        var w = texture.width;
        var h = texture.height;
        // Each row takes one extra leading byte for its filter type; a 10-pixel row is 41 bytes.
        var raw = new byte[(w * 4 + 1) * h];
        for (var y = 0; y < h; y++)
        {
            // filter 0 ("none") on every row: thumbnails are small, and the reader stays simple
            var row = y * (w * 4 + 1);
            // Row 0 of the PNG comes from texture row h - 1, which is the flip.
            Buffer.BlockCopy(texture.pixels, (h - 1 - y) * w * 4, raw, row + 1, w * 4);
        }
        using var output = new MemoryStream();
        output.Write(Signature);
        // Width, height, 8 bits per channel and colour type 6 (RGBA). The last three bytes stay
        // zero: deflate, standard filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = 8;
        header[9] = 6;
        WriteChunk(output, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            // The compressor must be disposed before packed is read, because its last block and
            // trailer are only written then.
            using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
                z.Write(raw);
            WriteChunk(output, "IDAT", packed.ToArray());
        }
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>
    /// The picture, shrunk by whole-pixel boxes to fit within <paramref name="maxWidth"/> × <paramref name="maxHeight"/>
    /// when it is larger (a screenshot listed as a thumbnail).
    /// </summary>
    public static Texture2D Decode(byte[] png, int maxWidth = int.MaxValue, int maxHeight = int.MaxValue)
    {
        int width = 0, height = 0, channels = 0;
        using var packed = new MemoryStream();
        var chunks = Chunks(png);
        // Chunks returns normally when the bytes run out between chunks, so a file missing its end
        // is caught here.
        if (chunks.Count == 0 || chunks[^1].Type != "IEND")
            throw new InvalidDataException("the picture is cut short");
        foreach (var (at, type, length) in chunks)
        {
            // Data starts 8 bytes into a chunk, after the 4-byte length and 4-byte type.
            var data = png.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    if (length < 13)
                        throw new InvalidDataException("its header is damaged");
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    // Maps the PNG colour type to bytes per pixel. Palette images (type 3) fall to
                    // 0 and are refused below.
                    channels = data[9] switch { 0 => 1, 4 => 2, 2 => 3, 6 => 4, _ => 0 };
                    if (data[8] != 8 || channels == 0 || data[12] != 0)
                        throw new InvalidDataException("it is a kind of PNG the game does not read (8-bit, not interlaced only)");
                    // Widened to long so that huge dimensions can't wrap around and slip under the
                    // 64 Mi pixel limit before the buffer is allocated.
                    if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024)
                        throw new InvalidDataException("its size is out of range");
                    break;
                case "IDAT":
                    // One zlib stream may be split over several IDAT chunks at arbitrary points,
                    // so the pieces are joined before inflating.
                    packed.Write(data);
                    break;
            }
        }
        if (channels == 0)
            throw new InvalidDataException("it has no header");
        var stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        try
        {
            packed.Position = 0;
            using var z = new ZLibStream(packed, CompressionMode.Decompress);
            z.ReadExactly(raw);
        }
        catch (Exception ex) when (ex is EndOfStreamException or InvalidDataException)
        {
            // Too little data surfaces as EndOfStreamException; it is rethrown so callers have a
            // single exception type to handle.
            throw new InvalidDataException("its pixels are damaged or cut short");
        }
        Unfilter(raw, stride, height, channels);
        return Shrunk(raw, width, height, channels, maxWidth, maxHeight);
    }

    /// <summary>
    /// Every chunk's offset, type and data length, up to IEND or the end of the bytes. Throws
    /// <see cref="InvalidDataException"/> for bytes that are not a PNG or a chunk that runs past the end.
    /// </summary>
    public static List<(int At, string Type, int Length)> Chunks(byte[] png)
    {
        if (png.Length < Signature.Length || !png.AsSpan(0, Signature.Length).SequenceEqual(Signature))
            throw new InvalidDataException("it is not a PNG image");
        var chunks = new List<(int, string, int)>();
        var at = Signature.Length;
        while (at < png.Length)
        {
            // 12 bytes is the smallest chunk: length, type and checksum around no data.
            if (png.Length - at < 12)
                throw new InvalidDataException("the picture is cut short");
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at, 4));
            // Compared by subtraction, since at + length could overflow. Passing this keeps at
            // within the array; a 13-byte IHDR at 8 puts the next chunk at 33.
            if (length < 0 || length > png.Length - at - 12)
                throw new InvalidDataException("the picture is cut short or damaged");
            var type = Encoding.ASCII.GetString(png, at + 4, 4);
            chunks.Add((at, type, length));
            at += 12 + length;
            if (type == "IEND")
                break;
        }
        return chunks;
    }

    /// <summary>
    /// Works in place from the top left, because each byte is predicted from neighbours that must
    /// already be restored. bpp is the distance to the same channel one pixel left.
    /// </summary>
    private static void Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        for (var y = 0; y < height; y++)
        {
            var row = y * (stride + 1);
            var filter = raw[row];
            var cur = row + 1;
            var prev = cur - (stride + 1);
            for (var x = 0; x < stride; x++)
            {
                // Left, above and above-left; neighbours outside the picture count as 0.
                int a = x >= bpp ? raw[cur + x - bpp] : 0;
                int b = y > 0 ? raw[prev + x] : 0;
                int c = x >= bpp && y > 0 ? raw[prev + x - bpp] : 0;
                // The cast keeps the sum modulo 256, as the filters require: 200 + 100 gives 44.
                raw[cur + x] = (byte)(raw[cur + x] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("a row of its pixels is damaged"),
                });
            }
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. For a = 10, b = 20, c =
    /// 12 the estimate is 18, the distances are 8, 2 and 6, and b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    // averages whole boxes of source pixels into each target pixel; rows turned bottom-up for the texture
    private static Texture2D Shrunk(byte[] raw, int width, int height, int channels, int maxWidth, int maxHeight)
    {
        // Rounds up so the result fits both limits, with one factor for both axes to keep the
        // proportions. 1920 × 1080 into 500 × 300 gives 4 and 4, hence 480 × 270.
        var scale = Math.Max(1, Math.Max((width + maxWidth - 1) / maxWidth, (height + maxHeight - 1) / maxHeight));
        var w = Math.Max(1, width / scale);
        var h = Math.Max(1, height / scale);
        var texture = new Texture2D(w, h);
        var px = texture.pixels;
        Span<int> sum = stackalloc int[4];
        for (var ty = 0; ty < h; ty++)
            for (var tx = 0; tx < w; tx++)
            {
                sum.Clear();
                for (var sy = ty * scale; sy < (ty + 1) * scale; sy++)
                {
                    var row = sy * (width * channels + 1) + 1;
                    for (var sx = tx * scale; sx < (tx + 1) * scale; sx++)
                    {
                        var i = row + sx * channels;
                        // Grey is repeated into red, green and blue; formats without alpha count
                        // as opaque.
                        if (channels <= 2)
                        {
                            sum[0] += raw[i];
                            sum[1] += raw[i];
                            sum[2] += raw[i];
                            sum[3] += channels == 2 ? raw[i + 1] : 255;
                        }
                        else
                        {
                            sum[0] += raw[i];
                            sum[1] += raw[i + 1];
                            sum[2] += raw[i + 2];
                            sum[3] += channels == 4 ? raw[i + 3] : 255;
                        }
                    }
                }
                var n = scale * scale;
                // Target row 0 is the picture's top, so it goes to the last texture row.
                var o = ((h - 1 - ty) * w + tx) * 4;
                for (var k = 0; k < 4; k++)
                    px[o + k] = (byte)(sum[k] / n);
            }
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data but not the
    /// length.
    /// </summary>
    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typeBytes, data));
        output.Write(word);
    }

    private static readonly uint[] Table = BuildTable();

    /// <summary>
    /// Entry n is the effect of shifting byte n through the checksum register, low bit first. For
    /// 128, seven shifts leave 1 and the eighth yields 0xEDB88320.
    /// </summary>
    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>The PNG checksum: CRC-32 over a chunk's type and data.</summary>
    public static uint Crc32(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        // The register starts with all bits set and is inverted at the end. Both loops continue
        // the same register, so the result equals that of the two spans joined, without copying
        // them.
        var c = 0xFFFFFFFFu;
        foreach (var b in type)
            c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        foreach (var b in data)
            c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
