/*
 * Builds a small PNG by hand and checks the decoder against the pixels it was made from. Filtered
 * returns both the file and its plain RGB bytes, so the test can compare every pixel without
 * trusting an encoder. The same file is then decoded at half size, sent through the encoder and
 * back, and cut short to see it refused.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Tests.Rendering;

public class PngImageTests
{
    // an RGB picture whose rows use each of the five row filters in turn, as painters' encoders choose them
    private static (byte[] Png, byte[] Rgb) Filtered(int w, int h)
    {
        var rgb = new byte[w * h * 3];
        for (var i = 0; i < rgb.Length; i++)
            rgb[i] = (byte)(i * 37 % 251);
        var raw = new List<byte>();
        for (var y = 0; y < h; y++)
        {
            var filter = (byte)(y % 5);
            raw.Add(filter);
            for (var x = 0; x < w * 3; x++)
            {
                // Neighbours left of or above the picture count as 0. Stepping back 3 bytes
                // reaches the same colour channel of the pixel to the left.
                int at(int yy, int xx) => yy < 0 || xx < 0 ? 0 : rgb[yy * w * 3 + xx];
                int a = at(y, x - 3), b = at(y - 1, x), c = at(y - 1, x - 3);
                var p = a + b - c;
                // Ties must go to a, then b, then c, or the decoder would predict differently.
                // With a=10, b=20, c=15, p is 15, the distances are 5, 5 and 0, and c wins.
                var paeth = Math.Abs(p - a) <= Math.Abs(p - b) && Math.Abs(p - a) <= Math.Abs(p - c) ? a : Math.Abs(p - b) <= Math.Abs(p - c) ? b : c;
                var predicted = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, _ => paeth };
                // The difference wraps to a byte: 5 - 10 is stored as 251, and adding 10 back
                // modulo 256 gives 5.
                raw.Add((byte)(rgb[y * w * 3 + x] - predicted));
            }
        }
        using var packed = new MemoryStream();
        // The inner using must end before packed is read, since closing the stream writes the last
        // compressed data and the checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            z.Write(raw.ToArray());
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        // Eight bits a channel and colour type 2, plain RGB; the three bytes left at zero include
        // no interlacing.
        header[8] = 8;
        header[9] = 2;
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var word = new byte[4];
        foreach (var (type, data) in new[] { ("IHDR", header), ("IDAT", packed.ToArray()), ("IEND", Array.Empty<byte>()) })
        {
            BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
            png.Write(word);
            png.Write(Encoding.ASCII.GetBytes(type));
            png.Write(data);
            // The checksum covers the chunk's type and data but not its length.
            BinaryPrimitives.WriteUInt32BigEndian(word, PngImage.Crc32(Encoding.ASCII.GetBytes(type), data));
            png.Write(word);
        }
        return (png.ToArray(), rgb);
    }

    [Fact]
    public void A_picture_with_every_row_filter_reads_back_exactly_and_shrinks_by_whole_boxes_rows_turned_bottom_up()
    {
        var (png, rgb) = Filtered(12, 10);
        var full = PngImage.Decode(png);
        for (var y = 0; y < 10; y++)
            for (var x = 0; x < 12; x++)
            {
                var i = (y * 12 + x) * 3;
                // Row 0 of the texture is the bottom one, so file row 0 is found at row 9.
                Assert.Equal(Color.FromBytes(rgb[i], rgb[i + 1], rgb[i + 2]), full.GetPixel(x, 9 - y));
            }
        var half = PngImage.Decode(png, 6, 5);
        Assert.Equal((6, 5), (half.width, half.height));
        // the top-left box of four source pixels, averaged, lands on the texture's top row
        var red = (rgb[0] + rgb[3] + rgb[36] + rgb[39]) / 4;
        // Row 4 of 5 is the top, so its first red byte is at 4 * 6 * 4 = 96. Source offsets 36 and
        // 39 are the second row, 12 pixels of 3 bytes further on.
        Assert.Equal(red, half.pixels[(4 * 6) * 4]);
        Assert.Equal(full.pixels, PngImage.Decode(PngImage.Encode(full)).pixels);
        // The closing IEND chunk takes 12 bytes, so cutting 20 also removes the last 8 of IDAT.
        Assert.Throws<InvalidDataException>(() => PngImage.Decode(png[..(png.Length - 20)]));
    }
}
