/*
 * Makes a small clip with ffmpeg, then probes and decodes it with FfmpegVideoSource, and checks
 * that unusable files are refused. Files go into a temporary folder of the test's own, which
 * Dispose removes afterwards.
 */
using System.Diagnostics;
using Knockabout.Engine.Video;

namespace Knockabout.Engine.Tests.Video;

/// <summary>Decodes through the system's ffmpeg; without it the decode test reports itself skipped (CI installs it).</summary>
public sealed class VideoDecodeTests : IDisposable
{
    /// <summary>
    /// Only the name is made here; a test creates the folder when it needs it, which is why Dispose
    /// checks that it exists.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "knockabout-video-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A test pattern clip made by ffmpeg; a failed run fails the test with ffmpeg's own words.</summary>
    private string MakeClip(int width, int height, int frames)
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, "clip with spaces.mp4");
        var psi = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true };
        // Adding arguments one by one keeps the path whole despite its spaces.
        foreach (var a in new[] { "-v", "error", "-y", "-f", "lavfi", "-i", $"testsrc=size={width}x{height}:rate=10",
                     "-frames:v", frames.ToString(), "-pix_fmt", "yuv420p", path })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Read to the end before waiting: ffmpeg could otherwise block on a full error pipe and
        // never exit.
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"ffmpeg could not make the test clip (exit {p.ExitCode}): {error}");
        return path;
    }

    [FfmpegFact]
    public void A_short_clip_decodes_to_its_frame_count_and_size()
    {
        var path = MakeClip(64, 48, 12);
        var info = FfmpegVideoSource.Probe(path);
        Assert.Equal((64, 48, 10f), (info.Width, info.Height, info.FrameRate));
        using var source = FfmpegVideoSource.Open(path, info);
        var count = 0;
        while (source.TakeFrame(out var frame, 10_000))
        {
            // Four bytes a pixel, 12288 for 64 by 48.
            Assert.Equal(64 * 48 * 4, frame.Length);
            source.Recycle(frame);
            count++;
        }
        Assert.Equal(12, count);
        // TakeFrame returning false ends the loop, so this confirms that the clip itself was
        // finished.
        Assert.True(source.Ended);
    }

    /// <summary>
    /// A plain Fact, so it also runs where ffmpeg is missing.
    /// </summary>
    [Fact]
    public void A_file_that_is_not_a_video_is_refused_with_a_reason()
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, "not-a-video.mp4");
        File.WriteAllText(path, "hello");
        var ex = Assert.Throws<VideoUnavailableException>(() => FfmpegVideoSource.Probe(path));
        Assert.NotEmpty(ex.Message);
        Assert.Throws<VideoUnavailableException>(() => FfmpegVideoSource.Probe(Path.Combine(_folder, "missing.mp4")));
    }
}
