using System.Text;
using System.Text.Json;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Services;

namespace Knockabout.Engine.Tests.Services;

public sealed class AnalyticsFileTests : IDisposable
{
    private static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "knockabout-analytics-" + Guid.NewGuid().ToString("N"));

    private string FilePath => Path.Combine(_dir, "analytics.jsonl");

    public AnalyticsFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static int IndexOf(byte[] haystack, byte[] needle, int from)
    {
        for (var i = from; i <= haystack.Length - needle.Length; i++)
            if (haystack.AsSpan(i, needle.Length).SequenceEqual(needle))
                return i;
        return -1;
    }

    private void LogTwoEvents()
    {
        var analytics = new AnalyticsService(FilePath, new EngineLog());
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
        Assert.Equal(-1, IndexOf(bytes, Bom, 1));
        var names = File.ReadAllLines(FilePath).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString());
        Assert.Equal(["tap_exit", "tap_accept", "tap_dance_ф"], names);
    }

    // a cut-off last line (no final newline) swallowed the next session's first event
    [Fact]
    public void Each_session_starts_on_a_fresh_line_after_a_cut_off_one()
    {
        const string cut = "{\"time\":\"2024-01-01T00:00:00Z\",\"session\":\"s\",\"na";
        File.WriteAllText(FilePath, cut);
        LogTwoEvents();
        LogTwoEvents();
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
        OddFiles.Make(kind, FilePath);
        var log = new EngineLog();
        var analytics = new AnalyticsService(FilePath, log);
        analytics.LogEvent("tap_accept");
        analytics.LogEvent("tap_menu");
        Assert.Equal(["tap_accept", "tap_menu"], analytics.Sent.Select(e => e.Name));
        var line = Assert.Single(log.Entries);
        Assert.Contains("kept in memory only", line.Message);
    }

    // every event of the process was kept in memory: 536 000 of them over a long session
    [Fact]
    public void Memory_keeps_only_the_newest_events_but_counts_every_one()
    {
        IAnalyticsService analytics = new AnalyticsService(FilePath, new EngineLog());
        const int extra = 300;
        for (var i = 0; i < AnalyticsService.KeptEvents + extra; i++)
            analytics.LogEvent(i % 2 == 0 ? "tap_fight" : "tap_delete", new AnalyticsParameter("i", i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var sent = analytics.Sent;
        Assert.Equal(AnalyticsService.KeptEvents, sent.Count);
        Assert.Equal(extra.ToString(System.Globalization.CultureInfo.InvariantCulture), sent[0].Parameters[0].Value);
        Assert.Equal((AnalyticsService.KeptEvents + extra - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), sent[^1].Parameters[0].Value);
        Assert.Equal((AnalyticsService.KeptEvents + extra) / 2, analytics.SentCount("tap_fight"));
        Assert.Equal(0, analytics.SentCount("tap_menu"));
        // the file keeps them all
        Assert.Equal(AnalyticsService.KeptEvents + extra, File.ReadAllLines(FilePath).Length);
    }
}
