using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Knockabout.Game.Core;

namespace Knockabout.Game.Tests.Core;

public class ScenePngTests
{
    // a whole 1x1 picture, as any painter writes one
    internal static readonly byte[] Picture = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAQAAAC1HAwCAAAAC0lEQVR42mNkYAAAAAYAAjCB0C8AAAAASUVORK5CYII=");

    private static readonly byte[] Scene = Encoding.UTF8.GetBytes("scene bytes \u0001\u00ff of any kind");

    // the CRC-32 a gzip stream ends with, over the same bytes: a second opinion on the chunk's checksum
    private static uint GzipCrc(byte[] data)
    {
        using var output = new MemoryStream();
        using (var zip = new GZipStream(output, CompressionLevel.Fastest))
            zip.Write(data);
        var bytes = output.ToArray();
        return BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(bytes.Length - 8, 4));
    }

    [Fact]
    public void The_scene_rides_in_one_crc_correct_private_chunk_before_the_end_and_comes_back_whole()
    {
        var png = ScenePng.Embed(ScenePng.Embed(Picture, [1, 2, 3]), Scene);
        Assert.Equal(Scene, ScenePng.Extract(png));
        // the picture is untouched up to where the chunk goes, and still ends with IEND
        var end = Picture.Length - 12;
        Assert.Equal(Picture[..end], png[..end]);
        Assert.Equal(Picture[end..], png[^12..]);
        // one chunk only (the earlier scene went), its checksum as the PNG rules have it
        var chunk = png[end..^12];
        Assert.Equal(12 + Scene.Length, chunk.Length);
        Assert.Equal(Scene.Length, BinaryPrimitives.ReadInt32BigEndian(chunk));
        Assert.Equal("kbSc", Encoding.ASCII.GetString(chunk, 4, 4));
        Assert.Equal(GzipCrc([.. Encoding.ASCII.GetBytes("kbSc"), .. Scene]), BinaryPrimitives.ReadUInt32BigEndian(chunk.AsSpan(^4)));
    }

    public static TheoryData<string> Refusals => new() { "not a png", "no scene", "damaged chunk", "cut" };

    internal static byte[] Broken(string what)
    {
        var png = ScenePng.Embed(Picture, Scene);
        switch (what)
        {
            case "not a png":
                return Encoding.UTF8.GetBytes("GIF89a and so on");
            case "no scene":
                return Picture;
            case "damaged chunk":
                png[Picture.Length - 12 + 8 + 3] ^= 0x40;
                return png;
            default:
                return png[..(Picture.Length - 12 + 8 + 5)];
        }
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Anything_but_a_picture_with_a_whole_scene_is_refused(string what) =>
        Assert.Throws<SceneSnapshot.Refused>(() => ScenePng.Extract(Broken(what)));
}
