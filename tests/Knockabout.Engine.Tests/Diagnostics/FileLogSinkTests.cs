using Knockabout.Engine.Core;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Tests.Services;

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

    private string SecondPath => Path.Combine(_dir, "knockabout.2.log");

    private static void Line(FileLogSink sink, string message) => sink.Write(new LogEntry(LogLevel.Info, message, 1));

    // a second copy of the game wrote into the first one's log (and now would rotate it away)
    [Fact]
    public void A_second_copy_running_at_the_same_time_gets_a_log_of_its_own_and_leaves_the_first_alone()
    {
        Run("the run before");
        using (var first = new FileLogSink(LogPath))
        {
            Line(first, "first copy");
            using (var second = new FileLogSink(LogPath))
            {
                Assert.Null(second.Error);
                Assert.Equal(SecondPath, second.FilePath);
                Assert.NotNull(second.InUseReason);
                Line(second, "second copy");
                Line(first, "first copy again");
            }
        }
        var main = File.ReadAllText(LogPath);
        Assert.Contains("first copy again", main);
        Assert.DoesNotContain("second copy", main);
        Assert.Contains("second copy", File.ReadAllText(SecondPath));
        Assert.Contains("the run before", File.ReadAllText(PreviousPath));

        // with both gone the next start has the main log again, and keeps the first copy's as the previous one
        using (var next = new FileLogSink(LogPath))
            Assert.Equal(LogPath, next.FilePath);
        Assert.Contains("first copy again", File.ReadAllText(PreviousPath));
    }

    [Fact]
    public void The_second_copy_says_in_its_log_which_file_it_writes()
    {
        RuntimeOptions Options(string name) => new()
        {
            LogPath = LogPath,
            SettingsPath = Path.Combine(_dir, name + ".json"),
            AnalyticsPath = Path.Combine(_dir, name + ".jsonl"),
        };
        string message;
        using (var first = new Runtime(Options("first")))
        using (var second = new Runtime(Options("second")))
        {
            Assert.Empty(first.Log.Entries);
            message = Assert.Single(second.Log.Entries).Message;
        }
        Assert.Contains(SecondPath, message);
        Assert.Contains(message, File.ReadAllText(SecondPath));
    }

    // a pipe in the log's place held the start until something read it
    [OddFilesTheory]
    [InlineData(OddFiles.Pipe)]
    public void Something_that_is_not_a_file_in_the_logs_place_is_passed_over(string kind)
    {
        Directory.CreateDirectory(_dir);
        OddFiles.Make(kind, LogPath);
        using var sink = new FileLogSink(LogPath);
        Assert.Null(sink.Error);
        Assert.Equal(SecondPath, sink.FilePath);
    }
}
