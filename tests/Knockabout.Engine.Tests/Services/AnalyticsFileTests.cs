/*
 * Checks what the analytics service leaves on disk and in memory, using a real file in a temporary
 * folder. Most tests log events, flush or dispose the service so that its writer catches up, then
 * parse the file line by line as JSON. They cover encoding, recovery after a cut-off line, paths
 * that are not ordinary files, the limits on memory and file size, and the cost to the sending
 * thread. Reading the file before a flush or dispose would race with the writer, so one test polls
 * instead.
 */
using System.Text;
using System.Text.Json;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Services;

namespace Knockabout.Engine.Tests.Services;

public sealed class AnalyticsFileTests : IDisposable
{
    private static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder and no events
    /// leak between them.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "knockabout-analytics-" + Guid.NewGuid().ToString("N"));

    private string FilePath => Path.Combine(_dir, "analytics.jsonl");

    public AnalyticsFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Returns the first match at or after from, or -1. A needle longer than the haystack never
    /// enters the loop and also gives -1.
    /// </summary>
    private static int IndexOf(byte[] haystack, byte[] needle, int from)
    {
        for (var i = from; i <= haystack.Length - needle.Length; i++)
            if (haystack.AsSpan(i, needle.Length).SequenceEqual(needle))
                return i;
        return -1;
    }

    /// <summary>
    /// One whole session: the using disposes the service on return, so callers can read the file at
    /// once. The Cyrillic name and value show whether the text survives as UTF-8.
    /// </summary>
    private void LogTwoEvents()
    {
        using var analytics = new AnalyticsService(FilePath, new EngineLog());
        analytics.LogEvent("tap_accept");
        analytics.LogEvent("tap_dance_ф", new AnalyticsParameter("mode", "всё"));
    }

    // a new file used to start with a UTF-8 byte-order mark, which JSON-lines readers choke on
    [Fact]
    public void A_new_file_is_plain_utf8_json_lines_with_no_byte_order_mark()
    {
        LogTwoEvents();
        var bytes = File.ReadAllBytes(FilePath);
        Assert.Equal((byte)'{', bytes[0]);
        // Looks through the whole file, because a writer that reopens it could also put a mark in
        // the middle.
        Assert.Equal(-1, IndexOf(bytes, Bom, 0));
        var lines = Encoding.UTF8.GetString(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["tap_accept", "tap_dance_ф"], lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
        Assert.Equal("всё", JsonDocument.Parse(lines[1]).RootElement.GetProperty("parameters").GetProperty("mode").GetString());
    }

    [Fact]
    public void A_file_that_already_starts_with_a_byte_order_mark_keeps_one_mark_and_every_line_still_reads()
    {
        var old = "{\"time\":\"2024-01-01T00:00:00Z\",\"session\":\"s\",\"name\":\"tap_exit\",\"parameters\":{}}\n";
        File.WriteAllBytes(FilePath, [.. Bom, .. Encoding.UTF8.GetBytes(old)]);
        LogTwoEvents();
        var bytes = File.ReadAllBytes(FilePath);
        // Starts at byte 1 to pass over the mark that belongs at 0; anything found later would be
        // a second one.
        Assert.Equal(-1, IndexOf(bytes, Bom, 1));
        // ReadAllLines drops the leading mark, so the first line parses as JSON too.
        var names = File.ReadAllLines(FilePath).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString());
        Assert.Equal(["tap_exit", "tap_accept", "tap_dance_ф"], names);
    }

    // a cut-off last line (no final newline) swallowed the next session's first event
    [Fact]
    public void Each_session_starts_on_a_fresh_line_after_a_cut_off_one()
    {
        // Ends inside a property name with no newline, as if the process had stopped halfway
        // through a write.
        const string cut = "{\"time\":\"2024-01-01T00:00:00Z\",\"session\":\"s\",\"na";
        File.WriteAllText(FilePath, cut);
        LogTwoEvents();
        LogTwoEvents();
        // The damaged line must stay as it was, with the next event on a new line. Two sessions
        // run, so an extra blank line before the second would fail to parse below.
        var lines = File.ReadAllLines(FilePath);
        Assert.Equal(cut, lines[0]);
        Assert.Equal(["tap_accept", "tap_dance_ф", "tap_accept", "tap_dance_ф"],
            lines.Skip(1).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
    }

    // a pipe in the file's place held the game at its first event
    [OddFilesTheory]
    [InlineData(OddFiles.Pipe)]
    [InlineData(OddFiles.LinkToZero)]
    public void Something_that_is_not_a_file_keeps_the_events_in_memory_with_one_warning(string kind)
    {
        // Make needs the folder to exist and the path to be free, which holds because the
        // constructor creates only the folder.
        OddFiles.Make(kind, FilePath);
        var log = new EngineLog();
        using var analytics = new AnalyticsService(FilePath, log);
        analytics.LogEvent("tap_accept");
        analytics.LogEvent("tap_menu");
        // Flush has to return even though nothing can be written; two events and a flush must
        // still give a single log entry.
        analytics.Flush();
        Assert.Equal(["tap_accept", "tap_menu"], analytics.Sent.Select(e => e.Name));
        var line = Assert.Single(log.Entries);
        Assert.Contains("kept in memory only", line.Message);
    }

    // every event of the process was kept in memory: 536 000 of them over a long session
    [Fact]
    public void Memory_keeps_only_the_newest_events_but_counts_every_one()
    {
        using var service = new AnalyticsService(FilePath, new EngineLog());
        IAnalyticsService analytics = service;
        const int extra = 300;
        for (var i = 0; i < AnalyticsService.KeptEvents + extra; i++)
            analytics.LogEvent(i % 2 == 0 ? "tap_fight" : "tap_delete", new AnalyticsParameter("i", i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var sent = analytics.Sent;
        Assert.Equal(AnalyticsService.KeptEvents, sent.Count);
        // Indexes run from 0 to KeptEvents + 299, so the 300 oldest are gone and the first one
        // kept carries "300".
        Assert.Equal(extra.ToString(System.Globalization.CultureInfo.InvariantCulture), sent[0].Parameters[0].Value);
        Assert.Equal((AnalyticsService.KeptEvents + extra - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), sent[^1].Parameters[0].Value);
        // Even indexes are tap_fight, half of an even total. The count includes events already
        // dropped from memory, so it can't be taken from Sent.
        Assert.Equal((AnalyticsService.KeptEvents + extra) / 2, analytics.SentCount("tap_fight"));
        Assert.Equal(0, analytics.SentCount("tap_menu"));
        // the file keeps them all
        analytics.Flush();
        Assert.Equal(AnalyticsService.KeptEvents + extra, File.ReadAllLines(FilePath).Length);
    }

    /// <summary>
    /// A missing file gives an empty array, which lets a caller poll before the writer has created
    /// it.
    /// </summary>
    private static string[] Names(string path) =>
        File.Exists(path) ? File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!).ToArray() : [];

    // the file grew without end: twenty fighters' blows write about 1 200 lines a second
    [Fact]
    public void The_file_is_set_aside_at_its_cap_with_whole_lines_and_the_newest_events_stay_in_the_file()
    {
        const long cap = 4096;
        using var analytics = new AnalyticsService(FilePath, new EngineLog(), cap);
        for (var i = 0; i < 200; i++)
        {
            analytics.LogEvent($"e{i}");
            // Flushing after every tenth event writes small batches, so the cap is met between
            // them. The last flush comes at i = 199, so every event is on disk before the checks.
            if (i % 10 == 9)
                analytics.Flush();
        }
        Assert.Equal(Path.Combine(_dir, "analytics.1.jsonl"), analytics.RotatedFilePath);
        // The lower bound of 1 matters: the current file must not be left empty just after the
        // other was set aside.
        Assert.InRange(new FileInfo(FilePath).Length, 1, cap);
        Assert.InRange(new FileInfo(analytics.RotatedFilePath).Length, 1, cap);
        var older = Names(analytics.RotatedFilePath);
        var newer = Names(FilePath);
        Assert.Equal("e199", newer[^1]);
        // the two files hold an unbroken run of the newest events, older file first
        var run = older.Concat(newer).ToArray();
        // Drops the leading "e" to get the number. If the older file began with e150, the run
        // would have to be e150 to e199, 50 names with no gap or repeat.
        var first = int.Parse(run[0][1..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(Enumerable.Range(first, 200 - first).Select(i => $"e{i}"), run);
        // Leaves one file besides the current one, so earlier set-aside files must have been
        // replaced rather than piled up.
        Assert.Equal(1, Directory.GetFiles(_dir).Length - 1);
    }

    // every event was a File.AppendAllText on the main thread; now a writer thread of its own appends them
    [Fact]
    public async Task Events_reach_the_file_without_a_flush_and_none_is_lost_on_dispose()
    {
        // Not a using, because the test disposes the service itself halfway through and goes on
        // using it.
        var analytics = new AnalyticsService(FilePath, new EngineLog());
        analytics.LogEvent("first");
        // the writer comes by twice a second; waiting many times that only keeps a busy machine from failing this
        for (var i = 0; i < 200 && Names(FilePath).Length == 0; i++)
            await Task.Delay(50);
        Assert.Equal(["first"], Names(FilePath));
        for (var i = 0; i < 5000; i++)
            analytics.LogEvent("tap_beat_shoot");
        // Dispose must write out whatever is still queued: 5000 events plus "first" make the 5001
        // lines below.
        analytics.Dispose();
        var names = Names(FilePath);
        Assert.Equal(5001, names.Length);
        Assert.All(names.Skip(1), n => Assert.Equal("tap_beat_shoot", n));
        // sent after dispose: counted, not written, nothing thrown
        analytics.LogEvent("late");
        Assert.Equal(1, analytics.SentCount("late"));
    }

    // each event built its JSON, a string and a file handle on the main thread
    [Fact]
    public void Sending_an_event_allocates_nothing_on_the_sending_thread()
    {
        using var analytics = new AnalyticsService(FilePath, new EngineLog());
        // Warms up first: three rounds of twice the kept number fill the memory past its limit, so
        // one-off allocations happen before the measuring starts.
        for (var round = 0; round < 3; round++)
        {
            for (var i = 0; i < 2 * AnalyticsService.KeptEvents; i++)
                analytics.LogEvent("tap_beat_shoot");
            analytics.Flush();
        }
        // This counter covers the calling thread only, so what the writer thread allocates doesn't
        // disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < AnalyticsService.KeptEvents; i++)
            analytics.LogEvent("tap_beat_shoot");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
