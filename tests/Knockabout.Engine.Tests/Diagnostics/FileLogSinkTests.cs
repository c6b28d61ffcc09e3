using Knockabout.Engine.Diagnostics;

namespace Knockabout.Engine.Tests.Diagnostics;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "knockabout-log-" + Guid.NewGuid().ToString("N"));

    private string LogPath => Path.Combine(_dir, "knockabout.log");

    private string PreviousPath => Path.Combine(_dir, "knockabout.previous.log");

    public void Dispose()
    {
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    private void Run(string message)
    {
        using var sink = new FileLogSink(LogPath);
        Assert.Null(sink.Error);
        sink.Write(new LogEntry(LogLevel.Error, message, 12));
    }

    // each start used to truncate the log, so the errors of the run before were gone
    [Fact]
    public void Each_start_keeps_the_run_before_as_the_previous_log()
    {
        Run("first run broke");
        Assert.False(File.Exists(PreviousPath));

        Run("second run broke");
        Assert.Contains("second run broke", File.ReadAllText(LogPath));
        Assert.DoesNotContain("first run broke", File.ReadAllText(LogPath));
        Assert.Contains("first run broke", File.ReadAllText(PreviousPath));

        // one generation is kept, not a growing pile
        Run("third run broke");
        Assert.Contains("second run broke", File.ReadAllText(PreviousPath));
        Assert.DoesNotContain("first run broke", File.ReadAllText(PreviousPath));
        Assert.Equal(2, Directory.GetFiles(_dir).Length);
    }

    [Fact]
    public void A_previous_log_that_cannot_be_replaced_leaves_the_new_log_working()
    {
        Run("first run broke");
        // a folder in the way of the previous log: the rotation fails, the game still logs
        Directory.CreateDirectory(PreviousPath);
        Run("second run broke");
        Assert.Contains("second run broke", File.ReadAllText(LogPath));
    }
}
