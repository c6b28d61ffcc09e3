/*
 * Turns a PcmSound into WAV bytes and back, on a stream, in memory or on disk. Save and ToBytes
 * both go through Write, which lays down a 44-byte header, the samples and a 16-byte checksum
 * chunk. Load hands the file's bytes to Read, which walks the chunks, decodes the sample data and
 * validates the result before it builds a sound. Write and Read share Checksum, so a change to it
 * makes files saved earlier fail to load.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Knockabout.Engine.Audio.Synthesis;

/// <summary>
/// Reads and writes WAV files of 32-bit float samples (16-bit PCM is read too). Files we write carry an
/// extra "kbsm" chunk with a checksum of the samples, so a damaged cache file is caught rather than played.
/// </summary>
public static class WavFile
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;

    public static void Write(Stream stream, PcmSound sound)
    {
        var dataBytes = sound.Samples.Length * 4;
        var header = new byte[44];
        var h = header.AsSpan();
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own first 8 bytes: 36 for the rest of the header, then the
        // samples and the 16-byte checksum chunk. With 100 samples that is 36 + 400 + 16 = 452, in
        // a file of 460 bytes.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes + 16);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], FormatFloat);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], (ushort)sound.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], sound.SampleRate);
        // Bytes per second, then bytes per frame across the channels: 44100 Hz stereo gives 352800
        // and 8.
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], sound.SampleRate * sound.Channels * 4);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], (ushort)(sound.Channels * 4));
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 32);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
        stream.Write(header);
        WriteSamples(stream, sound.Samples);
        Span<byte> check = stackalloc byte[16];
        "kbsm"u8.CopyTo(check);
        BinaryPrimitives.WriteInt32LittleEndian(check[4..], 8);
        BinaryPrimitives.WriteUInt64LittleEndian(check[8..], Checksum(sound.Samples));
        stream.Write(check);
    }

    public static byte[] ToBytes(PcmSound sound)
    {
        // The capacity is the exact size Write produces, so the stream need not grow.
        using var ms = new MemoryStream(44 + sound.Samples.Length * 4 + 16);
        Write(ms, sound);
        return ms.ToArray();
    }

    /// <summary>Writes next to the target and renames over it, so a crash never leaves half a file.</summary>
    public static void Save(string path, PcmSound sound)
    {
        // GetFullPath comes first so that a bare file name still yields a directory.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        // The temp file sits in the target's folder so the move is a rename within one volume;
        // process and thread ids keep concurrent writers off each other's temp file.
        var temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp");
        try
        {
            // The inner using closes the file before the move, since Windows will not rename it
            // while this unshared handle is open.
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                Write(fs, sound);
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            // After a successful move the temp file is gone, so this cleans up when writing or
            // moving threw.
            if (File.Exists(temp))
                File.Delete(temp);
        }
    }

    public static PcmSound Load(string path, string name, bool requireChecksum = false) =>
        Read(File.ReadAllBytes(path), name, requireChecksum);

    /// <summary>Parses a whole file; throws <see cref="InvalidDataException"/> saying what is wrong.</summary>
    public static PcmSound Read(ReadOnlySpan<byte> file, string name, bool requireChecksum = false)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a WAV file");
        ushort format = 0, channels = 0, bits = 0;
        var rate = 0;
        float[]? samples = null;
        ulong? checksum = null;
        var pos = 12;
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(file[(pos + 4)..]);
            // The sum is done in long because a size near int.MaxValue would wrap negative and
            // pass the check.
            if (size < 0 || pos + 8 + (long)size > file.Length)
                throw new InvalidDataException("a chunk runs past the end of the file");
            var body = file.Slice(pos + 8, size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16)
                    throw new InvalidDataException("format chunk too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Decoding uses the format read so far, so the fmt chunk must come before the data
                // chunk.
                samples = Decode(body, format, bits);
            }
            else if (id.SequenceEqual("kbsm"u8) && size >= 8)
            {
                checksum = BinaryPrimitives.ReadUInt64LittleEndian(body);
            }
            // Chunks are padded to an even length that their size does not count: a 5-byte body
            // advances 8 + 5 + 1 = 14.
            pos += 8 + size + (size & 1);
        }
        if (samples is null)
            throw new InvalidDataException("no sample data");
        // This must precede the modulo below, which would divide by zero with no channels.
        if (channels is < 1 or > 8 || rate is < 8000 or > 192_000)
            throw new InvalidDataException($"unusable format ({channels} channels, {rate} Hz)");
        if (samples.Length % channels != 0)
            throw new InvalidDataException("sample data is cut short");
        if (checksum is null && requireChecksum)
            throw new InvalidDataException("no checksum");
        // A checksum that is present gets verified even when the caller did not require one.
        if (checksum is { } c && c != Checksum(samples))
            throw new InvalidDataException("checksum does not match the samples");
        // The checksum covers bits, not meaning, so NaN or infinity could match it and has to be
        // caught here.
        foreach (var v in samples)
            if (!float.IsFinite(v))
                throw new InvalidDataException("samples are not finite numbers");
        return new PcmSound(name, samples, rate, channels);
    }

    private static float[] Decode(ReadOnlySpan<byte> body, ushort format, ushort bits)
    {
        if (format == FormatFloat && bits == 32)
        {
            if (body.Length % 4 != 0)
                throw new InvalidDataException("sample data is cut short");
            var s = new float[body.Length / 4];
            // On a little-endian machine the file's layout equals memory, so the bytes are copied
            // in bulk.
            if (BitConverter.IsLittleEndian)
                body.CopyTo(MemoryMarshal.AsBytes(s.AsSpan()));
            else
                for (var i = 0; i < s.Length; i++)
                    s[i] = BinaryPrimitives.ReadSingleLittleEndian(body[(i * 4)..]);
            return s;
        }
        if (format == FormatPcm && bits == 16)
        {
            var s = new float[body.Length / 2];
            // Dividing by 32768 maps -32768 to exactly -1 and 32767 to just under 1.
            for (var i = 0; i < s.Length; i++)
                s[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]) / 32768f;
            return s;
        }
        // Zero is the value format holds before a fmt chunk has been read.
        if (format == 0)
            throw new InvalidDataException("sample data before the format chunk");
        throw new InvalidDataException($"unsupported sample format {format}/{bits} bits");
    }

    private static void WriteSamples(Stream stream, float[] samples)
    {
        if (BitConverter.IsLittleEndian)
        {
            stream.Write(MemoryMarshal.AsBytes(samples.AsSpan()));
            return;
        }
        var b = new byte[4];
        foreach (var v in samples)
        {
            BinaryPrimitives.WriteSingleLittleEndian(b, v);
            stream.Write(b);
        }
    }

    /// <summary>FNV-1a over the sample bits, word by word.</summary>
    public static ulong Checksum(ReadOnlySpan<float> samples)
    {
        var h = 14695981039346656037UL;
        // Hashes each sample's 32-bit value rather than its bytes in memory, so the result does
        // not depend on the machine's byte order; 0 and -0 hash differently.
        foreach (var bits in MemoryMarshal.Cast<float, uint>(samples))
            h = (h ^ bits) * 1099511628211UL;
        return h;
    }
}
