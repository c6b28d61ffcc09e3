/*
 * Tests the disk cache for rendered sounds and the WAV reader and writer. Each test asks an
 * AudioCache for a clip and counts in _renders how often it had to fall back on Render, which
 * tells a hit from a miss. A second AudioCache on the same folder stands for the next start of the
 * game, since only the file can carry the sound over. Problems are read from _log, and the folder
 * is deleted at the end.
 */
using Knockabout.Engine.Audio.Synthesis;
using Knockabout.Engine.Diagnostics;
using Knockabout.Game.Content.Audio;

namespace Knockabout.Game.Tests.Audio;

/// <summary>
/// xUnit makes a new instance for each test and each theory case, so the folder, log and render
/// count start fresh every time.
/// </summary>
public sealed class AudioCacheTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "knockabout-cache-" + Guid.NewGuid().ToString("N"));
    private readonly EngineLog _log = new();
    private int _renders;

    private PcmSound Render()
    {
        _renders++;
        // The name is replaced so that the clip matches the key it is stored under.
        return SoundBank.Render(SoundId.Punch, 1) with { Name = "punch" };
    }

    [Fact]
    public void A_stored_clip_loads_back_identical_without_rendering()
    {
        var cache = new AudioCache(_folder, _log);
        var first = cache.GetOrRender("punch", 3, Render);
        var again = new AudioCache(_folder, _log).GetOrRender("punch", 3, Render);
        Assert.Equal(1, _renders);
        Assert.Equal(first.Samples, again.Samples);
        Assert.Equal((first.SampleRate, first.Channels), (again.SampleRate, again.Channels));
        // a new version never picks up the old file
        cache.GetOrRender("punch", 4, Render);
        Assert.Equal(2, _renders);
        // A plain miss is normal, so neither the first render nor the new version may leave a
        // message.
        Assert.Empty(_log.Entries);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("flipped sample")]
    [InlineData("garbage")]
    [InlineData("empty")]
    [InlineData("no checksum")]
    public void A_damaged_file_is_reported_rendered_again_and_replaced(string damage)
    {
        var cache = new AudioCache(_folder, _log);
        var good = cache.GetOrRender("punch", 1, Render);
        var path = cache.PathFor("punch", 1);
        // The damage is made from the bytes of a good file, so each case differs from it in one
        // way only.
        var bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(path, damage switch
        {
            "truncated" => bytes[..(bytes.Length / 2)],
            "flipped sample" => Flip(bytes, 44 + 4 * 500),
            "garbage" => "not a sound at all"u8.ToArray(),
            "empty" => Array.Empty<byte>(),
            _ => NoChecksum(bytes),
        });

        // A fresh instance has to go to the file; the earlier one could answer from anything it
        // still held.
        var loaded = new AudioCache(_folder, _log).GetOrRender("punch", 1, Render);

        Assert.Equal(2, _renders);
        Assert.Equal(good.Samples, loaded.Samples);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(path) && e.Message.Contains("damaged"));
        // Loads without a way to render, so success proves that a good file was written back.
        Assert.True(new AudioCache(_folder).TryLoad("punch", 1, out _), "the damaged file should have been replaced");
    }

    [Fact]
    public void An_unwritable_folder_still_gives_the_sound_and_says_so_once()
    {
        Directory.CreateDirectory(_folder);
        // An ordinary file stands where a parent folder is needed, so the folder below it cannot
        // be created, whatever the user's permissions.
        var blocker = Path.Combine(_folder, "file-not-folder");
        File.WriteAllText(blocker, "x");
        var cache = new AudioCache(Path.Combine(blocker, "audio"), _log);

        var a = cache.GetOrRender("punch", 1, Render);
        // A second name makes a second failed write, yet the log may hold only one message about
        // it.
        cache.GetOrRender("other", 1, Render);

        Assert.NotEmpty(a.Samples);
        Assert.Equal(2, _renders);
        Assert.Equal(1, _log.Count("cannot be written"));
    }

    [Fact]
    public void Wav_files_round_trip_in_float_and_sixteen_bit_files_read()
    {
        // Three stereo frames, with values that a float holds exactly, so the comparison needs no
        // tolerance.
        var stereo = new PcmSound("s", new[] { 0f, 0.5f, -0.25f, 1f, -1f, 0.125f }, 22_050, 2);
        var back = WavFile.Read(WavFile.ToBytes(stereo), "s", requireChecksum: true);
        Assert.Equal(stereo.Samples, back.Samples);
        Assert.Equal((22_050, 2), (back.SampleRate, back.Channels));

        // 16-bit mono, two samples: 16384 and -32768
        var pcm16 = "RIFF"u8.ToArray()
            .Concat(new byte[] { 40, 0, 0, 0 }).Concat("WAVEfmt "u8.ToArray())
            .Concat(new byte[] { 16, 0, 0, 0, 1, 0, 1, 0, 0x44, 0xAC, 0, 0, 0x88, 0x58, 1, 0, 2, 0, 16, 0 })
            .Concat("data"u8.ToArray()).Concat(new byte[] { 4, 0, 0, 0, 0x00, 0x40, 0x00, 0x80 })
            .ToArray();
        // Sixteen-bit samples are divided by 32768: 16384 becomes 0.5 and -32768 becomes -1.
        var read = WavFile.Read(pcm16, "p");
        Assert.Equal(new[] { 0.5f, -1f }, read.Samples);
        // The same bytes were read just above, so a missing checksum is an error only when the
        // caller asks for one.
        Assert.Throws<InvalidDataException>(() => WavFile.Read(pcm16, "p", requireChecksum: true));
    }

    /// <summary>
    /// Changes one bit in a copy. The length and the rest of the file stay the same, so only a
    /// check of the content can notice.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x40;
        return copy;
    }

    // the same samples, as a plain WAV without our checksum chunk
    private static byte[] NoChecksum(byte[] bytes) => bytes[..^16];

    public void Dispose()
    {
        // Tests that never store a clip leave no folder, and deleting a missing one would throw.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }
}
