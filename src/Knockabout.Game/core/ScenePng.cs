using System.Buffers.Binary;
using System.Text;

namespace Knockabout.Game.Core;

/// <summary>
/// The scene inside a screenshot: the saved-scene bytes ride in a private, ancillary PNG chunk ("kbSc") just
/// before the image's end, so every viewer still shows the picture and the game can load the scene from it.
/// </summary>
public static class ScenePng
{
    public const string ChunkType = "kbSc";

    private static readonly byte[] TypeBytes = Encoding.ASCII.GetBytes(ChunkType);

    /// <summary>The PNG with the scene's chunk put before IEND (an earlier scene chunk is dropped).</summary>
    public static byte[] Embed(byte[] png, byte[] scene)
    {
        var end = -1;
        var old = new List<(int At, int Length)>();
        foreach (var (at, type, length) in Chunks(png))
        {
            if (type == ChunkType)
                old.Add((at, 12 + length));
            else if (type == "IEND")
                end = at;
        }
        if (end < 0)
            throw new SceneSnapshot.Refused("it is not a whole PNG image");
        using var output = new MemoryStream(png.Length + scene.Length + 12);
        var from = 0;
        foreach (var (at, length) in old)
        {
            output.Write(png, from, at - from);
            from = at + length;
        }
        output.Write(png, from, end - from);
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, scene.Length);
        output.Write(word);
        output.Write(TypeBytes);
        output.Write(scene);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(TypeBytes, scene));
        output.Write(word);
        output.Write(png, end, png.Length - end);
        return output.ToArray();
    }

    /// <summary>The scene bytes in a PNG; throws <see cref="SceneSnapshot.Refused"/> for anything else, or a damaged chunk.</summary>
    public static byte[] Extract(byte[] png)
    {
        foreach (var (at, type, length) in Chunks(png))
        {
            if (type != ChunkType)
                continue;
            var data = png.AsSpan(at + 8, length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length, 4));
            if (crc != Crc(TypeBytes, data))
                throw new SceneSnapshot.Refused("the scene inside the picture is damaged (its checksum does not match)");
            return data.ToArray();
        }
        throw new SceneSnapshot.Refused("the picture holds no scene");
    }

    // a PNG that is cut or not a PNG is refused with the reader's reason
    private static List<(int At, string Type, int Length)> Chunks(byte[] png)
    {
        try
        {
            return Knockabout.Engine.Rendering.PngImage.Chunks(png);
        }
        catch (InvalidDataException ex)
        {
            throw new SceneSnapshot.Refused(ex.Message);
        }
    }

    // the PNG checksum: CRC-32 over the chunk's type and data
    private static uint Crc(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data) => Knockabout.Engine.Rendering.PngImage.Crc32(type, data);
}
