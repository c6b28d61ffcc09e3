/*
 * Sends an exception and a warning through an engine log to a console sink, with standard error
 * captured, and compares the printed text with the stored log entry.
 */
using Knockabout.Engine.Diagnostics;

namespace Knockabout.Desktop.Tests;

/// <summary>
/// Console.Error is shared by the whole process, and xunit runs the tests of one collection one at
/// a time.
/// </summary>
[Collection("Console")]
public class ConsoleSinkTests
{
    // Regression: an exception the engine caught in a callback printed its whole stack trace to the terminal.
    [Fact]
    public void A_caught_exception_shows_its_first_line_on_the_console_and_keeps_the_trace_for_the_file()
    {
        var log = new EngineLog();
        var sink = new ConsoleSink();
        var was = Console.Error;
        using var err = new StringWriter();
        Console.SetError(err);
        try
        {
            sink.Follow(log);
            try
            {
                // An exception has a stack trace only once thrown, and the last check needs one in
                // the log.
                throw new InvalidOperationException("boom");
            }
            catch (InvalidOperationException ex)
            {
                log.Exception(ex, "Exception in Crate.Update on 'Crate'");
            }
            log.Warning("two\nlines stay whole");
        }
        finally
        {
            Console.SetError(was);
        }
        var text = err.ToString();
        Assert.Contains("[Error] Exception in Crate.Update on 'Crate': InvalidOperationException: boom (the details are in the log file)", text);
        Assert.DoesNotContain("   at ", text);
        Assert.Contains("two\nlines stay whole", text.Replace("\r", ""));
        Assert.Contains("   at ", Assert.Single(log.Entries, e => e.Level == LogLevel.Error).Message);
    }
}
