namespace Knockabout.Engine.Tests.Video;

/// <summary>
/// A test that runs the system's ffmpeg and ffprobe: reported skipped where either is missing
/// (tools/install-ffmpeg.sh installs them), so a machine without them never counts it as passed.
/// </summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    private static readonly string[] Tools = ["ffmpeg", "ffprobe"];

    public FfmpegFactAttribute()
    {
        var missing = Tools.FirstOrDefault(tool => !OnPath(tool));
        if (missing is not null)
            Skip = $"{missing} is not installed (tools/install-ffmpeg.sh installs it).";
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(dir => File.Exists(Path.Combine(dir, tool)));
}
