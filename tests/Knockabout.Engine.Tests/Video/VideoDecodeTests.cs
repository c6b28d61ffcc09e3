using System.Diagnostics;
using Knockabout.Engine.Video;
using Xunit.Abstractions;

namespace Knockabout.Engine.Tests.Video;

/// <summary>Decodes through the system's ffmpeg; without it the test says so and passes (CI installs it).</summary>
public sealed class VideoDecodeTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "knockabout-video-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private string? MakeClip(int width, int height, int frames)
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, "clip with spaces.mp4");
        try
        {
            var psi = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true };
            foreach (var a in new[] { "-v", "error", "-y", "-f", "lavfi", "-i", $"testsrc=size={width}x{height}:rate=10",
                         "-frames:v", frames.ToString(), "-pix_fmt", "yuv420p", path })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? path : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    [Fact]
    public void A_short_clip_decodes_to_its_frame_count_and_size()
    {
        var path = MakeClip(64, 48, 12);
        if (path is null)
        {
            output.WriteLine("ffmpeg is not installed; skipping the decode test.");
            return;
        }
        var info = FfmpegVideoSource.Probe(path);
        Assert.Equal((64, 48, 10f), (info.Width, info.Height, info.FrameRate));
        using var source = FfmpegVideoSource.Open(path, info);
        var count = 0;
        while (source.TakeFrame(out var frame, 10_000))
        {
            Assert.Equal(64 * 48 * 4, frame.Length);
            source.Recycle(frame);
            count++;
        }
        Assert.Equal(12, count);
        Assert.True(source.Ended);
    }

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
